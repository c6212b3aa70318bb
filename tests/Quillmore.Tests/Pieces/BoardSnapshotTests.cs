/*
 * Plays a small level into a known position, has SavePinballBoardUtility store it, and then either
 * reads the stored list of SavedPiece entries or restores it and compares the boards. Restoring
 * follows a fixed order: SaveBoardState, Rebuild for a clean board of the same level, then
 * ReConstructBoard with the same two numbers, which pick the save slot. Entries for tray pieces
 * come first, in tray order, followed by entries for board objects that can be turned. Pieces are
 * moved by the fixture's real pointer drags, while board objects are pressed through their own
 * handlers.
 */
using Quillmore.Game;
using static Quillmore.Tests.Pieces.PieceFixture;

namespace Quillmore.Tests.Pieces;

/// <summary>Writing a board snapshot and applying it to a freshly built board of the same level.</summary>
public class BoardSnapshotTests
{
    /// <summary>
    /// The top row is y = 4, so "~" is the cell (1, 2), the hole that a filler piece goes into, and
    /// "S" is (1, 0).
    /// </summary>
    static readonly string[] Rows = { "....", "....", ".~..", "....", ".S.." };

    /// <summary>
    /// Looked up on each call and not kept in a variable, so that a call after Rebuild reaches the
    /// utility of the builder then in use.
    /// </summary>
    static SavePinballBoardUtility Utility(PieceFixture f) => f.builder.savePinballBoardUtility!;

    /// <summary>Reloads the game screen (the level is built afresh) and waits for play.</summary>
    static void Rebuild(PieceFixture f)
    {
        f.manager.Restart();
        // One frame lets the restart begin before the wait for play.
        f.host.Step();
        f.game.UntilPlay();
    }

    /// <summary>Per cell, the kinds on its stack and the tray index of their pieces (-1 for board objects).</summary>
    static List<string> Stacks(PieceFixture f) => f.builder.blockList.Where(b => b != null).Select(b =>
        b!.gridLoc + ":" + string.Join("/", b.interactablesList.Select(i => i.interactableType + "@" + (i.piece?.pieceIndex ?? -1)))).ToList();

    [Fact]
    public void A_board_without_turnable_objects_saves_one_entry_per_tray_piece_in_tray_order()
    {
        var f = Start(Level(Rows, Piece(1, 2, InteractableType.bumper, InteractableType.pop), Piece(1, 1, InteractableType.bumper)));
        var p = f.pieces[0];
        p.SetRotation(true);
        f.Drag(p, 2, 1);
        // The two numbers are joined into the save key: 0 and 4 give "SavedLevel04".
        Utility(f).SaveBoardState(0, 4);
        var saved = f.rt.Save.Load<List<SavedPiece>>("SavedLevel04");
        Assert.Equal(2, saved.Count);
        Assert.Equal(new Vector2(2, 1), saved[0].gridLoc);
        Assert.True(saved[0].isOnBoard);
        Assert.Equal(90f, saved[0].rot);
        Assert.False(saved[0].isLayeredPiece);
        Assert.All(saved, s => Assert.False(s.isBoardInteractable));
        Assert.All(saved, s => Assert.Equal(InteractableType.none, s.type));
        // A piece in the tray stores (0, 0), which is also a real cell, so isOnBoard has to tell
        // the two apart.
        Assert.Equal(Vector2.Zero, saved[1].gridLoc);
        Assert.False(saved[1].isOnBoard);
    }

    [Fact]
    public void A_saved_board_comes_back_on_a_fresh_build_with_turns_and_layering()
    {
        var f = Start(Level(Rows,
            Piece(1, 1, InteractableType.filler),
            Piece(2, 1, InteractableType.bumper, InteractableType.pop),
            Piece(1, 1, InteractableType.bumper),
            Piece(1, 1, InteractableType.goalToggle)));
        // The filler goes into the hole first, so that piece 2 can rest on it later. Piece 3 stays
        // in the tray to cover that case.
        f.Drag(f.pieces[0], 1, 2);
        f.pieces[1].SetRotation(false);
        f.pieces[1].SetRotation(false);
        f.Drag(f.pieces[1], 2, 3);
        f.Drag(f.pieces[2], 1, 2);
        // These must be finished lists: a lazy query would run after the rebuild and compare the
        // restored board with itself.
        var before = Stacks(f);
        var directions = f.pieces.Select(p => p.direction).ToList();
        var anchors = f.pieces.Select(Anchor).ToList();
        Utility(f).SaveBoardState(0, 0);

        Rebuild(f);
        // Proves that the rebuild cleared the board, so what matches below was put there by
        // ReConstructBoard.
        Assert.All(f.pieces, p => Assert.False(p.onBoard));
        Utility(f).ReConstructBoard(0, 0);
        f.host.Run(0.3f);

        Assert.Equal(before, Stacks(f));
        Assert.Equal(directions, f.pieces.Select(p => p.direction));
        Assert.Equal(anchors, f.pieces.Select(Anchor));
        // The filler is locked because another piece lies on it.
        Assert.True(f.pieces[0].isLocked);
        Assert.True(f.pieces[2].isLayered);
        Assert.False(f.pieces[3].onBoard);
        Assert.Same(f.pieces[3].trayLoc, f.pieces[3].gameObject.parent);
        // Restoring is not a move of the player's.
        Assert.Empty(f.manager.undoActionQueue!.Actions);
    }

