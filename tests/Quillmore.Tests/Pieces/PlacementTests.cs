/*
 * Drives pieces through pick-up, carry, turn and drop, then checks three records that must agree:
 * where the piece believes it lies, what the cells hold, and the manager's board state and undo
 * queue. Each test builds its own level with Start, so no game state passes between tests.
 * PlacementTests mostly works through the fixture's pointer, with Drag or Tap for a whole gesture,
 * or PickUp, Glide and Release when the moments between matter. DropAnywhereTests skips the
 * pointer and calls PickUp and ReleaseOver on the piece itself. After a bare Release or
 * ReleaseOver that should settle, the host is run for a moment before the result is read.
 */
using Quillmore.Game;
using static Quillmore.Tests.Pieces.PieceFixture;

namespace Quillmore.Tests.Pieces;

/// <summary>Pieces carried by the pointer through the interface event system and dropped on the board.</summary>
public class PlacementTests
{
    /// <summary>
    /// Rows are written from the top down: the first string is y = 4 and the last is y = 0, while x
    /// runs from left to right. The S is therefore at (1, 0).
    /// </summary>
    static readonly string[] Board3x5 = { "...", "...", "...", "...", ".S." };

    [Fact]
    public void A_dragged_piece_lands_on_the_cell_under_it_and_takes_over_its_routing()
    {
        var f = Start(Level(Board3x5, Piece(1, 1, InteractableType.bumper)));
        var p = f.pieces[0];
        f.PickUp(p);
        Assert.Equal(BoardState.dragging, f.manager.boardState);
        Assert.Same(p, f.manager.currentDraggingPiece);
        // Picking up takes the piece out of its tray parent and gives it full scale, so neither
        // the slot's position nor its smaller scale acts on it while it is carried.
        Assert.Null(p.gameObject.parent);
        Assert.Equal(Vector3.One, p.gameObject.localScale);
        f.Glide(f.PointerForAnchor(p, 1, 2));
        Assert.True(f.Cell(1, 2).highlight_Dark!.activeSelf, "the cell under the carried piece is not lit");
        Assert.False(f.Cell(1, 1).highlight_Dark!.activeSelf);
        f.Release();
        f.host.Run(0.6f);

        Assert.True(p.onBoard);
        // Piece and cell point at each other after the drop: the anchor and currentBlock name the
        // cell, and the cell's list ends with the piece's interactable. The cell also takes that
        // interactable's blockBehaviour, which is how the routing changes hands.
        Assert.Equal(new Vector2(1, 2), Anchor(p));
        var cell = f.Cell(1, 2);
        Assert.Same(p.currentInteractablesList[0], cell.interactablesList[^1]);
        Assert.True(cell.isLocked);
        Assert.Same(p.currentInteractablesList[0].blockBehaviour, cell.blockBehaviour);
        Assert.Same(cell, p.currentInteractablesList[0].currentBlock);
        Assert.False(cell.highlight_Dark!.activeSelf);
        Assert.Same(cell.gameObject, p.gameObject.parent);
        Assert.Equal(Vector3.One, p.gameObject.localScale);
        Assert.Equal(BoardState.play, f.manager.boardState);
        Assert.Null(f.manager.currentDraggingPiece);
        Assert.Same(p, f.manager.lastPiecePlaced);
        Assert.Single(f.manager.undoActionQueue!.Actions);
        Assert.True(p.animator!.HasFired("Squish"));
    }

    /// <summary>
    /// Arguments are the piece's width and height, the cell aimed at, and the anchor expected. The
    /// board spans x 0 to 2 and y 0 to 4, so a piece two wide at (2, 1) would need x = 3 and ends
    /// at (1, 1), while the corner drop at (-1, 5) is corrected on both axes.
    /// </summary>
    [Theory]
    // A 1 x 1 piece over the ring outside the board is brought in by one cell.
    [InlineData(1, 1, -1, 2, 0, 2)]
    [InlineData(1, 1, 3, 4, 2, 4)]
    [InlineData(1, 1, 1, -1, 1, 0)]
    [InlineData(1, 1, -1, 5, 0, 4)]
    // A piece two wide anchored on the last column hangs over the edge: the neighbour to the left fits.
    [InlineData(2, 1, 2, 1, 1, 1)]
    // Two tall on the top row: the row below fits.
    [InlineData(1, 2, 0, 4, 0, 3)]
    public void A_drop_partly_off_the_board_moves_the_piece_inwards(int w, int h, int x, int y, int ax, int ay)
    {
        var slots = Enumerable.Repeat(InteractableType.bumper, w * h).ToArray();
        var f = Start(Level(Board3x5, Piece(w, h, slots)));
        var p = f.pieces[0];
        f.Drag(p, x, y);
        Assert.True(p.onBoard);
        Assert.Equal(new Vector2(ax, ay), Anchor(p));
        // The anchor alone would not show a piece still hanging over the edge; one affected cell
        // per slot does.
        Assert.Equal(w * h, p.effectedBlocks.Count);
    }

