using Quillmore.Tests.Audit;
using static Quillmore.Tests.AuditPieces.PiecePlay;

namespace Quillmore.Tests.AuditPieces;

/// <summary>Undo of mixed piece moves and a run, one entry at a time; goal toggles carried by pieces.</summary>
public class UndoAndToggleAuditTests
{
    // Piece 0 is an east bumper, piece 1 a south bumper.
    static readonly string[] Mixed =
    {
        Place(0, 1, 1),   // 1: first placement
        Place(0, 1, 1),   // 2: dropped where it was: no new entry
        Place(1, 0, 2),   // 3
        Place(0, 1, 2),   // 4: moved
        Rotate(1),        // 5: turned on the board (south -> west)
        Launch,           // 6: north, east off the bumper on (1,2), stops at the right edge
        Undo,             // 7: the run
        Return(0),        // 8
        Undo,             // 9: the return: piece 0 back on (1,2)
        Undo,             // 10: the turn: piece 1 north again
        Undo,             // 11: the move: piece 0 back on (1,1)
        Undo,             // 12: piece 1 to the tray
        Undo,             // 13: piece 0 to the tray
        Undo,             // 14: nothing left
    };

    const string Start = "tray north|tray north|0,3 goal south";
    const string After1 = "board 1,1 north|tray north|0,3 goal south|1,1 bumper east piece";
    const string After3 = "board 1,1 north|board 0,2 north|0,2 bumper south piece|0,3 goal south|1,1 bumper east piece";
    const string After4 = "board 1,2 north|board 0,2 north|0,2 bumper south piece|0,3 goal south|1,2 bumper east piece";
    const string After5 = "board 1,2 north|board 0,2 east|0,2 bumper west piece|0,3 goal south|1,2 bumper east piece";

    [Theory]
    [InlineData(1, 1, After1)]
    [InlineData(2, 1, After1)]
    [InlineData(3, 2, After3)]
    [InlineData(4, 3, After4)]
    [InlineData(5, 4, After5)]
    [InlineData(7, 4, After5)]
    [InlineData(8, 5, "tray north|board 0,2 east|0,2 bumper west piece|0,3 goal south")]
    [InlineData(9, 4, After5)]
    [InlineData(10, 3, After4)]
    [InlineData(11, 2, After3)]
    [InlineData(12, 1, After1)]
    [InlineData(13, 0, Start)]
    [InlineData(14, 0, Start)]
    public void Undoing_moves_one_by_one_gives_back_each_earlier_board(int moves, int depth, string board)
    {
        var report = Play("undo-mixed", Moves(Mixed.Take(moves).ToArray()));
        Assert.Equal(depth, report.Depth());
        Assert.Equal("play", (string?)report["final"]!["boardState"]);
        Assert.Equal(board, string.Join("|", report.FinalPieces().Concat(report.FinalObjects())));
    }

    [Fact]
    public void The_run_in_the_mixed_sequence_follows_the_pieces_as_they_lie()
    {
        var report = Play("undo-mixed", Moves(Mixed));
        Assert.Equal("[[1,0],[1,1],[1,2],[2,2]]", report.PathOf());
        Assert.Equal("east", (string?)report.Ball0()["direction"]);
        Assert.Equal(new[] { "0,2 bumper west piece", "0,3 goal south", "1,2 bumper east piece" }, AuditPlay.Objects(report.Run0()["objects"]!));
        // Undo depth after every move but the launch (whose step reports the run instead).
        Assert.Equal(new[] { 1, 1, 2, 3, 4, 4, 5, 4, 3, 2, 1, 0, 0 },
            report["steps"]!.AsArray().Where(s => s!["undoDepth"] != null).Select(s => (int)s!["undoDepth"]!).ToArray());
    }

    [Theory]
    // A piece move made while a run is showing first undoes the run: the run's entry never stays under a move.
    [InlineData("rotate", "board 1,1 east|tray north|0,3 goal south|1,1 bumper south piece")]
    [InlineData("place", "board 2,1 north|tray north|0,3 goal south|2,1 bumper east piece")]
    [InlineData("return", "tray north|tray north|0,3 goal south")]
    public void A_piece_move_after_a_failed_run_undoes_the_run_first(string move, string board)
    {
        string m = move switch { "rotate" => Rotate(0), "place" => Place(0, 2, 1), _ => Return(0) };
        var report = Play("undo-mixed", Moves(Place(0, 1, 1), Launch, m));
        Assert.Equal("[[1,0],[1,1],[2,1]]", report.PathOf());
        Assert.Equal(2, report.Depth());
        Assert.Equal("play", (string?)report["final"]!["boardState"]);
        Assert.Equal(board, string.Join("|", report.FinalPieces().Concat(report.FinalObjects())));
    }

    [Fact]
    public void A_goal_toggle_in_a_piece_keeps_the_goal_closed_until_a_ball_lights_it()
    {
        // Built: one unlit toggle (in the tray) -> goal count 1, goal closed; the ball bounces off the goal.
        // Placed on the ball's path, the toggle lights, the goal opens and the ball drops in.
        var report = Play("toggle-piece", Moves(Launch, Undo, Place(0, 1, 1), Launch));
        var runs = report["runs"]!.AsArray();
        Assert.Equal("fail", (string?)runs[0]!["result"]);
        Assert.Equal("[[1,0],[1,1],[1,2]]", runs[0]!["balls"]![0]!["path"]!.ToJsonString());
        Assert.Equal(1, (int)runs[0]!["goalCount"]!);
        Assert.False((bool)runs[0]!["goalOpen"]!);
        Assert.Equal("win", (string?)runs[1]!["result"]);
        Assert.Equal("[[1,0],[1,1],[1,2],[1,3]]", runs[1]!["balls"]![0]!["path"]!.ToJsonString());
        Assert.Equal(0, (int)runs[1]!["goalCount"]!);
        Assert.True((bool)runs[1]!["goalOpen"]!);
        Assert.Contains("1,1 goalToggle north hit+lit+locked+piece", AuditPlay.Objects(runs[1]!["objects"]!));
    }

    [Theory]
    // On the cell before the goal: the goal takes the ball leaving its last unlit toggle.
    [InlineData(1, 2, "win", 0)]
    // Off the path: the goal stays closed and the run's undo leaves the count at 1.
    [InlineData(0, 1, "fail", 1)]
    public void Where_the_toggle_piece_lies_decides_the_run(int x, int y, string result, int goalCount)
    {
        var report = Play("toggle-piece", Moves(Place(0, x, y), Launch, Undo));
        Assert.Equal(result, (string?)report.Run0()["result"]);
        Assert.Equal(goalCount, (int)report["final"]!["goalCount"]!);
    }
}
