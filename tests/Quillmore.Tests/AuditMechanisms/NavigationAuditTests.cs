using Quillmore.Game;
using static Quillmore.Tests.Board.BoardFixture;

namespace Quillmore.Tests.AuditMechanisms;

/// <summary>
/// The keyboard and gamepad selection worked out by hand: which board object or piece a move selects, and the
/// moves inside a tray of five pieces (three in the row next to the board, two in the row below).
/// </summary>
public class NavigationAuditTests
{
    sealed class Nav
    {
        public Quillmore.Tests.Board.BoardFixture.Game g = null!;
        public PinballBuilder b => g.builder;
        public List<Piece> pieces => b.trayManager!.pieceList;
        public object? Selected => g.rt.EventSystem.currentSelectedGameObject;
        public Block Cell(int x, int y) => b.blockList[y + x * (int)b.gridSize.Y]!;
        public Interactable At(int x, int y) => Cell(x, y).interactablesList[0];

        public void Select(Interactable i) => g.rt.EventSystem.SetSelectedGameObject(i.gameObject);
        public void Select(Piece p) => g.rt.EventSystem.SetSelectedGameObject(p.gameObject);

        public void Move(Direction2 d)
        {
            g.rt.EventSystem.Move(d);
            g.host.Step();
        }

        public void Place(int index, int x, int y)
            => g.Place(index, x, y);

        /// <summary>The board object on (x, y) is selected and its cell shows it.</summary>
        public void AssertSelected(int x, int y)
        {
            Assert.Same(At(x, y).gameObject, Selected);
            Assert.True(Cell(x, y).highlight_Dark!.activeSelf || Cell(x, y).highlight_Light!.activeSelf, $"({x}, {y}) is not lit");
            Assert.True(Cell(x, y).selectionFrame is { activeSelf: true }, $"({x}, {y}) has no frame");
        }

        /// <summary>Tray piece <paramref name="i"/> is selected and its tray icon shows it, no other icon does.</summary>
        public void AssertTraySelected(int i)
        {
            Assert.Same(pieces[i].gameObject, Selected);
            for (int k = 0; k < pieces.Count; k++)
                Assert.Equal(k == i, pieces[k].trayIcon!.highlight!.activeSelf);
        }
    }

    static Nav Start(string[] rows, AInteractable[] objects, int pieces = 0)
    {
        var level = Parse(rows);
        level.interactablesArray = objects;
        for (int i = 0; i < pieces; i++) level.piecesList.Add(Piece1(InteractableType.bumper));
        var g = StartLevel(level);
        g.UntilPlay();
        return new Nav { g = g };
    }

    static readonly string[] Open5x5 = { ".....", ".....", ".....", ".....", "..S.." };

    [Fact]
    public void A_horizontal_move_takes_the_nearest_target_by_the_larger_of_the_two_distances_not_the_nearest_column()
    {
        // From the pop bumper on (0,0): the flipper on (1,4) is in the next column but 4 away; the pop bumper on
        // (3,0) is 3 away.
        var s = Start(Open5x5, new[] { Obj(InteractableType.pop, 0, 0), Obj(InteractableType.flipper, 1, 4), Obj(InteractableType.pop, 3, 0) });
        s.Select(s.At(0, 0));
        s.Move(Direction2.Right);
        s.AssertSelected(3, 0);
        // Back left: from (3,0) the flipper on (1,4) is 4 away, the pop bumper on (0,0) 3 away.
        s.Move(Direction2.Left);
        s.AssertSelected(0, 0);
    }

    [Fact]
    public void Bumpers_and_the_goal_are_passed_over_by_the_search()
    {
        var s = Start(Open5x5, new[]
        {
            Obj(InteractableType.pop, 0, 1), Obj(InteractableType.bumper, 1, 1), Obj(InteractableType.goal, 2, 1),
            Obj(InteractableType.flipper, 3, 1),
        });
        s.Select(s.At(0, 1));
        s.Move(Direction2.Right);
        s.AssertSelected(3, 1);
    }

    [Fact]
    public void Of_two_targets_equally_near_above_the_last_horizontal_move_picks_the_left_or_right_one()
    {
        // From (2,0) up: pop bumpers on (1,2) and (3,2) are both 2 away. The builder starts with the last
        // horizontal move left, so the left one; after a move right, the right one.
        var s = Start(new[] { ".....", ".....", ".....", ".....", "S...." }, new[]
        {
            Obj(InteractableType.pop, 2, 0), Obj(InteractableType.pop, 1, 2), Obj(InteractableType.pop, 3, 2),
        });
        s.Select(s.At(2, 0));
        s.Move(Direction2.Up);
        s.AssertSelected(1, 2);
        s.Select(s.At(2, 0));
        s.Move(Direction2.Right);
        s.AssertSelected(3, 2);
        s.Select(s.At(2, 0));
        s.Move(Direction2.Up);
        s.AssertSelected(3, 2);
    }