    [Fact]
    public void A_drop_where_the_spot_and_its_four_neighbours_refuse_the_piece_sends_it_back_to_its_slot()
    {
        // A bumper over a hole surrounded by holes and the locked goal.
        string[] rows = { "...", ".~.", "~~~", ".~.", ".S." };
        var level = Level(rows, Piece(1, 1, InteractableType.bumper));
        level.interactablesArray = new[] { BoardFixtureObj(InteractableType.goal, 1, 4, Direction.south) };
        var f = Start(level);
        var p = f.pieces[0];
        // The target (1, 2) is a hole, and so are (1, 3), (1, 1), (0, 2) and (2, 2). A bumper
        // needs floor, so the spot and its four neighbours all refuse it.
        f.Drag(p, 1, 2);
        Assert.False(p.onBoard);
        Assert.Same(p.trayLoc, p.gameObject.parent);
        Assert.Equal(Vector3.Zero, p.gameObject.localPosition);
        Assert.Equal(p.traySingleScale, p.gameObject.localScale);
        Assert.Empty(f.manager.undoActionQueue!.Actions);
        Assert.Equal(BoardState.play, f.manager.boardState);
        // The block list can hold null entries, which count here as cells with nothing on them.
        // The refused piece must leave no trace in any cell, even though several were tried.
        Assert.All(f.builder.blockList, b => Assert.DoesNotContain(p.currentInteractablesList[0], b?.interactablesList ?? new()));
    }

    static AInteractable BoardFixtureObj(InteractableType t, int x, int y, Direction d) => Board.BoardFixture.Obj(t, x, y, d);

    [Fact]
    public void Released_away_from_the_board_a_placed_piece_goes_back_to_the_tray_as_a_recorded_move()
    {
        var f = Start(Level(Board3x5, Piece(1, 1, InteractableType.bumper)));
        var p = f.pieces[0];
        f.Drag(p, 0, 1);
        Assert.True(p.onBoard);
        f.PickUp(p);
        // The cell is freed at pick-up, not at the later drop, so the piece's old place is already
        // open while it is being carried.
        Assert.False(f.Cell(0, 1).isLocked);
        // Far to the left of the board, where no drop target is under the piece.
        f.Glide(new Vector2(40, 300));
        f.Release();
        f.host.Run(0.6f);
        Assert.False(p.onBoard);
        Assert.Same(p.trayLoc, p.gameObject.parent);
        // Two actions: the placement at (0, 1) and the return to the tray. In placedBlocksList the
        // tray is recorded as null, so the history reads cell, then null.
        Assert.Equal(2, f.manager.undoActionQueue!.Actions.Count);
        Assert.Equal(new Block?[] { f.Cell(0, 1), null }, p.placedBlocksList);
        Assert.Empty(f.Cell(0, 1).interactablesList);
    }

