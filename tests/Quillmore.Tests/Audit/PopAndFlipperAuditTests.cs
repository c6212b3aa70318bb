using static Quillmore.Tests.Audit.AuditPlay;

namespace Quillmore.Tests.Audit;

/// <summary>Pop bumpers kick the ball out in their facing and flip; flippers turn it, bump and swing.</summary>
public class PopAndFlipperAuditTests
{
    [Fact]
    public void A_pop_bumper_passed_twice_kicks_both_ways_and_ends_in_its_first_facing()
    {
        // First pass: kicked east, then flips west. Five bumpers bring the ball round and down into the pop
        // bumper again, which now kicks it west off the board edge from (0,1) and flips back east.
        var report = Play("pop-twice", LaunchUndo, trace: true);
        var run = report.Run0();
        Assert.Equal("[[1,0],[1,1],[2,1],[2,0],[1,0],[0,0],[0,1],[0,2],[1,2],[1,1],[0,1]]", report.PathOf());
        Assert.Equal("west", (string?)report.Ball0()["direction"]);
        Assert.Equal(Frames(10 + 20 * 4 + 1 + 31), (double)run["seconds"]!);
        Assert.Contains("1,1 pop east hit", Objects(run["objects"]!));
        // Each hit shows "Hit" 0.04 s (3 frames) after its sound.
        var hits = report.Triggers().Where(t => t.name == "Hit" && t.cell == "1,1").ToList();
        var pops = report.Sounds().Where(s => s.name.Contains(".pop.") && s.cell == "1,1").ToList();
        Assert.Equal(2, hits.Count);
        Assert.Equal(2, pops.Count);
        Assert.Equal(3 / 61.0, hits[0].t - pops[0].t, 0.001);
        // An even number of hits: the undo only clears the hit, without a further "Hit".
        Assert.Contains("1,1 pop east", Objects(report["final"]!["objects"]!));
        Assert.Equal(2, report.Triggers().Count(t => t.name == "Hit"));
    }

    [Fact]
    public void A_pop_bumper_kicking_at_the_board_edge_bounces_the_ball_inside_and_still_flips()
    {
        var report = Play("pop-wall", LaunchUndo, trace: true);
        var run = report.Run0();
        Assert.Equal("[[2,0],[2,1]]", report.PathOf());
        Assert.Equal("east", (string?)report.Ball0()["direction"]);
        Assert.Equal(Frames(10 + 3 * 4 + 1 + 31), (double)run["seconds"]!);
        Assert.Equal(new[] { "2,1 pop west hit" }, Objects(run["objects"]!));
        // The bounce against the pop bumper blinks it weakly.
        Assert.Contains(report.Triggers(), t => t.name == "Weak" && t.cell == "2,1");
        Assert.Equal(new[] { "2,1 pop east" }, Objects(report["final"]!["objects"]!));
    }

    [Fact]
    public void A_pop_bumper_kicking_into_a_closed_bumper_side_is_not_hit()
    {
        // The exit towards the closed side bumps the bumper and bounces straight away: the pop bumper's own
        // hit comes after the routing and is skipped.
        var report = Play("pop-blocked", Launch, trace: true);
        Assert.Equal("[[1,0],[1,1]]", report.PathOf());
        Assert.Equal(new[] { "1,1 pop east", "2,1 bumper north locked" }, Objects(report.Run0()["objects"]!));
        Assert.Contains(report.Triggers(), t => t.name == "Bump_Left" && t.cell == "2,1");
        Assert.Contains(report.Triggers(), t => t.name == "Weak" && t.cell == "1,1");
        Assert.DoesNotContain(report.Triggers(), t => t.name == "Hit");
    }

