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
    public void Two_balls_meet_as_the_look_ahead_says(string level, bool firstSunk, params string[] balls)
    {
        var report = Play(level);
        Assert.Equal("fail", Result(report));
        Assert.Equal(!firstSunk, FailJingle(report));
        Assert.Equal(balls, Balls(report));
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
}
