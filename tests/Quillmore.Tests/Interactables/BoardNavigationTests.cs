using Quillmore.Game;
using Quillmore.Tests.Board;
using static Quillmore.Tests.Board.BoardFixture;

namespace Quillmore.Tests.Interactables;

/// <summary>
/// Moving the keyboard or gamepad selection: over the board between placed pieces and the board's pop bumpers
/// and flippers, inside the tray, and the carrying of a piece picked up with the keys.
/// </summary>
public class BoardNavigationTests
{
    sealed class Board
    {
        public BoardFixture.Game g = null!;
        public UIEventSystem es => g.rt.EventSystem;
        public PinballBuilder b => g.builder;
        public List<Piece> pieces => b.trayManager!.pieceList;
        public object? Selected => es.currentSelectedGameObject;

        public Block Cell(int x, int y) => b.blockList[y + x * (int)b.gridSize.Y]!;
        public Interactable At(int x, int y) => Cell(x, y).interactablesList[0];

        public void Select(object o) => es.SetSelectedGameObject(o is Interactable i ? i.gameObject : o is Piece p ? p.gameObject : o);

        public void Move(Direction2 d)
        {
            es.Move(d);
            g.host.Step();
        }

        /// <summary>Puts a tray piece on the board with its anchor over (x, y), as a pointer drop does.</summary>
        public void Place(int index, int x, int y)
            => g.Place(index, x, y);

        /// <summary>The cell shows it is selected: lit, and framed round its object.</summary>
        public bool CellLit(int x, int y) => (Cell(x, y).highlight_Dark!.activeSelf || Cell(x, y).highlight_Light!.activeSelf)
                                              && Cell(x, y).selectionFrame is { activeSelf: true };

        /// <summary>The cell shows no sign of a selection.</summary>
        public bool Unmarked(int x, int y) => !Cell(x, y).highlight_Dark!.activeSelf && !Cell(x, y).highlight_Light!.activeSelf
                                              && Cell(x, y).selectionFrame is not { activeSelf: true };
    }

    static Board Start(Level level)
    {
        var g = StartLevel(level);
        g.UntilPlay();
        return new Board { g = g };
    }

    static Level Level(string[] rows, AInteractable[] objects, params APiece[] pieces)
    {
        var level = Parse(rows);
        level.interactablesArray = objects;
        level.piecesList.AddRange(pieces);
        return level;
    }

    static APiece Bumpers(int w, int h)
    {
        var p = new APiece { gridSize = new Vector2(w, h) };
        for (int i = 0; i < w * h; i++) p.interactablesArray.Add(new AInteractable { interactableType = InteractableType.bumper });
        return p;
    }

    static APiece Filler() => new() { gridSize = new Vector2(1, 1), interactablesArray = { new AInteractable { interactableType = InteractableType.filler } } };

    static readonly string[] Open5x5 = { ".....", ".....", ".....", ".....", "..S.." };

    [Fact]
    public void A_board_object_selects_its_neighbour_directly_and_lights_only_the_selected_cell()
    {
        var s = Start(Level(Open5x5, new[] { Obj(InteractableType.flipper, 1, 2), Obj(InteractableType.pop, 2, 2), Obj(InteractableType.pop, 4, 2) }));
        s.Select(s.At(1, 2));
        Assert.True(s.CellLit(1, 2));
        s.Move(Direction2.Right);
        Assert.Same(s.At(2, 2).gameObject, s.Selected);
        Assert.True(s.Unmarked(1, 2));
        Assert.True(s.CellLit(2, 2));
        // The next one right is two columns away: the search finds it beyond the empty column.
        s.Move(Direction2.Right);
        Assert.Same(s.At(4, 2).gameObject, s.Selected);
        // Nothing further right, and nothing above the top row: the selection stays.
        s.Move(Direction2.Right);
        Assert.Same(s.At(4, 2).gameObject, s.Selected);
    }

