using Quillmore.Tests.Audit;
using static Quillmore.Tests.AuditMechanisms.MechPlay;

namespace Quillmore.Tests.AuditMechanisms;

/// <summary>
/// Ball-to-ball collisions worked out by hand from the look-ahead rules. In every level the first ball hits a
/// dispenser switch on (1,1) as it leaves that cell, so the dispensed ball starts its first step in the same
/// cycle as the first ball enters (1,2).
/// </summary>
public class CollisionAuditTests
{
    [Theory]
    // Dispenser on (1,6) facing south: the balls enter (1,3) and (1,4) in one cycle and face each other across
    // that boundary; the second ball's enter check stops both.
    [InlineData("collide-boundary", false, "1 [[1,0],[1,1],[1,2],[1,3]] (1,3) north", "2 [[1,6],[1,5],[1,4]] (1,4) south")]
    // Dispenser on (1,7): both would step into (1,4) in the same cycle, and both stop short of it.
    [InlineData("collide-same-cell", false, "1 [[1,0],[1,1],[1,2],[1,3]] (1,3) north", "2 [[1,7],[1,6],[1,5]] (1,5) south")]
    // Dispenser on (3,3) facing west: the balls would reach (1,3) together from the south and the east.
    [InlineData("collide-side", false, "1 [[1,0],[1,1],[1,2]] (1,2) north", "2 [[3,3],[2,3]] (2,3) west")]
    // The same with a hole on (1,3): no collision, both fall; the first ball lost plays no fail jingle.
    [InlineData("collide-hole", true, "1 [[1,0],[1,1],[1,2]] (1,2) north sunk", "2 [[3,3],[2,3]] (2,3) west sunk")]
    // An east bumper on (1,3) would swap the two balls (north turns east into (2,3), west turns south into
    // (1,2)): both stop short of it. The same with an east flipper, which turns the same way.
    [InlineData("collide-swap-bumper", false, "1 [[1,0],[1,1],[1,2]] (1,2) north", "2 [[3,3],[2,3]] (2,3) west")]
    [InlineData("collide-swap-flipper", false, "1 [[1,0],[1,1],[1,2]] (1,2) north", "2 [[3,3],[2,3]] (2,3) west")]
    // Ball 2 is put out north from (2,3) and rests against the top wall on (2,4); ball 1, turned east by the
    // bumper on (1,4), stops there with a side collision instead of rolling into it.
    [InlineData("collide-resting", false, "1 [[1,0],[1,1],[1,2],[1,3],[1,4]] (1,4) east", "2 [[2,3],[2,4]] (2,4) north")]
    // An east flipper on (1,3) met from the south and the north in one cycle: they would not swap, so neither
    // stops; each is turned its own way (north to east, south to west).
    [InlineData("collide-flipper-both-sides", false, "1 [[1,0],[1,1],[1,2],[1,3],[2,3]] (2,3) east", "2 [[1,5],[1,4],[1,3],[0,3]] (0,3) west")]
    // Ball 2 is put out west from (3,2) onto (3,3) and sinks into the hole on (3,4). Ball 1, turned east on
    // (1,3), rolls on through (3,3): a sunk ball is off the board and blocks nothing.
    [InlineData("collide-sunk", false, "1 [[1,0],[1,1],[1,2],[1,3],[2,3],[3,3],[4,3]] (4,3) east", "2 [[3,2],[3,3]] (3,3) north sunk")]
    // The swap layout with a pop bumper, a belt or a goal toggle on (1,3) instead: both would step in together,
    // and both stop short of it.
    [InlineData("collide-same-pop", false, "1 [[1,0],[1,1],[1,2]] (1,2) north", "2 [[3,3],[2,3]] (2,3) west")]
    [InlineData("collide-same-zipper", false, "1 [[1,0],[1,1],[1,2]] (1,2) north", "2 [[3,3],[2,3]] (2,3) west")]
    [InlineData("collide-same-toggle", false, "1 [[1,0],[1,1],[1,2]] (1,2) north", "2 [[1,5],[1,4]] (1,4) south")]
    // Ball 2 is put out east from (0,3) into the south bumper on (1,3), which turns it south towards ball 1 on
    // (1,2). A bumper cell makes no check on the way in, so it is ball 1's exit check that finds the two facing
    // each other: ball 2 takes the bumper's turn and stops in the bumper, ball 1 stops below it.
    [InlineData("collide-headon-bumper", false, "1 [[1,0],[1,1],[1,2]] (1,2) north", "2 [[0,3],[1,3]] (1,3) south")]
    // The same with a north flipper on (1,3), which turns ball 2 south too: the flipper cell's own enter check
    // stops ball 1 at once but lets ball 2 go on; ball 2's exit check then finds ball 1 in its way and stops it
    // in the flipper, which was warned of the hit and does not swing.
    [InlineData("collide-headon-flipper", false, "1 [[1,0],[1,1],[1,2]] (1,2) north", "2 [[0,3],[1,3]] (1,3) south")]
    public void Two_balls_meet_as_the_look_ahead_says(string level, bool firstSunk, params string[] balls)
    {
        var report = Play(level);
        Assert.Equal("fail", Result(report));
        Assert.Equal(!firstSunk, FailJingle(report));
        Assert.Equal(balls, Balls(report));
    }

