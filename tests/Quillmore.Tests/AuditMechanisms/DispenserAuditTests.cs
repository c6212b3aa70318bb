using static Quillmore.Tests.AuditMechanisms.MechPlay;

namespace Quillmore.Tests.AuditMechanisms;

/// <summary>
/// Ball dispensers and their switches worked out by hand. The first ball leaving a switch cell hits the switch:
/// every dispenser puts out a ball from its own cell in its facing, numbered on from the balls already out, and
/// the new ball joins the run at the next cycle.
/// </summary>
public class DispenserAuditTests
{
    const string Ball1North = "1 [[1,0],[1,1],[1,2],[1,3],[1,4]] (1,4) north";
    const string Ball2North = "2 [[3,0],[3,1],[3,2],[3,3],[3,4]] (3,4) north";

    [Theory]
    // One switch on (1,1), a dispenser on (3,0) facing north: both balls run up to the top wall.
    [InlineData("dispense", new[] { Ball1North, Ball2North }, new[] { "1,1 north hit+lit+locked" })]
    // A south belt on (1,2) throws the first ball back over the switch: the second hit dispenses nothing.
    [InlineData("dispense-twice", new[] { "1 [[1,0],[1,1],[1,2],[1,1],[1,0]] (1,0) south", Ball2North }, new[] { "1,1 north hit+lit+locked" })]
    // Two switches dispense twice from the one dispenser: ball 3 follows ball 2 a cell behind and stops
    // against it, resting at the wall.
    [InlineData("dispense-two-switches", new[] { Ball1North, Ball2North, "3 [[3,0],[3,1],[3,2],[3,3]] (3,3) north" },
        new[] { "1,1 north hit+lit+locked", "1,2 north hit+lit+locked" })]
    // The second switch stands on (3,2), in the dispensed ball's way: ball 2 hits it and the dispenser puts out
    // ball 3 behind it, which stops against ball 2 resting at the wall.
    [InlineData("dispense-by-dispensed", new[] { Ball1North, Ball2North, "3 [[3,0],[3,1],[3,2],[3,3]] (3,3) north" },
        new[] { "1,1 north hit+lit+locked", "3,2 north hit+lit+locked" })]
    public void A_switch_dispenses_once_per_run_from_every_dispenser(string level, string[] balls, string[] switches)
    {
        var report = Play(level);
        Assert.Equal("fail", Result(report));
        Assert.Equal(balls, Balls(report));
        Assert.Equal(switches, Objects(report["runs"]![0]!["objects"]!, "dispenserSwitch"));
        Assert.Equal(new[] { "3,0 north" }, Objects(report["runs"]![0]!["objects"]!, "dispenser"));
    }

    [Fact]
    public void A_switch_on_a_placed_piece_dispenses_from_the_boards_dispenser_and_its_undo_turns_it_off()
    {
        var report = Play("dispense-piece", """[{"do":"place","piece":0,"anchor":[1,1]},{"do":"launch"},{"do":"undo"}]""");
        Assert.Equal(new[] { Ball1North, Ball2North }, Balls(report));
        Assert.Equal(new[] { "1,1 north hit+lit+locked+piece" }, Objects(report["runs"]![0]!["objects"]!, "dispenserSwitch"));
        var final = report["final"]!;
        Assert.Equal("play", (string?)final["boardState"]);
        Assert.Equal(1, (int)final["undoDepth"]!);
        Assert.Equal(new[] { "1,1 north piece" }, Objects(final["objects"]!, "dispenserSwitch"));
    }

    [Fact]
    public void Undoing_a_dispensed_run_takes_every_ball_back_and_the_next_run_dispenses_again_with_the_same_ids()
    {
        var report = Play("dispense", """[{"do":"launch"},{"do":"undo"},{"do":"launch"},{"do":"undo"}]""");
        var undo = report["steps"]![1]!;
        Assert.Equal("play", (string?)undo["boardState"]);
        Assert.Equal(0, (int)undo["undoDepth"]!);
        Assert.Equal(new[] { Ball1North, Ball2North }, Balls(report, 0));
        Assert.Equal(new[] { Ball1North, Ball2North }, Balls(report, 1));
        Assert.Equal(new[] { "1,1 north" }, Objects(report["final"]!["objects"]!, "dispenserSwitch"));
        Assert.Equal(0, (int)report["final"]!["undoDepth"]!);
    }

    [Theory]
    // Two dispensers: the one on (0,3) comes first in column order, so its ball is 2 and the one from (3,0) is 3.
    [InlineData("dispense-two-dispensers", new[] { Ball1North, "2 [[0,3],[0,2],[0,1],[0,0]] (0,0) south", "3 [[3,0],[3,1],[3,2],[3,3],[3,4]] (3,4) north" })]
    // A dispenser facing a hole puts its ball straight into it; one facing the wall bounces its ball in its own
    // cell. Neither ball ever leaves the dispenser's cell.
    [InlineData("dispense-into-wall-and-hole", new[] { Ball1North, "2 [[3,0]] (3,0) west sunk", "3 [[3,4]] (3,4) north" })]
    // A dispenser stands in the way like a wall: the launched ball bounces in the start cell below it.
    [InlineData("launch-into-dispenser", new[] { "1 [[1,0]] (1,0) north" })]
    public void Dispensed_balls_are_numbered_in_the_order_of_their_dispensers_and_start_from_their_cells(string level, string[] balls)
    {
        var report = Play(level);
        Assert.Equal("fail", Result(report));
        Assert.True(FailJingle(report));
        Assert.Equal(balls, Balls(report));
    }
}