    [Fact]
    public void A_filler_fills_a_hole_then_a_bumper_can_lie_on_it_which_locks_the_filler_piece_until_it_leaves()
    {
        string[] rows = { "...", "...", ".~.", "...", ".S." };
        var f = Start(Level(rows, Piece(1, 1, InteractableType.filler), Piece(1, 1, InteractableType.bumper)));
        var filler = f.pieces[0];
        var bumper = f.pieces[1];
        var hole = f.Cell(1, 2);

        // The bumper alone is refused by the hole; the cell above it is the first neighbour that takes it.
        f.Drag(bumper, 1, 2);
        Assert.Equal(new Vector2(1, 3), Anchor(bumper));
        // Unlike a drop at x = -1, which is pulled in by one cell, x = -3 is too far out to be
        // corrected, so the bumper goes home and leaves the hole's neighbour free.
        f.Drag(bumper, -3, 2);
        Assert.False(bumper.onBoard);

        f.Drag(filler, 1, 2);
        Assert.Equal(new Vector2(1, 2), Anchor(filler));
        // A filler makes the hole count as filled but leaves it unlocked, which is what lets the
        // bumper be laid on top in the next step. The bumper does lock the cell.
        Assert.Equal(BlockState.filled, hole.currentBlockState);
        Assert.False(hole.isLocked);
        // Grid (1, 2): one odd, one even coordinate, the second checker class.
        Assert.True(filler.currentInteractablesList[0].isFillerB);

        f.Drag(bumper, 1, 2);
        Assert.Equal(new Vector2(1, 2), Anchor(bumper));
        // The list runs from bottom to top, so the filler must come first and the bumper last. The
        // topmost entry supplies the cell's blockBehaviour.
        Assert.Equal(new Interactable[] { filler.currentInteractablesList[0], bumper.currentInteractablesList[0] }, hole.interactablesList);
        Assert.True(filler.isLocked);
        Assert.False(filler.boxCollider!.enabled);
        Assert.True(bumper.isLayered);
        Assert.True(hole.isLocked);
        Assert.Same(bumper, filler.CheckForLayeredPiece());
        Assert.Same(filler, bumper.CheckForLayeredPieceBelow());
        Assert.Same(bumper.currentInteractablesList[0].blockBehaviour, hole.blockBehaviour);

        // Pressing where the filler lies reaches the bumper on top, never the locked filler.
        f.PickUp(bumper);
        Assert.False(filler.isLocked);
        Assert.True(filler.boxCollider!.enabled);
        // Lifting the top piece removes only its own entry. The filler stays, becomes the topmost
        // again and gets the cell's routing back.
        Assert.Equal(new Interactable[] { filler.currentInteractablesList[0] }, hole.interactablesList);
        Assert.Same(filler.currentInteractablesList[0].blockBehaviour, hole.blockBehaviour);
        Assert.False(hole.isLocked);
        f.Glide(f.PointerForAnchor(bumper, 0, 0));
        f.Release();
        f.host.Run(0.6f);
        Assert.Equal(new Vector2(0, 0), Anchor(bumper));

        // Now the filler can be lifted, and the hole is a hole again.
        f.Drag(filler, -3, 0);
        Assert.False(filler.onBoard);
        Assert.Equal(BlockState.empty, hole.currentBlockState);
        Assert.Empty(hole.interactablesList);
    }

    [Fact]
    public void Dropping_a_piece_back_where_it_was_records_no_new_step()
    {
        var f = Start(Level(Board3x5, Piece(1, 1, InteractableType.bumper)));
        var p = f.pieces[0];
        f.Drag(p, 2, 2);
        // The second drop ends on the same cell and adds nothing to the queue or to
        // placedBlocksList. Only the move to (0, 2) makes a second entry in both.
        f.Drag(p, 2, 2);
        Assert.Single(f.manager.undoActionQueue!.Actions);
        f.Drag(p, 0, 2);
        Assert.Equal(2, f.manager.undoActionQueue!.Actions.Count);
        Assert.Equal(new Block?[] { f.Cell(2, 2), f.Cell(0, 2) }, p.placedBlocksList);
    }

    [Fact]
    public void A_tap_turns_a_piece_clockwise_and_a_rotation_locked_piece_refuses_with_a_shake()
    {
        var locked = Piece(1, 2, InteractableType.bumper, InteractableType.bumper);
        locked.isRotationLocked = true;
        var f = Start(Level(Board3x5, Piece(1, 2, InteractableType.bumper, InteractableType.pop), locked));
        var p = f.pieces[0];
        f.Tap(f.PieceScreen(p));
        Assert.Equal(Direction.east, p.direction);
        // The 1 x 2 piece becomes 2 x 1 after one clockwise quarter turn, north to east. It turns
        // in its slot without a drag ever starting.
        Assert.Equal(new Vector2(2, 1), p.currentGridSize);
        Assert.True(p.animator!.HasFired("Tap"));
        Assert.False(p.dragging);
        Assert.Same(p.trayLoc, p.gameObject.parent);

        var q = f.pieces[1];
        f.Tap(f.PieceScreen(q));
        Assert.Equal(Direction.north, q.direction);
        Assert.True(q.animator!.HasFired("Shake"));
        Assert.NotNull(f.rt.Scene.FindObjectOfType<RefusalMark>());

        // The secondary button turns the piece under the pointer as well.
        f.Tap(f.PieceScreen(p), MouseButton.Right);
        Assert.Equal(Direction.south, p.direction);
    }

