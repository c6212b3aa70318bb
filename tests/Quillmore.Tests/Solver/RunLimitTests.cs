using System.Text;
using System.Text.Json.Nodes;
using Quillmore.Desktop.Cli;
using Quillmore.Game.Harness;
using Quillmore.Game.Solver;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Solver;

/// <summary>
/// Runs far longer than the shipped levels': a winning run that lasts more than two simulated minutes, belt rings
/// that carry many balls round for ever on large boards. The budget holds inside a run, a run's work is bounded
/// whatever its number of balls, and a run cut short never turns into a proof that a level has no solution.
/// Also the search's stop at a number of solutions.
/// </summary>
public sealed class RunLimitTests
{
    /// <summary>
    /// A board of <paramref name="w"/> by <paramref name="h"/> with no pieces: board bumpers turn the ball up the
    /// first column, down the second, and so on, into the goal at the foot of the last column. The ball passes
    /// every cell once.
    /// </summary>
    public static string Serpentine(int w, int h)
    {
        var objects = new List<string>();
        for (int x = 0; x < w - 1; x++)
        {
            if (x % 2 == 0)
            {
                objects.Add(Obj("bumper", x, h - 1, "east"));
                objects.Add(Obj("bumper", x + 1, h - 1, "south"));
            }
            else
            {
                objects.Add(Obj("bumper", x, 0, "north"));
                objects.Add(Obj("bumper", x + 1, 0, "west"));
            }
        }
        objects.Add(Obj("goal", w - 1, 0, "north"));
        return Board(w, h, objects, 1);
    }

    /// <summary>
    /// A square board whose first ball hits a dispenser switch; every dispenser then puts a ball on a ring of four
    /// belts beside it, where it goes round for ever. <paramref name="balls"/> balls in all.
    /// </summary>
    public static string BeltRings(int n, int balls)
    {
        var objects = new List<string> { Obj("dispenserSwitch", 0, 1, null) };
        int k = 1;
        for (int y = 0; y + 1 < n && k < balls; y += 3)
            for (int x = 2; x + 2 < n && k < balls; x += 4, k++)
            {
                objects.Add(Obj("dispenser", x, y, "east"));
                objects.Add(Obj("zipper", x + 1, y, "east"));
                objects.Add(Obj("zipper", x + 2, y, "south"));
                objects.Add(Obj("zipper", x + 2, y + 1, "west"));
                objects.Add(Obj("zipper", x + 1, y + 1, "north"));
            }
        if (k < balls) throw new ArgumentException($"a {n}x{n} board holds only {k} balls' rings");
        return Board(n, n, objects, 1);
    }