    // A ball moving north into the flipper on (1,2). North and south flippers send it west, east and west
    // flippers east. The bump side comes from (ball - facing) mod 4: 0 and 1 bump right, 2 and 3 left; 1 and 3
    // swing clockwise, 0 and 2 anticlockwise. The swing happens because the cell the ball leaves towards exists.
    [Theory]
    [InlineData("north", "[[1,0],[1,1],[1,2],[0,2]]", "west", "Bump_Right", "west")]
    [InlineData("east", "[[1,0],[1,1],[1,2],[2,2]]", "east", "Bump_Left", "south")]
    [InlineData("south", "[[1,0],[1,1],[1,2],[0,2]]", "west", "Bump_Left", "east")]
    [InlineData("west", "[[1,0],[1,1],[1,2],[2,2]]", "east", "Bump_Right", "north")]
    public void A_flipper_turns_the_ball_bumps_on_the_side_it_is_met_and_swings(string facing, string path,
        string travel, string bump, string swungTo)
    {
        var report = Play(WithFacing("flipper-swing", 1, 2, facing), LaunchUndo, trace: true);
        var run = report.Run0();
        Assert.Equal(path, report.PathOf());
        Assert.Equal(travel, (string?)report.Ball0()["direction"]);
        Assert.Equal(Frames(10 + 6 * 4 + 1 + 31), (double)run["seconds"]!);
        Assert.Equal(new[] { $"1,2 flipper {swungTo} hit" }, Objects(run["objects"]!));
        // The strong bump comes 0.05 s (4 frames) after the ball starts leaving (1,1), that is 10 + 8 frames
        // after the release; the flipper's hit sound when the ball leaves its cell, 4 frames later.
        var t = Assert.Single(report.Triggers(), e => e.name.StartsWith("Bump"));
        Assert.Equal(bump, t.name);
        Assert.Equal(22 / 61.0, t.t, 0.001);
        var sound = Assert.Single(report.Sounds(), s => s.name.Contains(".flipper."));
        Assert.Equal(26 / 61.0, sound.t, 0.001);
        // The undo turns it back with "Hit".
        Assert.Equal(new[] { $"1,2 flipper {facing}" }, Objects(report["final"]!["objects"]!));
        Assert.Contains(report.Triggers(), e => e.name == "Hit" && e.cell == "1,2");
    }

    [Fact]
    public void A_flipper_that_would_throw_the_ball_off_the_board_bumps_weakly_once_and_does_not_swing()
    {
        var report = Play("flipper-blocked-edge", LaunchUndo, trace: true);
        var run = report.Run0();
        Assert.Equal("[[0,0],[0,1],[0,2]]", report.PathOf());
        Assert.Equal("west", (string?)report.Ball0()["direction"]);
        Assert.Equal(Frames(10 + 5 * 4 + 1 + 31), (double)run["seconds"]!);
        Assert.Equal(new[] { "0,2 flipper north hit" }, Objects(run["objects"]!));
        // The weak bump is shown once: by the routing into the flipper, not again by the bounce inside it.
        var bumps = report.Triggers().Where(t => t.name.StartsWith("Bump")).ToList();
        Assert.Equal("Bump_Weak_Right", Assert.Single(bumps).name);
        Assert.Equal(22 / 61.0, bumps[0].t, 0.001);
        // The undo clears the weak bump with "Reset"; the facing never changed, so no "Hit".
        Assert.Contains(report.Triggers(), t => t.name == "Reset" && t.cell == "0,2");
        Assert.DoesNotContain(report.Triggers(), t => t.name == "Hit");
        Assert.Equal(new[] { "0,2 flipper north" }, Objects(report["final"]!["objects"]!));
    }

    [Fact]
    public void A_flipper_that_would_throw_the_ball_into_a_closed_bumper_side_bounces_it_unhit()
    {
        // The weak bump comes from the routing into the flipper; leaving the flipper towards the closed side
        // bumps the bumper and bounces at once, so the flipper's own hit is skipped.
        var report = Play("flipper-blocked-bumper", LaunchUndo, trace: true);
        var run = report.Run0();
        Assert.Equal("[[1,0],[1,1],[1,2]]", report.PathOf());
        Assert.Equal("west", (string?)report.Ball0()["direction"]);
        Assert.Equal(new[] { "0,2 bumper south locked", "1,2 flipper north" }, Objects(run["objects"]!));
        var triggers = report.Triggers();
        Assert.Single(triggers, t => t.name == "Bump_Weak_Right" && t.cell == "1,2");
        Assert.Single(triggers, t => t.name == "Bump_Left" && t.cell == "0,2");
        Assert.DoesNotContain(report.Sounds(), s => s.name.Contains(".flipper."));
        Assert.Contains(triggers, t => t.name == "Reset" && t.cell == "1,2");
    }

    [Fact]
    public void A_flipper_met_twice_in_one_run_swings_twice_and_the_undo_brings_back_its_first_facing()
    {
        // North flipper, ball north: bump right, anticlockwise to west. The bumpers bring the ball back moving
        // west into the west flipper: bump right again, anticlockwise to south, and the ball goes south to the
        // bottom edge.
        var report = Play("flipper-twice", LaunchUndo, trace: true);
        var run = report.Run0();
        Assert.Equal("[[1,0],[1,1],[0,1],[0,0],[1,0],[2,0],[2,1],[1,1],[1,0]]", report.PathOf());
        Assert.Equal("south", (string?)report.Ball0()["direction"]);
        Assert.Equal(Frames(10 + 16 * 4 + 1 + 31), (double)run["seconds"]!);
        Assert.Contains("1,1 flipper south hit", Objects(run["objects"]!));
        Assert.Equal(2, report.Triggers().Count(t => t.name == "Bump_Right" && t.cell == "1,1"));
        Assert.Contains("1,1 flipper north", Objects(report["final"]!["objects"]!));
    }
}