    [Fact]
    public void A_layered_piece_saved_before_the_piece_it_rests_on_is_placed_after_it()
    {
        // The tray order is the reverse of the stacking order: the bumper that rests on the filler
        // is piece 0, so its entry is saved first. Restoring in list order would reach it while
        // the hole is still open.
        var f = Start(Level(Rows, Piece(1, 1, InteractableType.bumper), Piece(1, 1, InteractableType.filler)));
        f.Drag(f.pieces[1], 1, 2);
        f.Drag(f.pieces[0], 1, 2);
        Utility(f).SaveBoardState(0, 0);
        var saved = f.rt.Save.Load<List<SavedPiece>>("SavedLevel00");
        Assert.True(saved[0].isLayeredPiece);

        Rebuild(f);
        Utility(f).ReConstructBoard(0, 0);
        var hole = f.Cell(1, 2);
        Assert.Equal(new[] { InteractableType.filler, InteractableType.bumper }, hole.interactablesList.Select(i => i.interactableType));
        Assert.True(f.pieces[1].isLocked);
        // The cell takes its behaviour from the top of the stack, here the bumper and not the
        // filler beneath it.
        Assert.Same(f.pieces[0].currentInteractablesList[0].blockBehaviour, hole.blockBehaviour);
    }

    /// <summary>
    /// Taps an object by calling its pointer handlers with a frame between them, then runs 0.4 s
    /// for the turn to finish. Each tap takes a flipper a quarter clockwise, and turns a pop bumper
    /// right round.
    /// </summary>
    static void Press(PieceFixture f, Interactable it)
    {
        var e = new PointerEventData();
        it.OnPointerDown(e);
        f.host.Step();
        it.OnPointerUp(e);
        f.host.Run(0.4f);
    }

    [Fact]
    public void Board_pop_bumpers_come_back_facing_as_saved_and_flippers_only_when_their_axis_differs()
    {
        var level = Level(Rows, Piece(1, 1, InteractableType.bumper));
        level.interactablesArray = new[]
        {
            Board.BoardFixture.Obj(InteractableType.pop, 0, 1, Direction.north),
            Board.BoardFixture.Obj(InteractableType.flipper, 2, 2, Direction.east),
            Board.BoardFixture.Obj(InteractableType.flipper, 3, 3, Direction.east),
        };
        var f = Start(level);
        // Reads the cell anew on each call, so it also finds the new objects after Rebuild.
        Interactable At(int x, int y) => f.Cell(x, y).interactablesList[0];
        Press(f, At(0, 1));
        Press(f, At(2, 2));
        Press(f, At(3, 3));
        Press(f, At(3, 3));
        Assert.Equal(Direction.south, At(0, 1).direction);
        Assert.Equal(Direction.south, At(2, 2).direction);
        Assert.Equal(Direction.west, At(3, 3).direction);
        Utility(f).SaveBoardState(0, 0);
        var saved = f.rt.Save.Load<List<SavedPiece>>("SavedLevel00");
        // One entry for the tray piece and three for the board objects, which is why the checks
        // below skip the first.
        Assert.Equal(4, saved.Count);
        Assert.Equal(new[] { InteractableType.pop, InteractableType.flipper, InteractableType.flipper }, saved.Skip(1).Select(e => e.type));
        Assert.All(saved.Skip(1), e => Assert.True(e.isBoardInteractable));
        Assert.Equal(new[] { 180f, 180f, 270f }, saved.Skip(1).Select(e => e.rot));
        Assert.Equal(new Vector2(2, 2), saved[2].gridLoc);

        Rebuild(f);
        Assert.Equal(Direction.north, At(0, 1).direction);
        Utility(f).ReConstructBoard(0, 0);
        f.host.Run(0.4f);
        Assert.Equal(Direction.south, At(0, 1).direction);
        // The turn may be on the inner g_interactable or, where there is none, on the object
        // itself.
        Assert.Equal(180f, MathUtil.Wrap360((At(0, 1).g_interactable ?? At(0, 1).gameObject).localEulerAngles.Y), 2);
        // Saved at 180 against a rebuilt 90: switched clockwise. Saved at 270 against 90: the same axis, left alone.
        Assert.Equal(Direction.south, At(2, 2).direction);
        Assert.Equal(Direction.east, At(3, 3).direction);
    }

    /// <summary>
    /// Two angles match when they differ by a multiple of 180 degrees, since a flipper lies along
    /// the same line either way. So 270 and 90 match, as do -90 and 90, while 0 and 90 do not.
    /// </summary>
    [Theory]
    [InlineData(270f, 90f, true)]
    [InlineData(90f, 270f, true)]
    [InlineData(0f, 180f, true)]
    [InlineData(0f, 90f, false)]
    [InlineData(180f, 270f, false)]
    [InlineData(-90f, 90f, true)]
    public void Flipper_angles_along_the_same_axis_count_as_the_same_flipper(float angle, float saved, bool same)
        => Assert.Equal(same, SavePinballBoardUtility.SameAxis(angle, saved));
}
