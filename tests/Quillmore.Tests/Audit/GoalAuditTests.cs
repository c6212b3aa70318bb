using static Quillmore.Tests.Audit.AuditPlay;

namespace Quillmore.Tests.Audit;

/// <summary>The goal's open side, goal toggles opening and keeping it closed, holes and the fail jingle.</summary>
public class GoalAuditTests
{
    // A ball moving north reaches the goal on (1,2). Only a goal facing south takes it; from any other side
    // the ball bounces in (1,1) and the goal bumps after the bounce delay (4 frames after the wall-hit sound).
    [Theory]
    [InlineData("south", true)]
    [InlineData("north", false)]
    [InlineData("east", false)]
    [InlineData("west", false)]
    public void The_goal_takes_a_ball_only_from_the_side_it_faces(string facing, bool wins)
    {
        var report = Play(WithFacing("goal-facing", 1, 2, facing), Launch, trace: true);
        var run = report.Run0();
        var ball = report.Ball0();
        if (wins)
        {
            Assert.Equal("win", (string?)run["result"]);
            Assert.Equal("[[1,0],[1,1],[1,2]]", report.PathOf());
            Assert.True((bool)ball["inGoal"]!);
            Assert.Equal(0, (int)run["ballCount"]!);
            Assert.False((bool)run["failJingle"]!);
            // Three half moves and the goal entry of 5 frames.
            Assert.Equal(Frames(10 + 3 * 4 + 5), (double)run["seconds"]!);
            // The win locks the goal; the goal itself never counts as hit.
            Assert.Equal(new[] { "1,2 goal south locked" }, Objects(run["objects"]!));
            Assert.Contains(report.Triggers(), t => t.name == "Goal" && t.cell == "1,2");
        }
        else
        {
            Assert.Equal("fail", (string?)run["result"]);
            Assert.Equal("[[1,0],[1,1]]", report.PathOf());
            Assert.False((bool)ball["inGoal"]!);
            Assert.Equal(1, (int)run["ballCount"]!);
            Assert.True((bool)run["goalOpen"]!);
            Assert.True((bool)run["failJingle"]!);
            Assert.Equal(Frames(10 + 2 * 4 + 1 + 31), (double)run["seconds"]!);
            var hit = Assert.Single(report.Sounds(), s => s.name == "BallWallHit");
            Assert.Equal("1,1", hit.cell);
            var bump = Assert.Single(report.Triggers(), t => t.name == "Bump");
            Assert.Equal("1,2", bump.cell);
            Assert.Equal(4 / 61.0, bump.t - hit.t, 0.001);
        }
    }

    [Fact]
    public void A_goal_facing_west_takes_a_ball_turned_east_by_a_bumper()
    {
        var report = Play("goal-from-side", Launch);
        var run = report.Run0();
        Assert.Equal("win", (string?)run["result"]);
        Assert.Equal("[[0,0],[0,1],[1,1]]", report.PathOf());
        Assert.Equal("east", (string?)report.Ball0()["direction"]);
        Assert.Equal(Frames(10 + 3 * 4 + 5), (double)run["seconds"]!);
    }

    [Fact]
    public void An_unlit_toggle_keeps_the_goal_closed_and_the_undo_puts_the_lit_one_out()
    {
        // The toggle on (1,1) lights (count 2 to 1); the one on (0,3) is never reached, so the goal stays
        // closed and the ball bounces in (1,2) below it.
        var report = Play("toggle-closed", LaunchUndo, trace: true);
        var run = report.Run0();
        Assert.Equal("fail", (string?)run["result"]);
        Assert.Equal("[[1,0],[1,1],[1,2]]", report.PathOf());
        Assert.Equal(1, (int)run["goalCount"]!);
        Assert.False((bool)run["goalOpen"]!);
        Assert.Equal(Frames(10 + 4 * 4 + 1 + 31), (double)run["seconds"]!);
        Assert.Equal(new[] { "0,3 goalToggle north", "1,1 goalToggle north hit+lit+locked", "1,3 goal south" },
            Objects(run["objects"]!));
        Assert.Contains(report.Triggers(), t => t.name == "Bump" && t.cell == "1,3");
        Assert.DoesNotContain(report.Triggers(), t => t.name == "Open");

        var final = report["final"]!;
        Assert.Equal("play", (string?)final["boardState"]);
        Assert.Equal(0, (int)final["undoDepth"]!);
        Assert.Equal(2, (int)final["goalCount"]!);
        Assert.False((bool)final["goalOpen"]!);
        Assert.Equal(new[] { "0,3 goalToggle north", "1,1 goalToggle north", "1,3 goal south" }, Objects(final["objects"]!));
        // The goal never opened, so the undo does not close it.
        Assert.DoesNotContain(report.Triggers(), t => t.name == "Close");
    }