    static string Obj(string type, int x, int y, string? direction) =>
        $"{{\"type\":\"{type}\",\"at\":[{x},{y}]{(direction != null ? $",\"direction\":\"{direction}\"" : "")}}}";

    static string Board(int w, int h, List<string> objects, int ballCount)
    {
        var rows = new List<string>();
        for (int y = 0; y < h; y++) rows.Add("\"" + (y == h - 1 ? "S" + new string('.', w - 1) : new string('.', w)) + "\"");
        return $"{{\"gridSize\":[{w},{h}],\"ballCount\":{ballCount},\"cells\":[{string.Join(",", rows)}],\"interactables\":[{string.Join(",", objects)}],\"pieces\":[]}}";
    }

    static Level Load(string json) => ContentLoader.LoadLevelText(json, "board.json");

    static string WriteTemp(string json)
    {
        var path = Path.Combine(Path.GetTempPath(), $"quillmore-runlimit-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void AWinningRunLongerThanTwoMinutesIsPlayedToItsWinAndSolved()
    {
        var level = Load(Serpentine(30, 32));
        var session = PlaySession.Start(SimFixture.Worlds, 0, 0, level);
        var outcome = session.Launch();
        Assert.Equal("win", outcome.result);
        Assert.False(outcome.cutShort);
        Assert.True(outcome.seconds > PlaySession.RunLimit, $"the fixture's run should outlast {PlaySession.RunLimit} s, took {outcome.seconds}");

        var r = LevelSolver.Solve(SimFixture.Worlds, 0, 0, level, new SolveOptions { budgetSeconds = 60 }, "serpentine");
        Assert.Null(r.error);
        Assert.Equal(1, r.count);
        Assert.True(r.proven);
    }

    [Fact]
    public void ManyBallsOnBeltRingsAreStoppedByTheWorkLimitAndLeaveTheCountUnproven()
    {
        var level = Load(BeltRings(40, 64));
        var session = PlaySession.Start(SimFixture.Worlds, 0, 0, level);
        var outcome = session.Launch();
        var pm = session.Manager;
        Assert.Equal(64, pm.currentBallList.Count);
        Assert.True(outcome.cutShort);
        Assert.Equal("fail", outcome.result);
        // Every cell a ball entered took at least one of its steps: together they stay within the work limit,
        // where the cycle limit alone would have let the 64 balls make sixteen times as many.
        long steps = pm.currentBallList.Sum(b => (long)b.blocksVisited.Count);
        Assert.InRange(steps, pm.RunCycleLimit(), pm.RunWorkLimit());

        var r = LevelSolver.Solve(SimFixture.Worlds, 0, 0, level, new SolveOptions { budgetSeconds = 60 }, "rings");
        Assert.Equal(0, r.count);
        Assert.False(r.proven);
        Assert.False(r.finished);
        Assert.Equal(1, r.cutShort);
        Assert.Contains("not finished", SolveRunner.Line(r));
        Assert.DoesNotContain("no solution", SolveRunner.Line(r));
    }

    /// <summary>
    /// The budget is kept inside a run: on the largest board the loader takes, with as many balls as it takes, a
    /// search whose budget is spent before its first run stops that run where it stands, a few frames into it.
    /// Unstopped, the run goes on to its own limit (it took minutes before the budget was kept inside runs). The
    /// game time a run played is the same on any machine, so this holds however loaded the machine is.
    /// </summary>
    [Fact]
    public void TheBudgetHoldsWithinOneRunOnTheLargestBoard()
    {
        var json = BeltRings(LevelReader.MaxSide, LevelReader.MaxBallCount);
        var r = LevelSolver.Solve(SimFixture.Worlds, 0, 0, Load(json), new SolveOptions { budgetSeconds = 0 }, "rings");
        Assert.Null(r.error);
        Assert.Equal(1, r.nodes);
        Assert.Equal(1, r.gameRuns);
        Assert.False(r.finished);
        Assert.False(r.proven);
        Assert.InRange(r.gameSeconds, 0.001, StoppedRunSeconds);

        // The same through the command line, whose budget must be positive: a millisecond is gone before the
        // board is built.
        var path = WriteTemp(json);
        try
        {
            var output = new StringWriter();
            int code = QuillmoreCommandLine.Run(new[] { "solve", "--level", path, "--budget", "0.001", "--json" }, output, new StringWriter());
            Assert.Equal(1, code);
            var o = JsonNode.Parse(output.ToString())!.AsObject();
            Assert.False(o["finished"]!.GetValue<bool>());
            Assert.False(o["proven"]!.GetValue<bool>());
            Assert.InRange(o["gameSeconds"]!.GetValue<double>(), 0.001, StoppedRunSeconds);
        }
        finally { File.Delete(path); }
    }

    /// <summary>Game seconds within which a run told to stop has stopped: a run looks at its stop every few frames.</summary>
    const double StoppedRunSeconds = 1.0;

    /// <summary>
    /// A content folder holding such a board: verify and solve --all report it not finished, never without a
    /// solution, and the budget stops its search inside its first run, as on the board alone. The folder holds
    /// one world, the first, so the commands check nine levels and not the whole shipped content.
    /// </summary>
    [Fact]
    public void VerifyAndSolveAllKeepTheBudgetOnAContentFolderWithTheLargestBoard()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"quillmore-runlimit-{Guid.NewGuid():N}");
        try
        {
            var shipped = ContentPaths.DefaultContentDir();
            CopyDirectory(Path.Combine(shipped, "music"), Path.Combine(dir, "music"));
            Directory.CreateDirectory(Path.Combine(dir, "worlds"));
            var world = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "worlds", "world00.json")))!.AsObject();
            world["levels"]!.AsArray()[2] = JsonNode.Parse(BeltRings(LevelReader.MaxSide, LevelReader.MaxBallCount));
            File.WriteAllText(Path.Combine(dir, "worlds", "world00.json"), world.ToJsonString());

            var output = new StringWriter();
            Assert.Equal(1, QuillmoreCommandLine.Run(new[] { "verify", "--content", dir, "--budget", "0.001" }, output, new StringWriter()));
            var lines = output.ToString().Split('\n');
            int at = Array.FindIndex(lines, l => l.StartsWith("0-2 "));
            Assert.True(at >= 0, output.ToString());
            Assert.Contains("solutions 0?", lines[at]);
            var details = lines.Skip(at + 1).TakeWhile(l => l.StartsWith("         ")).ToList();
            Assert.Contains(details, l => l.Contains("did not finish"));
            Assert.DoesNotContain(details, l => l.Contains("no solution"));

            output = new StringWriter();
            Assert.Equal(1, QuillmoreCommandLine.Run(new[] { "solve", "--all", "--content", dir, "--budget", "0.001", "--json" }, output, new StringWriter()));
            var levels = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
            Assert.Equal(9, levels.Count);
            var huge = levels.Single(o => o["level"]!.GetValue<string>() == "0-2");
            Assert.False(huge["finished"]!.GetValue<bool>());
            Assert.False(huge["proven"]!.GetValue<bool>());
            Assert.Equal(1, huge["nodes"]!.GetValue<int>());
            Assert.InRange(huge["gameSeconds"]!.GetValue<double>(), 0.001, StoppedRunSeconds);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDirectory(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public static TheoryData<string, int, int, bool> StopAtCases => new()
    {
        // fixture, stop at, count, proven
        { "solve-switch", 1, 1, false },
        { "solve-switch", 2, 2, false },
        { "solve-switch", 4, 3, true },
        // One solution: asked for two, the search goes through every case and proves it is the only one.
        { "solve-unique", 2, 1, true },
        { "solve-none", 2, 0, true },
    };

    [Theory]
    [MemberData(nameof(StopAtCases))]
    public void TheSearchStopsAsSoonAsItKnowsTheSolutionsItWasAskedFor(string fixture, int stopAt, int count, bool proven)
    {
        var level = SimFixture.Level(fixture);
        var full = LevelSolver.Solve(SimFixture.Worlds, 0, 0, level, new SolveOptions { keep = 100 }, fixture);
        var r = LevelSolver.Solve(SimFixture.Worlds, 0, 0, level, new SolveOptions { stopAt = stopAt, keep = 10 }, fixture);
        Assert.Null(r.error);
        Assert.True(r.finished);
        Assert.Equal(count, r.count);
        Assert.Equal(proven, r.proven);
        Assert.Equal(!proven, r.stoppedAtLimit);
        Assert.Equal(count, r.solutions.Count);
        Assert.All(r.solutions, s => Assert.Null(s.replayError));
        // The solutions it stopped at are among the full search's, and it stopped where it knew them.
        Assert.Subset(full.solutions.Select(s => s.signature).ToHashSet(), r.solutions.Select(s => s.signature).ToHashSet());
        if (!proven) Assert.True(r.nodes < full.nodes, $"stopped at {stopAt} after {r.nodes} launches, the full search took {full.nodes}");
    }

    [Fact]
    public void SolveStopAtOnTheCommandLine()
    {
        var output = new StringWriter();
        int code = QuillmoreCommandLine.Run(new[] { "solve", "--level", SimFixture.LevelPath("solve-switch"), "--stop-at", "2", "--json" }, output, new StringWriter());
        Assert.Equal(0, code);
        var json = JsonNode.Parse(output.ToString())!.AsObject();
        Assert.Equal(2, json["count"]!.GetValue<int>());
        Assert.Equal(2, json["stoppedAt"]!.GetValue<int>());
        Assert.False(json["proven"]!.GetValue<bool>());

        output = new StringWriter();
        Assert.Equal(0, QuillmoreCommandLine.Run(new[] { "solve", "--level", SimFixture.LevelPath("solve-switch"), "--stop-at", "2" }, output, new StringWriter()));
        Assert.Contains("solve-switch.json: solved, at least 2 solutions, stopped there as asked", output.ToString());

        var error = new StringWriter();
        Assert.Equal(2, QuillmoreCommandLine.Run(new[] { "solve", "--level", SimFixture.LevelPath("solve-switch"), "--stop-at", "-1" }, new StringWriter(), error));
        Assert.Contains("--stop-at", error.ToString());
    }

    [Fact]
    public void ACancelledSearchEndsNotFinished()
    {
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        var r = LevelSolver.Solve(SimFixture.Worlds, 0, 0, SimFixture.Level("solve-switch"), new SolveOptions { cancel = cancel.Token }, "switch");
        Assert.False(r.finished);
        Assert.False(r.proven);
    }
}