    [Fact]
    public void A_tap_on_a_placed_piece_turns_it_where_it_lies()
    {
        var f = Start(Level(Board3x5, Piece(1, 2, InteractableType.bumper, InteractableType.pop)));
        var p = f.pieces[0];
        f.Drag(p, 0, 1);
        f.Tap(f.PieceScreen(p));
        f.host.Run(0.3f);
        Assert.True(p.onBoard);
        Assert.Equal(Direction.east, p.direction);
        Assert.Equal(new Vector2(0, 1), Anchor(p));
        // Facing north the piece covered (0, 1) and (0, 2). The turn keeps the anchor at (0, 1)
        // and swings the other half to (1, 1), so (0, 2) must be emptied.
        Assert.Equal(new[] { f.Cell(0, 1), f.Cell(1, 1) }, p.effectedBlocks);
        Assert.Empty(f.Cell(0, 2).interactablesList);
        Assert.Equal(BoardState.play, f.manager.boardState);
        // The placement and the turn are separate undo steps.
        Assert.Equal(2, f.manager.undoActionQueue!.Actions.Count);
    }

    [Fact]
    public void With_tap_to_hold_the_first_tap_picks_up_the_piece_it_follows_the_pointer_and_the_second_tap_drops_it()
    {
        // The option is written to the save by the callback given to Start, and the next assertion
        // confirms that the manager picked it up.
        var f = Start(Level(Board3x5, Piece(1, 1, InteractableType.bumper)), rt => rt.Save.Save("TapToHold", true));
        Assert.True(f.manager.tapToHold);
        var p = f.pieces[0];
        f.Tap(f.PieceScreen(p));
        Assert.True(p.hold);
        Assert.True(p.dragging);
        Assert.Equal(BoardState.dragging, f.manager.boardState);
        f.host.Run(0.6f);
        // Moving with no button held carries the piece.
        var target = f.PointerForAnchor(p, 2, 3);
        f.Glide(target);
        Assert.True(f.Cell(2, 3).highlight_Dark!.activeSelf);
        Assert.False(p.onBoard);
        // The second press only ends the hold; the piece is still being dragged until the button
        // comes up, and the release does the drop.
        f.Press();
        Assert.False(p.hold);
        Assert.True(p.dragging);
        f.Release();
        f.host.Run(0.6f);
        Assert.True(p.onBoard);
        Assert.Equal(new Vector2(2, 3), Anchor(p));
        Assert.Equal(BoardState.play, f.manager.boardState);
    }

    [Fact]
    public void Held_still_past_the_tap_time_any_small_move_starts_the_drag()
    {
        var f = Start(Level(Board3x5, Piece(1, 1, InteractableType.bumper)));
        var p = f.pieces[0];
        var at = f.PieceScreen(p);
        f.MoveTo(at);
        f.Press();
        // Holding still does not start a drag by itself, however long the press. After 0.6 seconds
        // a move of 3 pixels is enough.
        f.host.Run(0.6f);
        Assert.False(p.dragging);
        f.MoveTo(at + new Vector2(3, 0));
        Assert.True(p.dragging);
        // Released at once, off the drop targets: back to the slot, nothing turned.
        f.MoveTo(new Vector2(20, 20));
        f.Release();
        // An unchanged direction shows that the release ended a drag and was not taken as a tap,
        // which would have turned the piece.
        Assert.Equal(Direction.north, p.direction);
        Assert.False(p.onBoard);
    }

