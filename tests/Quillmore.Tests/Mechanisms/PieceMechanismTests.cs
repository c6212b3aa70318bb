using Quillmore.Game;
using Quillmore.Tests.Audit;

namespace Quillmore.Tests.Mechanisms;

/// <summary>Belts and dispenser switches carried by pieces: turned with the piece, placed, run through and undone.</summary>
public class PieceMechanismTests
{
    const string Place = """
        [{"do":"place","piece":1,"anchor":[1,1]},{"do":"place","piece":0,"anchor":[1,2],"turns":1},{"do":"launch"}
        """;

    [Fact]
    public void A_belt_turned_in_its_piece_carries_the_ball_its_new_way_and_a_placed_switch_dispenses()
    {
        var report = AuditPlay.Play(MechFixture.LevelPath("piece-zipper-switch"), Place + "]");
        var run = report.Run0();
        Assert.Equal("win", (string)run["result"]!);
        // The belt faced north in the tray; one turn sends the ball east into the goal.
        Assert.Equal("[[1,0],[1,1],[1,2],[2,2]]", report.PathOf());
        var objects = AuditPlay.Objects(run["objects"]!);
        Assert.Contains("1,2 zipper east hit+piece", objects);
        Assert.Contains("1,1 dispenserSwitch north hit+lit+locked+piece", objects);
        // The switch found the board's dispenser from the tray: its ball rolled south from it.
        var extra = run["balls"]!.AsArray()[1]!;
        Assert.Equal(2, (int)extra["id"]!);
        Assert.Equal("[[0,3],[0,2],[0,1],[0,0]]", extra["path"]!.ToJsonString());
    }

    [Fact]
    public void Undoing_the_run_turns_the_placed_switch_off_and_leaves_both_pieces_where_they_lie()
    {
        var level = AuditPlay.WithFacing(MechFixture.LevelPath("piece-zipper-switch"), 2, 2, "north");
        var report = AuditPlay.Play(level, Place + """,{"do":"undo"}]""");
        Assert.Equal("fail", (string)report.Run0()["result"]!);
        Assert.Equal(2, report.Run0()["balls"]!.AsArray().Count);
        var final = report["final"]!;
        Assert.Equal("play", (string)final["boardState"]!);
        // The two placements are still on the stack.
        Assert.Equal(2, (int)final["undoDepth"]!);
        var objects = AuditPlay.Objects(final["objects"]!);
        Assert.Contains("1,1 dispenserSwitch north piece", objects);
        Assert.Contains("1,2 zipper east hit+piece", objects);
    }
}
