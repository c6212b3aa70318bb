using Quillmore.Game;
using static Quillmore.Tests.Pieces.PieceFixture;

namespace Quillmore.Tests.Pieces;

/// <summary>Piece moves and ball runs taken back one by one, in any mix, to the exact earlier board.</summary>
public class PieceUndoTests
{
    /// <summary>
    /// The ball goes north, is kicked east by the pop bumper, lights the goal toggle (the goal opens) and falls
    /// into the hole: every run changes the pop bumper, the toggle and the goal, and fails.
    /// </summary>
    static Level RunLevel() 
    {
        var level = Level(new[] { "....", "....", "...~", "....", ".S.." },
            Piece(1, 1, Slot(InteractableType.bumper, Direction.east)),
            Piece(1, 2, Slot(InteractableType.bumper, Direction.north), Slot(InteractableType.pop, Direction.north)));
        level.interactablesArray = new[]
        {
            Board.BoardFixture.Obj(InteractableType.goal, 1, 4, Direction.south),
            Board.BoardFixture.Obj(InteractableType.pop, 1, 2, Direction.east),
            Board.BoardFixture.Obj(InteractableType.goalToggle, 2, 2),
        };
        return level;
    }

    [Fact]
    public void Moves_and_runs_undo_one_by_one_back_through_every_earlier_board()
    {
        var f = Start(RunLevel());
        var boards = new List<string> { f.BoardSignature() };
        void Record() => boards.Add(f.BoardSignature());

        f.Drag(f.pieces[0], 0, 3); Record();
        f.Drag(f.pieces[1], 3, 3); Record();
        f.Drag(f.pieces[0], 0, 4); Record();
        Assert.Equal("BallComplete", StateName(f.Launch()));
        var afterRun = f.BoardSignature();
        Assert.NotEqual(boards[^1], afterRun);
        Assert.Contains("pop/west", afterRun);
        // The run is undone on its own, then the piece on the board is turned where it lies.
        f.Undo();
        Assert.Equal(boards[^1], f.BoardSignature());
        f.Tap(f.PieceScreen(f.pieces[1]));
        f.host.Run(0.4f);
        Assert.Equal(Direction.east, f.pieces[1].direction);
        Assert.True(f.pieces[1].onBoard);
        Record();
        Assert.Equal("BallComplete", StateName(f.Launch()));
        // A drag after the failed run takes the run back first, then moves the piece.
        f.Drag(f.pieces[0], 3, 0); Record();
        Assert.Equal(boards.Count - 1, f.manager.undoActionQueue!.Actions.Count);
        Assert.All(f.manager.undoActionQueue.Actions, a => Assert.IsType<UndoPieceAction>(a));

        for (int i = boards.Count - 2; i >= 0; i--)
        {
            f.Undo();
            Assert.Equal(boards[i], f.BoardSignature());
            Assert.Equal(BoardState.play, f.manager.boardState);
        }
        Assert.Empty(f.manager.undoActionQueue.Actions);
        Assert.False(f.rt.Scene.FindObjectOfType<UIManager>()!.buttons[1].interactable);
    }

    static string StateName(string s) => PinballManager.StateName(Enum.Parse<BoardState>(s));

    [Fact]
    public void Undo_puts_a_moved_piece_back_at_its_earlier_anchor_and_direction_and_a_first_placement_back_in_the_tray()
    {
        var f = Start(RunLevel());
        var p = f.pieces[1];
        f.Drag(p, 3, 3);
        p.SetRotation(false);
        f.host.Run(0.4f);
        Assert.Equal(Direction.west, p.direction);
        Assert.Equal(new Vector2(2, 3), Anchor(p));
        f.Drag(p, 2, 0);
        f.Drag(p, -4, 0);
        Assert.False(p.onBoard);

        f.Undo();
        Assert.Equal(new Vector2(2, 0), Anchor(p));
        Assert.Equal(Direction.west, p.direction);
        f.Undo();
        Assert.Equal(new Vector2(2, 3), Anchor(p));
        f.Undo();
        Assert.Equal(new Vector2(3, 3), Anchor(p));
        Assert.Equal(Direction.north, p.direction);
        f.Undo();
        Assert.False(p.onBoard);
        Assert.Same(p.trayLoc, p.gameObject.parent);
        Assert.All(f.builder.blockList, b => Assert.DoesNotContain(b!.interactablesList, i => i.piece == p));
    }

    [Fact]
    public void A_layered_bumper_is_undone_before_the_filler_under_it_and_unlocks_it()
    {
        var level = Level(new[] { "...", "...", ".~.", "...", ".S." },
            Piece(1, 1, InteractableType.filler), Piece(1, 1, InteractableType.bumper));
        var f = Start(level);
        var start = f.BoardSignature();
        f.Drag(f.pieces[0], 1, 2);
        var filled = f.BoardSignature();
        f.Drag(f.pieces[1], 1, 2);
        Assert.True(f.pieces[0].isLocked);
        f.Undo();
        Assert.Equal(filled, f.BoardSignature());
        Assert.False(f.pieces[0].isLocked);
        Assert.True(f.pieces[0].boxCollider!.enabled);
        f.Undo();
        Assert.Equal(start, f.BoardSignature());
    }
}
