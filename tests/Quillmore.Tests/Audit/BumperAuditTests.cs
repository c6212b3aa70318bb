using static Quillmore.Tests.Audit.AuditPlay;

namespace Quillmore.Tests.Audit;

/// <summary>Diagonal bumpers: the eight open turns, the eight closed sides, and what a pass leaves behind.</summary>
public class BumperAuditTests
{
    [Fact]
    public void Eight_bumpers_turn_the_ball_through_every_open_side_until_a_closed_one_stops_it()
    {
        // North from (2,0): east bumper N->E, south bumper E->S, west bumper S->W, north bumper W->N,
        // south bumper N->W, east bumper W->S, north bumper S->E, west bumper E->N. The last turn points
        // the ball north at the west bumper on (4,1), whose closed side faces it: the ball bounces inside
        // (4,0) after its exit move, and the west bumper shows its left-side bump at once.
        var report = Play("bumper-open-sides", Launch, trace: true);
        var run = report.Run0();
        Assert.Equal("fail", (string?)run["result"]);
        Assert.Equal("[[2,0],[2,1],[2,2],[3,2],[4,2],[4,1],[3,1],[3,2],[3,3],[2,3],[1,3],[1,2],[1,1],[1,0],[2,0],[3,0],[4,0]]",
            report.PathOf());
        Assert.Equal("[4,0]", report.Ball0()["cell"]!.ToJsonString());
        Assert.Equal("north", (string?)report.Ball0()["direction"]);
        Assert.True((bool)run["failJingle"]!);
        // 16 cell changes (32 half moves) and the exit move out of (4,0): 33 half moves.
        Assert.Equal(Frames(10 + 33 * 4 + 1 + 31), (double)run["seconds"]!);

        // Bumpers keep no state from a pass: none is hit, all board bumpers stay locked and keep their facing.
        Assert.Equal(new[]
        {
            "0,3 goal south", "1,0 bumper north locked", "1,3 bumper east locked", "2,2 bumper east locked",
            "3,1 bumper north locked", "3,3 bumper south locked", "4,0 bumper west locked",
            "4,1 bumper west locked", "4,2 bumper south locked",
        }, Objects(run["objects"]!));

        var triggers = report.Triggers();
        // Each bumper the ball leaves bumps once.
        Assert.Equal(new[] { "2,2", "4,2", "4,1", "3,1", "3,3", "1,3", "1,0", "4,0" },
            triggers.Where(t => t.name == "Bump").Select(t => t.cell).ToArray());
        var left = Assert.Single(triggers, t => t.name == "Bump_Left");
        Assert.Equal("4,1", left.cell);
        // The bounce inside a bumper cell plays the weak bump of that bumper, 4 frames after the exit started.
        var weak = Assert.Single(triggers, t => t.name == "Bump_Weak");
        Assert.Equal("4,0", weak.cell);
        Assert.Equal(4 / 61.0, weak.t - left.t, 0.001);
    }

    // A ball meeting a closed side bounces in the cell before the bumper. Facing the ball's own direction the
    // bumper shows "Bump_Bottom", facing one step anticlockwise of it "Bump_Left", after the bounce delay
    // (0.05 s at speed 0.05, 4 frames) counted from the wall-hit sound, which plays at once.
    [Theory]
    [InlineData("bumper-closed-north", 2, 2, "north", "north", "Bump_Bottom", "[[2,0],[2,1]]", 2)]
    [InlineData("bumper-closed-north", 2, 2, "west", "north", "Bump_Left", "[[2,0],[2,1]]", 2)]
    [InlineData("bumper-closed-east", 2, 1, "east", "east", "Bump_Bottom", "[[0,0],[0,1],[1,1]]", 4)]
    [InlineData("bumper-closed-east", 2, 1, "north", "east", "Bump_Left", "[[0,0],[0,1],[1,1]]", 4)]
    [InlineData("bumper-closed-south", 1, 0, "south", "south", "Bump_Bottom", "[[0,0],[0,1],[0,2],[1,2],[1,1]]", 8)]
    [InlineData("bumper-closed-south", 1, 0, "east", "south", "Bump_Left", "[[0,0],[0,1],[0,2],[1,2],[1,1]]", 8)]
    [InlineData("bumper-closed-west", 0, 1, "west", "west", "Bump_Bottom", "[[2,0],[2,1],[1,1]]", 4)]
    [InlineData("bumper-closed-west", 0, 1, "south", "west", "Bump_Left", "[[2,0],[2,1],[1,1]]", 4)]
    public void A_closed_side_stops_the_ball_in_the_cell_before(string level, int x, int y, string facing,
        string travel, string trigger, string path, int halfMoves)
    {
        var report = Play(WithFacing(level, x, y, facing), Launch, trace: true);
        var run = report.Run0();
        Assert.Equal("fail", (string?)run["result"]);
        Assert.Equal(path, report.PathOf());
        Assert.Equal(travel, (string?)report.Ball0()["direction"]);
        Assert.Equal(Frames(10 + halfMoves * 4 + 1 + 31), (double)run["seconds"]!);

        var bounceCell = report.Ball0()["cell"]!.AsArray();
        var hit = Assert.Single(report.Sounds(), s => s.name == "BallWallHit");
        Assert.Equal($"{bounceCell[0]},{bounceCell[1]}", hit.cell);
        var bump = Assert.Single(report.Triggers(), t => t.name.StartsWith("Bump_"));
        Assert.Equal(trigger, bump.name);
        Assert.Equal($"{x},{y}", bump.cell);
        Assert.Equal(4 / 61.0, bump.t - hit.t, 0.001);
    }

    [Fact]
    public void A_rotating_flag_written_in_the_level_does_not_make_a_board_bumper_turn()
    {
        // Whether a bumper turns after each pass belongs to its template, not to the level record.
        var report = Play("rotator", Launch);
        Assert.Equal("[[1,0],[1,1],[2,1]]", report.PathOf());
        Assert.Equal(new[] { "1,1 bumper east locked" }, Objects(report.Run0()["objects"]!));
    }
}