    // A flipper both balls stop short of is never hit; one warned of a head-on hit is hit but does not swing.
    [Theory]
    [InlineData("collide-swap-flipper", "1,3 east")]
    [InlineData("collide-headon-flipper", "1,3 north hit")]
    public void A_flipper_in_a_collision_keeps_its_facing(string level, string flipper)
    {
        var report = Play(level);
        Assert.Equal(new[] { flipper }, Objects(report["runs"]![0]!["objects"]!, "flipper"));
    }

    [Fact]
    public void A_flipper_met_from_both_sides_at_once_jiggles_for_each_ball_instead_of_throwing()
    {
        var report = Play("collide-flipper-both-sides", trace: true);
        var jiggles = report.Triggers().Where(t => t.name == "Jiggle").ToList();
        Assert.Equal(2, jiggles.Count);
        Assert.All(jiggles, j => Assert.Equal("1,3", j.cell));
        Assert.Equal(jiggles[0].t, jiggles[1].t, 3);
    }

    [Fact]
    public void With_three_balls_the_last_other_ball_alone_decides_each_step()
    {
        // Switches on (1,1) and (1,2) each put a ball out west from (4,4). Ball 2 leaving (2,4) would step into
        // (1,4) together with ball 1 (a side collision by ball 1), but ball 3, the last other ball, sees nothing
        // and decides: ball 2 rolls on past ball 1 to the west wall. Ball 3 then steps into (1,4), where ball 1
        // rests against the top wall (ball 2, its last other ball, is still rolling), and stops there against the
        // resting ball 2.
        var report = Play("collide-three");
        Assert.Equal("fail", Result(report));
        Assert.Equal(new[]
        {
            "1 [[1,0],[1,1],[1,2],[1,3],[1,4]] (1,4) north",
            "2 [[4,4],[3,4],[2,4],[1,4],[0,4]] (0,4) west",
            "3 [[4,4],[3,4],[2,4],[1,4]] (1,4) west",
        }, Balls(report));
    }

    [Fact]
    public void A_ball_stopped_head_on_on_a_goal_toggle_lights_it_and_the_undo_closes_the_goal_again()
    {
        // As on collide-boundary, with a goal toggle on (1,3): ball 1 stops on the toggle facing ball 2, and the
        // head-on check hits the toggle it stands on, which opens the goal.
        var report = Play("collide-on-toggle", """[{"do":"launch"},{"do":"undo"}]""");
        var run = report["runs"]![0]!;
        Assert.Equal(new[] { "1 [[1,0],[1,1],[1,2],[1,3]] (1,3) north", "2 [[1,6],[1,5],[1,4]] (1,4) south" }, Balls(report));
        Assert.Equal(new[] { "1,3 north hit+lit+locked" }, Objects(run["objects"]!, "goalToggle"));
        Assert.Equal(0, (int)run["goalCount"]!);
        Assert.True((bool)run["goalOpen"]!);
        var final = report["final"]!;
        Assert.Equal(new[] { "1,3 north" }, Objects(final["objects"]!, "goalToggle"));
        Assert.Equal(1, (int)final["goalCount"]!);
        Assert.False((bool)final["goalOpen"]!);
    }

    [Fact]
    public void A_ball_in_the_goal_never_blocks_the_next_one_and_the_second_of_two_wins()
    {
        // The goal on (1,4) needs two balls. Ball 2 is put out west from (3,2) onto the north belt on (1,2) a
        // step behind ball 1 and follows it up the column into the goal, where ball 1 already lies.
        var report = Play("two-into-goal", trace: true);
        Assert.Equal("win", Result(report));
        Assert.Equal(new[]
        {
            "1 [[1,0],[1,1],[1,2],[1,3],[1,4]] (1,4) north goal",
            "2 [[3,2],[2,2],[1,2],[1,3],[1,4]] (1,4) north goal",
        }, Balls(report));
        var ends = report.Triggers().Where(t => t.name is "DropIn" or "Goal").Select(t => t.name).ToArray();
        Assert.Equal(new[] { "DropIn", "Goal" }, ends);
    }
}
