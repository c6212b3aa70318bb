using Quillmore.Game;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Collisions;

/// <summary>
/// Runs with two or three balls on small dispenser boards, worked out by hand from the routing and
/// collision rules: which cells each ball reaches and how its run ends. Ball 1 is launched north from
/// the start cell (2, 0), which holds a dispenser switch: as it leaves the switch, every dispenser puts
/// out a ball, and the balls move in step from then on. Rows are given from the top of the board down.
/// </summary>
public class CollisionRunTests
{
    const string Switch = "dispenserSwitch 2,0";

    static readonly string[] Column5 = { "#...#", "#...#", "#...#", "#...#", "##S##" };

    static string[] WithRow(int y, string row)
    {
        var rows = (string[])Column5.Clone();
        rows[rows.Length - 1 - y] = row;
        return rows;
    }

    public static TheoryData<string, string[], string[], string[], string[]> Runs => new()
    {
        {
            // Two cells apart, facing: both enter their next cell in the same cycle, and the second to be
            // routed sees the other across the boundary. Both stop with the head-on motion.
            "head-on across one boundary",
            new[] { "##.##", "#...#", "#...#", "#...#", "#...#", "##S##" },
            new[] { Switch, "dispenser 2,5 south" },
            new[] { "2,0 2,1 2,2 | headOn", "2,5 2,4 2,3 | headOn" }, Array.Empty<string>()
        },
        {
            // Ball 2 turns south in the bumper towards ball 1: ball 1's exit check sees it coming out of
            // the bumper. Ball 2 plays the head-on motion, ball 1 the secondary one.
            "head-on out of a bumper", WithRow(3, "....#"),
            new[] { Switch, "bumper 2,3 south", "dispenser 0,3 east" },
            new[] { "2,0 2,1 2,2 | secondary", "0,3 1,3 2,3 | headOn" }, Array.Empty<string>()
        },
        {
            "into the same plain cell from two sides", WithRow(2, "....#"),
            new[] { Switch, "dispenser 0,2 east" },
            new[] { "2,0 2,1 | side", "0,2 1,2 | side" }, Array.Empty<string>()
        },
        {
            // The same hole from two sides: no collision, both fall.
            "into the same hole from two sides", WithRow(2, "..~.#"),
            new[] { Switch, "dispenser 0,2 east" },
            new[] { "2,0 2,1 |", "0,2 1,2 |" }, new[] { "1 sunk", "2 sunk" }
        },
        {
            // They would swap places through the bumper: both stop short of it.
            "swapping through a bumper", WithRow(2, "....#"),
            new[] { Switch, "bumper 2,2 south", "dispenser 0,2 east" },
            new[] { "2,0 2,1 | side", "0,2 1,2 | side" }, Array.Empty<string>()
        },
        {
            "swapping through a flipper", WithRow(2, "....#"),
            new[] { Switch, "flipper 2,2 north", "dispenser 0,2 east" },
            new[] { "2,0 2,1 | side", "0,2 1,2 | side" }, Array.Empty<string>()
        },
        {
            // A pop bumper kicks every ball its own way, so two balls heading into it at once both stop.
            "into the same pop bumper from two sides", WithRow(2, "....#"),
            new[] { Switch, "pop 2,2 east", "dispenser 0,2 east" },
            new[] { "2,0 2,1 | side", "0,2 1,2 | side" }, Array.Empty<string>()
        },
        {
            // The flipper is met from opposite sides and the balls would not swap: neither stops.
            "a flipper from both sides", Column5,
            new[] { Switch, "flipper 2,2 north", "dispenser 2,4 south" },
            new[] { "2,0 2,1 2,2 1,2 | bounce", "2,4 2,3 2,2 3,2 | bounce" }, Array.Empty<string>()
        },
        {
            // Ball 2 crosses ball 1's column one cell ahead of it: no collision.
            "crossing one step ahead", WithRow(3, "....#"),
            new[] { Switch, "dispenser 0,3 east" },
            new[] { "2,0 2,1 2,2 2,3 2,4 | bounce", "0,3 1,3 2,3 3,3 | bounce" }, Array.Empty<string>()
        },
        {
            // Ball 2 bounces off the closed bumper and rests; ball 1 runs into it from behind.
            "into a resting ball", Column5,
            new[] { Switch, "bumper 3,3 east", "dispenser 1,3 east" },
            new[] { "2,0 2,1 2,2 | side", "1,3 2,3 | bounce" }, Array.Empty<string>()
        },
        {
            // The last other ball decides: for balls 1 and 2 that is ball 3, far away, so the side
            // collision each finds with the other is overwritten and both roll through the same cell.
            "three balls: the last other ball decides", WithRow(2, "....#"),
            new[] { Switch, "dispenser 0,2 east", "dispenser 3,3 north" },
            new[] { "2,0 2,1 2,2 2,3 2,4 | bounce", "0,2 1,2 2,2 3,2 | bounce", "3,3 3,4 | bounce" }, Array.Empty<string>()
        },
        {
            // The same board, but ball 3 falls into a hole as soon as it is put out: a sunk ball is no
            // other ball any more, so for balls 1 and 2 the last other ball is each other, and both stop.
            "three balls, the third sunk at once", new[] { "#..~#", "#...#", "....#", "#...#", "##S##" },
            new[] { Switch, "dispenser 0,2 east", "dispenser 3,3 north" },
            new[] { "2,0 2,1 | side", "0,2 1,2 | side", "3,3 |" }, new[] { "3 sunk" }
        },
        {
            // Ball 2 falls into the hole. It is off the board: ball 1 rolls through the cell it fell
            // from, where the rules read literally would take it for a ball at rest.
            "a sunk ball blocks nothing", WithRow(3, "#..~#"),
            new[] { Switch, "dispenser 1,3 east" },
            new[] { "2,0 2,1 2,2 2,3 2,4 | bounce", "1,3 2,3 |" }, new[] { "2 sunk" }
        },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Balls_go_where_the_rules_send_them(string what, string[] rows, string[] objects, string[] expected, string[] sunk)
    {
        var s = DispensedBoard.Start(rows, objects);
        var steps = new Steps();
        var result = s.Launch(steps);

        Assert.True(result == "fail", what + ": the run ended " + result);
        Assert.Equal(expected, DispensedBoard.Outcome(s, steps), StringComparer.Ordinal);
        Assert.Equal(sunk, s.Manager.currentBallList.Where(b => b.isSunk).Select(b => b.ballID + " sunk").ToArray());
    }
}