    [Fact]
    public void Starting_to_drag_during_a_finished_run_undoes_the_run_first()
    {
        var f = Start(Level(Board3x5, Piece(1, 1, InteractableType.bumper)));
        var p = f.pieces[0];
        // The finished run is staged by hand: the same action is both the current undo and an
        // entry in the queue, and the state is set to ballComplete.
        var run = new UndoPlungerAction { isBall = true, pinballManager = f.manager };
        f.manager.currentUndo = run;
        f.manager.undoActionQueue!.AddAction(run);
        f.manager.boardState = BoardState.ballComplete;
        var at = f.PieceScreen(p);
        f.MoveTo(at);
        f.Press();
        // The press alone leaves the run in place, since it could still turn out to be a tap. The
        // movement that follows starts the drag and removes the run.
        Assert.Equal(BoardState.ballComplete, f.manager.boardState);
        f.Glide(at + new Vector2(30, -30), 4);
        Assert.DoesNotContain(run, f.manager.undoActionQueue.Actions);
        Assert.True(p.dragging);
        // The piece already reports dragging here, but the board state is waited for separately
        // before the piece is carried on.
        f.Until(BoardState.dragging);
        f.Glide(f.PointerForAnchor(p, 1, 1));
        f.Release();
        f.host.Run(0.6f);
        Assert.True(p.onBoard);
        Assert.Equal(BoardState.play, f.manager.boardState);
        // Only the piece's own placement remains, so the run was taken out of the queue and not
        // merely followed by a new step.
        Assert.Single(f.manager.undoActionQueue.Actions);
        Assert.IsType<UndoPieceAction>(f.manager.undoActionQueue.Actions[0]);
    }
}

/// <summary>Wherever a piece is let go, it lands whole on the board or goes back whole to its slot.</summary>
public class DropAnywhereTests
{
    [Fact]
    public void A_release_over_every_drop_target_and_away_from_the_board_leaves_the_piece_whole()
    {
        // Holes, a locked cell (the goal) and a missing cell, and a piece with a filler, a bumper and an empty place.
        string[] rows = { "..#.", ".~..", "....", "~...", ".S.." };
        var level = Level(rows, Piece(2, 2, Slot(InteractableType.filler), Slot(InteractableType.bumper), Slot(InteractableType.empty), Slot(InteractableType.pop)));
        level.interactablesArray = new[] { Board.BoardFixture.Obj(InteractableType.goal, 3, 4, Direction.south) };
        var f = Start(level);
        var p = f.pieces[0];
        // The empty slot is left out because it occupies no cell: this 2 x 2 piece has three real
        // interactables and so affects three cells, not four.
        var real = p.currentInteractablesList.Where(i => i.interactableType != InteractableType.empty).ToList();
        var targets = f.builder.dropCollidersList.Select(o => o.GetComponent<DragDropCollider>()).ToList<DragDropCollider?>();
        // The null target stands for a release with no drop target under the piece.
        targets.Add(null);
        int landed = 0;
        foreach (var t in targets)
        {
            for (int turn = 0; turn < 2; turn++)
            {
                // The rounds are not independent: the same piece is picked up from wherever the
                // last release left it, on the board or in its slot, so lifting it cleanly is
                // tested too.
                p.PickUp();
                if (turn == 1) p.SetRotation(true);
                p.ReleaseOver(t);
                f.host.Run(0.1f);
                var cells = f.builder.blockList.Where(b => b != null).ToList();
                if (p.onBoard)
                {
                    landed++;
                    Assert.Equal(real.Count, p.effectedBlocks.Count);
                    foreach (var it in real)
                    {
                        var c = it.currentBlock!;
                        Assert.Same(it, c.interactablesList[^1]);
                        Assert.Equal(BlockState.filled, c.currentBlockState);
                        // A filler only on a hole, anything else only on a floor (one piece: nothing to lie on).
                        Assert.Equal(it.isFiller ? BlockState.empty : BlockState.filled, c.originalBlockState);
                    }
                }
                else
                {
                    Assert.Same(p.trayLoc, p.gameObject.parent);
                    Assert.All(cells, c => Assert.DoesNotContain(c!.interactablesList, i => i.piece == p));
                }
                Assert.All(cells, c => Assert.True(c!.interactablesList.Count(i => i.piece == p) <= 1));
                Assert.Equal(BoardState.play, f.manager.boardState);
            }
        }
        // Each target gets two releases, so 10 targets would give 20 and allow 1 to 19 landings.
        // At least one release must land and at least one must be refused, or one of the branches
        // above would go unchecked.
        Assert.InRange(landed, 1, targets.Count * 2 - 1);
    }
}
