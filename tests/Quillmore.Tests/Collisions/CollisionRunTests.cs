using Quillmore.Game;
using Quillmore.Tests.Simulation;
using static Quillmore.Tests.Collisions.ExtraBalls;

namespace Quillmore.Tests.Collisions;

/// <summary>
/// Runs with two or more balls on fixture levels, worked out by hand from the routing and collision
/// rules: which cells each ball reaches and how its run ends. Ball 1 is launched from the start cell
/// (1, 0) heading north; the others leave their cells in the same first cycle.
/// </summary>
public class CollisionRunTests
{
    public static TheoryData<string, string, Spot[], string[], string[]> Runs => new()
    {
        {
            // Two cells apart, facing: both enter their next cell in the same cycle, and the second to be
            // routed sees the other across the boundary. Both stop with the head-on motion.
            "head-on across one boundary", "collide-open", new[] { new Spot(1, 3, Direction.south) },
            new[] { "1,0 1,1 | headOn", "1,3 1,2 | headOn" }, Array.Empty<string>()
        },
        {
            // Next to each other at the launch: the launch's enter check already stops both.
            "head-on at the launch", "collide-open", new[] { new Spot(1, 1, Direction.south) },
            new[] { "1,0 | headOn", "1,1 | headOn" }, Array.Empty<string>()
        },
        {
            // Ball 2 turns south in the bumper towards ball 1: the exit check of ball 1 sees it coming
            // out of the bumper. Ball 2 plays the head-on motion, ball 1 the secondary one.
            "head-on out of a bumper", "collide-bumper-far", new[] { new Spot(0, 2, Direction.east) },
            new[] { "1,0 1,1 | secondary", "0,2 1,2 | headOn" }, Array.Empty<string>()
        },
        {
            "same plain cell from two sides", "collide-open", new[] { new Spot(0, 1, Direction.east) },
            new[] { "1,0 | side", "0,1 | side" }, Array.Empty<string>()
        },
        {
            // The same hole from two sides: no collision, both fall.
            "same hole from two sides", "collide-hole", new[] { new Spot(0, 1, Direction.east) },
            new[] { "1,0 |", "0,1 |" }, new[] { "1 sunk", "2 sunk" }
        },
        {
            // They would swap places through the bumper: both stop short of it.
            "swap through a bumper", "collide-bumper", new[] { new Spot(0, 1, Direction.east) },
            new[] { "1,0 | side", "0,1 | side" }, Array.Empty<string>()
        },
        {
            // Ball 2 crosses ball 1's column one cell ahead of it: no collision.
            "crossing one step ahead", "collide-open", new[] { new Spot(0, 2, Direction.east) },
            new[] { "1,0 1,1 1,2 1,3 | bounce", "0,2 1,2 2,2 | bounce" }, Array.Empty<string>()
        },
        {
            // Ball 2 bounces off the closed bumper and rests; ball 1 runs into it from behind.
            "into a resting ball", "collide-blocker", new[] { new Spot(1, 2, Direction.east) },
            new[] { "1,0 1,1 | side", "1,2 | bounce" }, Array.Empty<string>()
        },
        {
            // Flipper met from opposite sides without swapping: neither ball stops.
            "flipper from both sides", "collide-flipper", new[] { new Spot(1, 2, Direction.south) },
            new[] { "1,0 1,1 0,1 | bounce", "1,2 1,1 2,1 | bounce" }, Array.Empty<string>()
        },
        {
            // The last other ball decides: for balls 1 and 2 that is ball 3, far away, so the side
            // collision each finds with the other is overwritten and both roll through the same cell.
            "three balls, the last other ball decides", "collide-open",
            new[] { new Spot(0, 1, Direction.east), new Spot(2, 3, Direction.north) },
            new[] { "1,0 1,1 1,2 1,3 | bounce", "0,1 1,1 2,1 | bounce", "2,3 | bounce" }, Array.Empty<string>()
        },
        {
            // Ball 2 falls into the hole at once. It is off the board: ball 1 rolls through the cell
            // it fell from.
            "a sunk ball blocks nothing", "collide-sunk", new[] { new Spot(1, 2, Direction.east) },
            new[] { "1,0 1,1 1,2 1,3 | bounce", "1,2 |" }, new[] { "2 sunk" }
        },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Balls_go_where_the_rules_send_them(string what, string level, Spot[] extra, string[] expected, string[] sunk)
    {
        var s = SimFixture.Start(level);
        var steps = new Steps();
        var result = s.LaunchWith(steps, extra);

        Assert.True(result == "fail", what + ": the run ended " + result);
        Assert.Equal(expected.Length, s.Manager.currentBallList.Count);
        var actual = new List<string>();
        foreach (var b in s.Manager.currentBallList)
            actual.Add(string.Join(" ", SimFixture.Path(b).Select(c => c.Item1 + "," + c.Item2)) + " | " + string.Join(" ", steps.Endings(b.ballID)));
        Assert.Equal(expected, actual.Select(a => a.TrimEnd()).ToArray(), StringComparer.Ordinal);
        var sunkNow = s.Manager.currentBallList.Where(b => b.isSunk).Select(b => b.ballID + " sunk").ToArray();
        Assert.Equal(sunk, sunkNow);
    }
}