    [Fact]
    public void Up_from_the_top_row_does_nothing_and_down_with_nothing_below_goes_to_the_first_free_tray_piece()
    {
        var s = Start(Level(Open5x5, new[] { Obj(InteractableType.pop, 2, 4), Obj(InteractableType.flipper, 0, 2), Obj(InteractableType.pop, 1, 0) },
            Bumpers(1, 1), Bumpers(1, 1)));
        s.Place(0, 4, 0);
        s.Select(s.At(2, 4));
        s.Move(Direction2.Up);
        Assert.Same(s.At(2, 4).gameObject, s.Selected);
        // Down from the top: the flipper two rows down and two columns left is nearer than anything further down.
        s.Move(Direction2.Down);
        Assert.Same(s.At(0, 2).gameObject, s.Selected);
        s.Move(Direction2.Down);
        Assert.Same(s.At(1, 0).gameObject, s.Selected);
        // From the bottom row nothing is below: the first piece still in the tray takes the selection.
        s.Move(Direction2.Down);
        Assert.Same(s.pieces[1].gameObject, s.Selected);
        Assert.True(s.pieces[1].trayIcon!.highlight!.activeSelf);
        Assert.True(s.Unmarked(1, 0));
        // The same from the placed piece on the bottom row, reached going right past the start cell.
        s.Select(s.At(1, 0));
        s.Move(Direction2.Right);
        Assert.Same(s.pieces[0].gameObject, s.Selected);
        Assert.True(s.pieces[0].corners!.activeSelf);
        s.Move(Direction2.Down);
        Assert.Same(s.pieces[1].gameObject, s.Selected);
        Assert.False(s.pieces[0].corners!.activeSelf);
    }

    [Theory]
    [InlineData(Interactable.MoveUp, 3)]
    [InlineData(Interactable.MoveDown, 1)]
    public void Of_two_equally_near_targets_the_last_vertical_move_picks_the_upper_or_lower(int lastVertical, int expectedRow)
    {
        var s = Start(Level(Open5x5, new[] { Obj(InteractableType.flipper, 0, 2), Obj(InteractableType.pop, 1, 3), Obj(InteractableType.pop, 1, 1) }));
        s.Select(s.At(0, 2));
        s.b.upOrDown = lastVertical;
        s.Move(Direction2.Right);
        Assert.Same(s.At(1, expectedRow).gameObject, s.Selected);
    }

    [Fact]
    public void A_wide_placed_piece_searches_beyond_its_far_edge_and_never_selects_itself()
    {
        var s = Start(Level(Open5x5, new[] { Obj(InteractableType.pop, 3, 2) }, Bumpers(2, 1), Bumpers(1, 1)));
        s.Place(0, 0, 2);
        s.Select(s.pieces[0]);
        s.Move(Direction2.Right);
        Assert.Same(s.At(3, 2).gameObject, s.Selected);
        Assert.False(s.pieces[0].corners!.activeSelf);
        // Back left onto the piece, then left again: nothing beyond it, so the first free tray piece.
        s.Move(Direction2.Left);
        Assert.Same(s.pieces[0].gameObject, s.Selected);
        Assert.True(s.pieces[0].corners!.activeSelf);
        s.Move(Direction2.Left);
        Assert.Same(s.pieces[1].gameObject, s.Selected);
        // Moving right from the piece records the move; from the pop bumper the piece is found again going left.
        Assert.Equal(Interactable.MoveLeft, s.b.leftOrRight);
    }

    [Fact]
    public void Up_on_a_piece_with_another_lying_on_it_selects_the_upper_one_and_down_goes_back()
    {
        var rows = new[] { "...", ".~.", "...", ".S." };
        var s = Start(Level(rows, Array.Empty<AInteractable>(), Filler(), Bumpers(1, 1)));
        s.Place(0, 1, 2);
        s.Place(1, 1, 2);
        Assert.True(s.pieces[0].isLocked);
        s.Select(s.pieces[0]);
        s.Move(Direction2.Up);
        Assert.Same(s.pieces[1].gameObject, s.Selected);
        s.Move(Direction2.Down);
        Assert.Same(s.pieces[0].gameObject, s.Selected);
    }