    [Fact]
    public void Up_from_a_placed_piece_in_the_top_row_goes_to_the_first_free_tray_piece()
    {
        // A board object in the top row keeps the selection on up; a placed piece there finds nothing above and
        // falls back to the first piece still in the tray.
        var s = Start(Open5x5, new[] { Obj(InteractableType.pop, 0, 4) }, pieces: 3);
        s.Place(0, 2, 4);
        s.Select(s.At(0, 4));
        s.Move(Direction2.Up);
        s.AssertSelected(0, 4);
        s.Select(s.pieces[0]);
        s.Move(Direction2.Up);
        s.AssertTraySelected(1);
        Assert.False(s.pieces[0].corners!.activeSelf);
        // Right from the pop bumper on (0,4) reaches the placed piece on (2,4), framed.
        s.Select(s.At(0, 4));
        s.Move(Direction2.Right);
        Assert.Same(s.pieces[0].gameObject, s.Selected);
        Assert.True(s.pieces[0].corners!.activeSelf);
    }

    // Five pieces: 0, 1, 2 in the first row, 3 and 4 in the second (F = 3, S = 2).
    [Theory]
    [InlineData(new int[0], 4, Direction2.Up, 2)]        // the last piece looks up by the second row's width: 4 - 2
    [InlineData(new int[0], 3, Direction2.Up, 0)]
    [InlineData(new int[0], 2, Direction2.Down, 4)]      // nothing at 2 + 3: tried at 2 + 2
    [InlineData(new int[0], 1, Direction2.Down, 4)]
    [InlineData(new int[0], 4, Direction2.Right, 4)]     // the end of the second row
    [InlineData(new int[0], 3, Direction2.Left, 3)]      // nothing before the second row's first piece
    [InlineData(new[] { 0 }, 1, Direction2.Left, 3)]     // none free to the left: the second row, from 1 + 3 - 1
    [InlineData(new[] { 3 }, 4, Direction2.Left, 0)]     // none free to the left: the first row, from 4 - 3 - 1
    [InlineData(new[] { 1, 2 }, 0, Direction2.Right, 4)] // none free to the right: the second row, from 0 + 3 + 1
    [InlineData(new[] { 4 }, 2, Direction2.Down, 3)]     // 2 + 2 placed: leftwards from 3
    public void Tray_moves_with_rows_of_three_and_two(int[] placed, int from, Direction2 move, int expected)
    {
        var s = Start(new[] { "......", "......", "......", "..S..." }, new[] { Obj(InteractableType.pop, 5, 3) }, pieces: 5);
        int x = 0;
        foreach (var i in placed) s.Place(i, x++, 1);
        s.Select(s.pieces[from]);
        s.Move(move);
        s.AssertTraySelected(expected);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_keyboard_drop_the_selection_goes_to_the_next_free_piece_then_to_the_board(bool boardObjects)
    {
        // Two one-cell pieces dropped with Enter, each over the first spot it fits in, column by column from the
        // lower left: (0,0), then (0,1). After the first drop the other tray piece is selected; after the last,
        // the last pop bumper or flipper in the board's build order (the flipper on (3,1), built after the pop
        // bumper on (4,3)), or with none the first placed piece.
        var objects = boardObjects
            ? new[] { Obj(InteractableType.pop, 4, 3), Obj(InteractableType.flipper, 3, 1) }
            : Array.Empty<AInteractable>();
        var s = Start(Open5x5, objects, pieces: 2);
        s.g.rt.Scene.FindObjectOfType<CursorManager>()!.useKeyboard = true;
        foreach (var (piece, x, y) in new[] { (0, 0, 0), (1, 0, 1) })
        {
            var p = s.pieces[piece];
            s.Select(p);
            p.KeyboardDrag();
            s.g.host.Run(0.5f);
            Assert.Equal(new Vector2(x, y), p.hoverLoc);
            p.KeyboardDrag();
            s.g.host.Run(0.5f);
            Assert.True(p.onBoard);
            Assert.Same(s.Cell(x, y), p.anchorBlock);
            if (piece == 0) s.AssertTraySelected(1);
        }
        if (boardObjects) s.AssertSelected(3, 1);
        else
        {
            Assert.Same(s.pieces[0].gameObject, s.Selected);
            Assert.True(s.pieces[0].corners!.activeSelf);
        }
    }

    [Fact]
    public void Right_on_a_piece_with_another_lying_on_it_selects_the_upper_one_and_left_the_lower_one()
    {
        // A filler piece gives the hole on (1,2) a floor and a bumper piece lies on it. Every search first looks
        // for a layered piece, on top for a move right or up, below for a move left or down, before the board.
        var level = Parse("...", ".~.", "...", ".S.");
        level.interactablesArray = new[] { Obj(InteractableType.pop, 2, 2) };
        level.piecesList.Add(new APiece { gridSize = new Vector2(1, 1), interactablesArray = { new AInteractable { interactableType = InteractableType.filler } } });
        level.piecesList.Add(Piece1(InteractableType.bumper));
        var g = StartLevel(level);
        g.UntilPlay();
        var s = new Nav { g = g };
        s.Place(0, 1, 2);
        s.Place(1, 1, 2);
        s.Select(s.pieces[0]);
        s.Move(Direction2.Right);
        Assert.Same(s.pieces[1].gameObject, s.Selected);
        Assert.True(s.pieces[1].corners!.activeSelf);
        s.Move(Direction2.Left);
        Assert.Same(s.pieces[0].gameObject, s.Selected);
        // From the lower piece left finds nothing below it and goes on to the board: nothing left of (1,2), so
        // the first free tray piece, of which there is none, then the board's pop bumper.
        s.Move(Direction2.Left);
        s.AssertSelected(2, 2);
    }
}
