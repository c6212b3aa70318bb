using Quillmore.Game.Solver;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Solver;

/// <summary>
/// <c>quillmore verify</c>'s checks on fixture levels that keep or break one rule each, and the same checks over
/// every shipped level.
/// </summary>
public sealed class VerifierTests
{
    /// <summary>A fresh copy of world 0 holding the fixture as its second level (the first level is exempt from the bare-launch rule).</summary>
    static World[] WorldWith(Level level, params InteractableType[] needs)
    {
        var world = ContentLoader.LoadWorldFile(Path.Combine(ContentPaths.DefaultContentDir(), "worlds", "world00.json"));
        world.levels = new[] { level, level };
        world.needs = needs;
        return new[] { world };
    }

    static LevelCheck Check(string fixture, params InteractableType[] needs) => LevelVerifier.Check(WorldWith(SimFixture.Level(fixture), needs), 0, 1);

    [Theory]
    [InlineData("solve-unique")]
    [InlineData("solve-mirror")]
    [InlineData("solve-layered")]
    [InlineData("solve-flipper")]
    public void LevelsWhoseHintsWinAndThatKeepEveryRulePass(string fixture)
    {
        var c = Check(fixture);
        Assert.True(c.Ok, string.Join("; ", c.problems));
        Assert.NotNull(c.hintMoves);
    }

    [Theory]
    // The hinted bumper faces north: the ball bounces off its closed side.
    [InlineData("verify-wrong-hint", "hints: played through the harness, the run ends in \"fail\"")]
    [InlineData("solve-free", "it is won without a move")]
    [InlineData("solve-none", "the solver finds no solution")]
    // The pair of bumpers works on any of four rows.
    [InlineData("verify-many", "more than 3 distinct solutions")]
    public void ALevelBreakingARuleFailsWithItsReason(string fixture, string reason)
    {
        var c = Check(fixture);
        Assert.False(c.Ok);
        Assert.Contains(c.problems, p => p.StartsWith(reason));
    }

    [Fact]
    public void TheWorldsNeedsMustLieOnTheHintedRun()
    {
        Assert.True(Check("solve-flipper", InteractableType.flipper).Ok);
        var c = Check("solve-unique", InteractableType.pop);
        Assert.Equal(new[] { "the winning run of the hints passes no pop, which the idea of the level needs" }, c.problems);
    }

    [Theory]
    // The bumper turns the ball into the portal; it comes out of the partner beside the goal.
    [InlineData("verify-portal")]
    // The ball is launched onto a portal and comes out of the partner below the bumper.
    [InlineData("verify-portal-start")]
    public void ABallThatTravelsThroughAPortalPassesThePortal(string fixture)
    {
        var c = Check(fixture, InteractableType.portal);
        // The ball's path never names a portal cell: the trip jumps from before the portal to beyond its partner,
        // and the run still passes the portal the world needs.
        Assert.True(c.Ok, string.Join("; ", c.problems));
    }

    static LevelCheck Effort(int level, long launches) => new() { levelNum = level, solve = new SolveResult { proven = true, nodes = launches, count = 1 } };

    [Theory]
    // Gentle start, rising to the seventh and eighth, an easier finale.
    [InlineData(new long[] { 3, 10, 12, 20, 25, 30, 60, 80, 40 }, new string[0])]
    // The first level takes more than the median.
    [InlineData(new long[] { 50, 10, 12, 20, 25, 30, 60, 80, 40 }, new[] { "world 2: its first level is not gentle: 50 launches, more than the world's median of 30" })]
    // The seventh and eighth take less than the first three.
    [InlineData(new long[] { 10, 40, 50, 20, 25, 30, 12, 11, 40 }, new[] { "world 2: the effort does not rise: levels 6 and 7 take 12 launches on average, levels 0 to 2 take 33" })]
    public void AWorldStartsGentleAndItsEffortRises(long[] launches, string[] problems)
    {
        var levels = launches.Select((n, i) => Effort(i, n)).ToList();
        Assert.Equal(problems, LevelVerifier.CheckPace(2, levels));
    }

    [Fact]
    public void MoreThanFiveHintsComeInPairs()
    {
        var level = SimFixture.Level("solve-mirror");
        for (int i = 0; i < 3; i++) level.hintList.Add(level.hintList[i]);
        var c = LevelVerifier.Check(WorldWith(level), 0, 1);
        Assert.Contains(c.problems, p => p.StartsWith("7 hints: more than 5 are revealed two at a time"));
        // The repeated hints no longer match the tray's four pieces one to one.
        Assert.Contains(c.problems, p => p.StartsWith("hints: the piece hints do not match"));
    }

    /// <summary>Every shipped level passes every check of <c>quillmore verify</c>, the levels checked side by side.</summary>
    [Fact]
    public void EveryShippedLevelPassesVerify()
    {
        var worlds = SimFixture.Worlds;
        var jobs = worlds.SelectMany((w, i) => Enumerable.Range(0, w.levels.Length).Select(l => (world: i, level: l))).ToList();
        Assert.NotEmpty(jobs);
        var checks = new LevelCheck[jobs.Count];
        Parallel.For(0, jobs.Count, i => checks[i] = LevelVerifier.Check(worlds, jobs[i].world, jobs[i].level));
        var failures = checks.Where(c => !c.Ok).Select(c => $"{c.level}: {string.Join("; ", c.problems)}").ToList();
        for (int w = 0; w < worlds.Length; w++) failures.AddRange(LevelVerifier.CheckPace(w, checks.Where(c => c.worldNum == w).ToList()));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