    /// <summary>Six pieces: indices 0 to 2 in the first row (next to the board), 3 to 5 in the second.</summary>
    static Board SixPieceTray(params int[] placed)
    {
        var pieces = Enumerable.Range(0, 6).Select(_ => Bumpers(1, 1)).ToArray();
        var s = Start(Level(new[] { "......", "......", "......", "..S..." }, new[] { Obj(InteractableType.pop, 4, 2) }, pieces));
        int x = 0;
        foreach (var i in placed) s.Place(i, x++, 1);
        return s;
    }

    [Theory]
    [InlineData(new int[0], 0, Direction2.Left, 0)]
    [InlineData(new int[0], 0, Direction2.Right, 1)]
    [InlineData(new int[0], 2, Direction2.Right, 2)]     // the end of a row
    [InlineData(new int[0], 5, Direction2.Right, 5)]
    [InlineData(new int[0], 1, Direction2.Down, 4)]
    [InlineData(new int[0], 4, Direction2.Down, 4)]      // nothing below the second row
    [InlineData(new int[0], 4, Direction2.Up, 1)]
    [InlineData(new int[0], 5, Direction2.Up, 2)]        // the last piece looks up by the second row's width
    [InlineData(new int[0], 3, Direction2.Left, 3)]
    [InlineData(new[] { 1, 2 }, 0, Direction2.Right, 4)] // over to the second row when the first has none free
    [InlineData(new[] { 4 }, 1, Direction2.Down, 3)]     // below is placed: leftwards first
    [InlineData(new[] { 1 }, 4, Direction2.Up, 0)]       // above is placed: a leftward find ends the move
    [InlineData(new[] { 0, 1 }, 4, Direction2.Up, 2)]
    public void Tray_moves(int[] placed, int from, Direction2 move, int expected)
    {
        var s = SixPieceTray(placed);
        s.Select(s.pieces[from]);
        s.Move(move);
        Assert.Same(s.pieces[expected].gameObject, s.Selected);
        Assert.True(s.pieces[expected].trayIcon!.highlight!.activeSelf);
        if (expected != from) Assert.False(s.pieces[from].trayIcon!.highlight!.activeSelf);
    }

    [Fact]
    public void Up_from_the_first_row_selects_the_first_thing_on_the_board_row_by_row_from_the_bottom()
    {
        var s = SixPieceTray();
        s.Select(s.pieces[1]);
        s.Move(Direction2.Up);
        Assert.Same(s.At(4, 2).gameObject, s.Selected);
        s.Place(0, 5, 1);
        s.Select(s.pieces[1]);
        s.Move(Direction2.Up);
        Assert.Same(s.pieces[0].gameObject, s.Selected);
        Assert.True(s.pieces[0].corners!.activeSelf);
    }

    [Fact]
    public void A_picked_up_piece_hovers_over_the_first_spot_it_fits_and_steering_keeps_its_anchor_on_the_grid()
    {
        // The lower-left cell is taken: scanning column by column, the 1 x 2 piece fits first with its anchor on (0, 1).
        var rows = new[] { "....", "....", "....", ".S.." };
        var s = Start(Level(rows, new[] { Obj(InteractableType.bumper, 0, 0), Obj(InteractableType.bumper, 1, 1), Obj(InteractableType.bumper, 0, 3) }, Bumpers(1, 2)));
        var p = s.pieces[0];
        s.Select(p);
        p.KeyboardDrag();
        s.g.host.Run(0.5f);
        Assert.Equal(new Vector2(0, 1), p.hoverLoc);
        foreach (var (d, loc) in new[] { (Direction2.Left, (0, 1)), (Direction2.Right, (1, 1)), (Direction2.Right, (2, 1)), (Direction2.Right, (3, 1)),
                     (Direction2.Right, (3, 1)), (Direction2.Up, (3, 2)), (Direction2.Up, (3, 3)), (Direction2.Up, (3, 3)) })
        {
            s.Move(d);
            Assert.Equal(new Vector2(loc.Item1, loc.Item2), p.hoverLoc);
        }
        // At the top row the piece's upper cell hangs over the edge: it shows as invalid.
        Assert.Contains(p.currentInteractablesList, i => i.invalidImg!.activeSelf);
    }