    [Fact]
    public void The_last_toggle_opens_the_goal_for_the_ball_that_lit_it()
    {
        var report = Play("toggle-opens", LaunchUndo, trace: true);
        var run = report.Run0();
        Assert.Equal("win", (string?)run["result"]);
        Assert.Equal("[[1,0],[1,1],[1,2],[1,3]]", report.PathOf());
        Assert.Equal(0, (int)run["goalCount"]!);
        Assert.True((bool)run["goalOpen"]!);
        Assert.Equal(Frames(10 + 5 * 4 + 5), (double)run["seconds"]!);
        var open = Assert.Single(report.Triggers(), t => t.name == "Open");
        var on = Assert.Single(report.Triggers(), t => t.name == "On");
        Assert.Equal(("1,3", "1,1"), (open.cell, on.cell));
        Assert.Equal(open.t, on.t, 0.001);
        // The undo after the win is skipped.
        Assert.Equal(1, (int)report["skippedMoves"]!);
        Assert.Single(report["steps"]!.AsArray());
    }

    [Fact]
    public void Leaving_the_last_toggle_towards_the_goals_closed_side_opens_the_goal_but_bounces_the_ball()
    {
        // On the toggle's cell the closed goal ahead does not stop the ball; leaving the cell lights the toggle
        // and opens the goal first, and only then is the goal's facing checked: it faces north, the ball moves
        // north, so the ball bounces in the toggle's cell and the open goal bumps.
        var report = Play("toggle-last-wrong-side", LaunchUndo, trace: true);
        var run = report.Run0();
        Assert.Equal("fail", (string?)run["result"]);
        Assert.Equal("[[1,0],[1,1],[1,2]]", report.PathOf());
        Assert.Equal(0, (int)run["goalCount"]!);
        Assert.True((bool)run["goalOpen"]!);
        Assert.Equal(Frames(10 + 5 * 4 + 1 + 31), (double)run["seconds"]!);
        Assert.Contains(report.Triggers(), t => t.name == "Bump" && t.cell == "1,3");
        // The goal opened during the run and the restored toggle closes it again.
        var final = report["final"]!;
        Assert.Equal(1, (int)final["goalCount"]!);
        Assert.False((bool)final["goalOpen"]!);
        Assert.Contains(report.Triggers(), t => t.name == "Close" && t.cell == "1,3");
        Assert.Contains(report.Triggers(), t => t.name == "Raise" && t.cell == "1,3");
    }

    [Fact]
    public void A_lit_toggle_passed_again_does_not_count_twice()
    {
        // The toggle is the start cell: lit on the way out, passed again moving west later in the run.
        var report = Play("toggle-twice", LaunchUndo);
        var run = report.Run0();
        Assert.Equal("[[1,0],[1,1],[2,1],[2,0],[1,0],[0,0],[0,1],[0,2],[1,2],[1,1],[0,1]]", report.PathOf());
        Assert.Equal(0, (int)run["goalCount"]!);
        Assert.True((bool)run["goalOpen"]!);
        Assert.Contains("1,0 goalToggle north hit+lit+locked", Objects(run["objects"]!));
        Assert.Equal(1, (int)report["final"]!["goalCount"]!);
        Assert.False((bool)report["final"]!["goalOpen"]!);
    }

    [Fact]
    public void A_ball_leaving_towards_a_hole_sinks_without_the_fail_jingle()
    {
        // The exit out of (1,1) finds the hole: the sink sets the speed to 0.001, so that exit lasts one frame.
        var report = Play("hole", LaunchUndo, trace: true);
        var run = report.Run0();
        var ball = report.Ball0();
        Assert.Equal("fail", (string?)run["result"]);
        Assert.Equal("[[1,0],[1,1]]", report.PathOf());
        Assert.True((bool)ball["sunk"]!);
        Assert.False((bool)ball["inGoal"]!);
        Assert.Equal("[1,1]", ball["cell"]!.ToJsonString());
        Assert.Equal("north", (string?)ball["direction"]);
        Assert.False((bool)run["failJingle"]!);
        Assert.DoesNotContain(report.Sounds(), s => s.name.Contains("JingleFail"));
        Assert.Equal(Frames(10 + 2 * 4 + 1 + 31), (double)run["seconds"]!);
        var sink = Assert.Single(report.Triggers(), t => t.name == "Sink_North");
        // The fall sound follows 0.2 s (13 frames) later.
        var fall = Assert.Single(report.Sounds(), s => s.name.Contains("AbyssWater"));
        Assert.Equal(13 / 61.0, fall.t - sink.t, 0.001);
        Assert.Equal("play", (string?)report["final"]!["boardState"]);
        Assert.Equal(0, (int)report["final"]!["undoDepth"]!);
    }
}