    [Fact]
    public void A_keyboard_drop_on_a_taken_spot_tries_the_right_neighbour_and_with_none_free_returns_to_the_tray()
    {
        var rows = new[] { "...", "...", ".S." };
        var s = Start(Level(rows, new[] { Obj(InteractableType.bumper, 0, 1) }, Bumpers(1, 1)));
        var p = s.pieces[0];
        s.Select(p);
        p.KeyboardDrag();
        s.g.host.Run(0.5f);
        p.hoverLoc = new Vector2(0, 1);
        p.HoverPieceOverBoard();
        p.KeyboardDrag();
        s.g.host.Run(0.5f);
        Assert.True(p.onBoard);
        Assert.Same(s.Cell(1, 1), p.anchorBlock);

        // A level where the piece fits nowhere: it hovers over the lower-left cell, then goes back to the tray.
        var full = Start(Level(new[] { ".S" }, new[] { Obj(InteractableType.bumper, 0, 0) }, Bumpers(2, 1)));
        var q = full.pieces[0];
        full.Select(q);
        q.KeyboardDrag();
        full.g.host.Run(0.5f);
        Assert.Equal(Vector2.Zero, q.hoverLoc);
        Assert.Contains(q.currentInteractablesList, i => i.invalidImg!.activeSelf);
        q.KeyboardDrag();
        full.g.host.Run(0.6f);
        Assert.False(q.onBoard);
        Assert.False(q.keyboardDragging);
        Assert.Equal(BoardState.play, full.g.manager.boardState);
    }

    [Fact]
    public void A_held_arrow_moves_once_then_repeats_after_half_a_second_and_a_new_direction_takes_over()
    {
        var pieces = Enumerable.Range(0, 8).Select(_ => Bumpers(1, 1)).ToArray();
        var s = Start(Level(new[] { "....", "....", "....", ".S.." }, Array.Empty<AInteractable>(), pieces));
        var keys = s.g.rt.Input.Devices.keys;
        int Index() => s.pieces.FindIndex(p => ReferenceEquals(p.gameObject, s.Selected));
        s.Select(s.pieces[0]);
        keys.Add(Key.Right);
        s.g.host.Step();
        Assert.Equal(1, Index());
        s.g.host.Run(0.4f);
        Assert.Equal(1, Index());
        s.g.host.Run(0.15f);
        Assert.Equal(2, Index());
        s.g.host.Run(0.1f);
        Assert.Equal(3, Index());
        // Down while Right is still held: the new direction moves at once, to the second row.
        keys.Add(Key.Down);
        s.g.host.Step();
        Assert.Equal(7, Index());
        keys.Clear();
        s.g.host.Run(1f);
        Assert.Equal(7, Index());
        // The gamepad's direction pad moves the same way. Its first use switches to the gamepad, which starts
        // from the first free piece.
        var pad = s.g.rt.Input.Devices;
        pad.gamepadConnected = true;
        void Tap(GamepadButton b)
        {
            pad.gamepadButtons.Add(b);
            s.g.host.Step();
            pad.gamepadButtons.Clear();
            s.g.host.Run(0.3f);
        }
        Tap(GamepadButton.DpadLeft);
        Assert.Equal("Gamepad", s.g.rt.Input.currentControlScheme);
        Assert.Equal(0, Index());
        Tap(GamepadButton.DpadDown);
        Assert.Equal(4, Index());
        Tap(GamepadButton.DpadRight);
        Assert.Equal(5, Index());
    }

    [Fact]
    public void The_key_that_wakes_keyboard_steering_selects_the_first_free_piece_and_moves_nothing()
    {
        var s = SixPieceTray(0);
        var d = s.g.rt.Input.Devices;
        d.mousePosition = new Vector2(5, 5);
        d.mouseActivity = true;
        s.g.host.Step(2);
        Assert.False(s.g.rt.Scene.FindObjectOfType<CursorManager>()!.useKeyboard);
        void Tap(Key k)
        {
            d.keys.Add(k);
            s.g.host.Step();
            d.keys.Remove(k);
            s.g.host.Step();
        }
        Tap(Key.Right);
        Assert.Same(s.pieces[1].gameObject, s.Selected);
        Assert.True(s.pieces[1].trayIcon!.highlight!.activeSelf);
        Tap(Key.Right);
        Assert.Same(s.pieces[2].gameObject, s.Selected);
    }
}
