using System.Diagnostics;
using Quillmore.Desktop.Host;
using Quillmore.Platform;

namespace Quillmore.Desktop.Cli;

/// <summary>
/// <c>quillmore bench</c>: how fast the headless host steps an idle screen, and with <c>--window</c>
/// the window's frame rate, the game logic's time per frame and the garbage collections while drawing.
/// </summary>
public static class Bench
{
    public static int Run(TextWriter output, bool window, float seconds)
    {
        var progress = new Progress(output, ReferenceEquals(output, Console.Out) && !Console.IsOutputRedirected);

        var request = new PlayRequest(new LevelRef(0, 0, null), 0, null, 61, false);
        if (!PlayRunner.TryBuild(request, Console.Error, out var runtime, out var host))
        {
            output.WriteLine("headless idle frames per second: not measured (the content could not be read)");
            return QuillmoreCommandLine.Ok;
        }
        host.RunUntil(() => runtime.Scene.FindObjectOfType<Quillmore.Game.PinballManager>()?.boardState == BoardState.play, 30f);
        double fps = HeadlessFramesPerSecond(runtime, seconds, progress);
        progress.Done();
        output.WriteLine($"headless idle frames per second: {QuillmoreCommandLine.Format(fps, "0")} (game screen, level 0-0 after the slide-in; target 10000)");
        LevelRun(output);
        SolverBench.Run(output);
        SolveAll(output);
        GenerateBench.Run(output, progress);
        EditorVerdict(output);
        TwoBallRun(output);
        UndoOfManyBalls(output);

        if (window)
        {
            var content = LoadedContent.Load();
            Measure(output, "game screen, level 0-0", seconds,
                rt => GameLauncher.Start(rt, content, new LevelRef(0, 0, null), null, playerStores: false));
            Measure(output, "stress board of every shape", seconds, rt => DemoScene.Build(rt, 10, 8, 300));
            DailyAhead(output, content, seconds);
            FirstFrames(output, content);
        }
        return QuillmoreCommandLine.Ok;
    }

    /// <summary>
    /// One level run (plunger release to end of run) headless: the world 0 level with the most board hints,
    /// won by turning its objects as the hints say.
    /// </summary>
    static void LevelRun(TextWriter output)
    {
        var content = LoadedContent.Load();
        if (!content.Ok || content.Worlds.Length == 0 || content.Worlds[0].levels.Length == 0)
        {
            output.WriteLine("headless level run speed: not measured (the content could not be read)");
            return;
        }
        var levels = content.Worlds[0].levels;
        int level = 0;
        for (int i = 1; i < levels.Length; i++)
            if (BoardHints(levels[i]) > BoardHints(levels[level])) level = i;
        var presses = HintPresses(content.Worlds[0].levels[level]);
        var r = Quillmore.Game.Harness.LevelRunBench.Measure(content.Worlds, 0, level, presses);
        output.WriteLine($"headless level run speed: {QuillmoreCommandLine.Format(r.medianFactor, "0")} times real time " +
                         $"(median of {r.samples} runs of level {r.level}, {QuillmoreCommandLine.Format(r.simulatedSeconds, "0.00")} s each; " +
                         $"slowest {QuillmoreCommandLine.Format(r.worstFactor, "0")}; {r.allocatedBytesPerRun / 1024} KiB allocated per run; target 2000)");
    }

    /// <summary>
    /// The same run with two balls on the board: the bench board of the content folder, where the ball
    /// dispenser puts out a second ball early and both roll into the goal.
    /// </summary>
    static void TwoBallRun(TextWriter output)
    {
        var content = LoadedContent.Load();
        string file = Path.Combine(ContentPaths.DefaultContentDir(), "bench", "two-balls.json");
        Level level;
        try
        {
            level = ContentLoader.LoadLevelFile(file);
        }
        catch (Exception e) when (e is ContentException or IOException)
        {
            output.WriteLine("headless level run speed with two balls: not measured (" + e.Message + ")");
            return;
        }
        if (!content.Ok || content.Worlds.Length == 0)
        {
            output.WriteLine("headless level run speed with two balls: not measured (the content could not be read)");
            return;
        }
        var r = Quillmore.Game.Harness.LevelRunBench.Measure(content.Worlds, 0, 0, level, Array.Empty<(int, int)>());
        output.WriteLine($"headless level run speed with two balls: {QuillmoreCommandLine.Format(r.medianFactor, "0")} times real time " +
                         $"(median of {r.samples} runs of the bench board {Path.GetFileName(file)}, {QuillmoreCommandLine.Format(r.simulatedSeconds, "0.00")} s each; " +
                         $"slowest {QuillmoreCommandLine.Format(r.worstFactor, "0")}; {r.allocatedBytesPerRun / 1024} KiB allocated per run; target 2000)");
    }

    /// <summary>The editor on the largest shipped level: how soon after the last edit its verdict stands (target within 1 s).</summary>
    public static void EditorVerdict(TextWriter output)
    {
        var content = LoadedContent.Load();
        if (!content.Ok || content.Worlds.Length == 0)
        {
            output.WriteLine("editor verdict: not measured (the content could not be read)");
            return;
        }
        var r = Quillmore.Game.Editor.EditorBench.Measure(content.Worlds);
        output.WriteLine($"editor verdict on the largest shipped level ({r.level}, {r.width}x{r.height}, {r.pieces} pieces): {r.verdict} " +
                         $"{QuillmoreCommandLine.Format(r.seconds, "0.000")} s after the last edit (target within 1 s); " +
                         $"longest frame meanwhile {QuillmoreCommandLine.Format(r.longestFrameMs, "0.0")} ms");
    }

    /// <summary>Every shipped level solved and its solutions counted, the levels side by side on all cores.</summary>
    static void SolveAll(TextWriter output)
    {
        var content = LoadedContent.Load();
        if (!content.Ok)
        {
            output.WriteLine("solver: not measured (the content could not be read)");
            return;
        }
        var jobs = LevelJobs.Of(content.Worlds);
        var results = new Quillmore.Game.Solver.SolveResult[jobs.Count];
        var clock = Stopwatch.StartNew();
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
            results[i] = Quillmore.Game.Solver.LevelSolver.Solve(content.Worlds, jobs[i].world, jobs[i].level, null,
                new Quillmore.Game.Solver.SolveOptions(), $"{jobs[i].world}-{jobs[i].level}"));
        double seconds = clock.Elapsed.TotalSeconds;
        output.WriteLine($"solver: {jobs.Count} shipped levels solved and counted in {QuillmoreCommandLine.Format(seconds, "0.0")} s on {Environment.ProcessorCount} cores " +
                         $"({results.Count(r => r.proven)} counts proven, {results.Count(r => !r.finished)} not finished, {results.Sum(r => r.nodes)} launches; " +
                         $"slowest {results.MaxBy(r => r.seconds)?.level} in {QuillmoreCommandLine.Format(results.Max(r => r.seconds), "0.00")} s; " +
                         $"peak memory {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MiB; budget 120 s)");
    }

    static int BoardHints(Level l) => l.piecesList.Count > 0 ? -1 : l.hintList.Count(h => h.hintType == HintType.board);

    /// <summary>The presses that turn a level's hinted pop bumpers and flippers to their hinted facings.</summary>
    static List<(int x, int y)> HintPresses(Level level)
    {
        var presses = new List<(int, int)>();
        foreach (var h in level.hintList)
        {
            int x = (int)h.gridLoc.X, y = (int)h.gridLoc.Y;
            var o = level.interactablesArray.FirstOrDefault(i => (int)i.gridLoc.X == x && (int)i.gridLoc.Y == y);
            if (o == null || h.direction == Direction.none) continue;
            int turns = o.interactableType switch
            {
                InteractableType.flipper => Directions.TurnsBetween(o.direction, h.direction),
                InteractableType.pop => o.direction == h.direction ? 0 : 1,
                _ => 0,
            };
            for (int t = 0; t < turns; t++) presses.Add((x, y));
        }
        return presses;
    }

    /// <summary>
    /// The level select while the worker makes the daily puzzles ahead (stores in a fresh temporary folder, so
    /// there is work to do): the frames it keeps, the longest of them, and what the worker had made by the end.
    /// </summary>
    public static void DailyAhead(TextWriter output, LoadedContent content, float seconds)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"quillmore-bench-daily-{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(folder);
            var stats = Measure(output, "level select while the daily puzzles are made ahead", seconds, rt =>
            {
                rt.Save = SaveStore.Open(folder, rt.Notices);
                GameLauncher.Start(rt, content, null, "LevelSelect", playerStores: false);
            });
            if (stats == null) return;
            var frames = stats.LogicMilliseconds.Zip(stats.DrawMilliseconds, (l, d) => l + d).ToList();
            string daily = Path.Combine(folder, "daily");
            int made = Directory.Exists(daily) ? Directory.GetFiles(daily, "*.json").Length : 0;
            output.WriteLine($"  longest frame's logic and drawing: {QuillmoreCommandLine.Format(frames.DefaultIfEmpty(0).Max(), "0.00")} ms; " +
                             $"puzzles made ahead meanwhile: {made} of {Quillmore.Game.Generator.DailyAhead.DaysAfterToday + 1} (today {Quillmore.Game.Generator.DailyPuzzle.DifficultyOn(Quillmore.Game.Generator.DailyPuzzle.Today)})");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static WindowStats? Measure(TextWriter output, string what, float seconds, Action<GameRuntime> start)
    {
        var stats = new WindowStats();
        int code = WindowHost.Run(new WindowOptions { Seconds = seconds + WindowStats.WarmUpFrames / 61f, MeasureFrames = true, DrawCursor = false }, start, stats);
        if (code != 0 || stats.Frames == 0)
        {
            output.WriteLine($"window ({what}): could not be measured (no display?)");
            return null;
        }
        double p99 = Percentile(stats.LogicMilliseconds, 0.99);
        double drawP99 = Percentile(stats.DrawMilliseconds, 0.99);
        output.WriteLine($"window ({what}): {QuillmoreCommandLine.Format(stats.Frames / stats.Seconds, "0.0")} frames per second " +
                         $"at 1280x720 with {stats.LastDrawCount} shapes drawn (target 61)");
        output.WriteLine($"  game logic per frame, 99th percentile: {QuillmoreCommandLine.Format(p99, "0.000")} ms (target under 1 ms)");
        output.WriteLine($"  drawing calls per frame before the buffer swap, 99th percentile: {QuillmoreCommandLine.Format(drawP99, "0.00")} ms");
        output.WriteLine($"  garbage collections after start-up: generation 0: {stats.Gen0Collections}, 1: {stats.Gen1Collections}, 2: {stats.Gen2Collections} (target 0 for 1 and 2)");
        return stats;
    }

    /// <summary>
    /// The longest frames at the start of each screen and level change, in the window: the level select as the
    /// game opens, the largest level, its win with the next level sliding in, back to the level select, level 0-0.
    /// Each is timed from frame to frame for its first second (two for the win, which slides the next level in).
    /// </summary>
    public static void FirstFrames(TextWriter output, LoadedContent content)
    {
        if (!content.Ok) return;
        var (lw, ll) = StartupProbe.LargestLevel(content.Worlds);
        var phases = new (string what, int frames, Action<GameRuntime> begin)[]
        {
            ("the game opening on the level select", 61, _ => { }),
            ($"the largest level ({lw}-{ll}) from the level select", 61, rt => Quillmore.Game.QuillmoreGame.StartGame(rt, lw, ll)),
            ("its win and the next level sliding in", 122, rt => { if (Manager(rt) is { } pm) pm.StartRoutine(pm.CompleteLevel()); }),
            ("back to the level select", 61, rt => Manager(rt)?.MainMenu()),
            ("level 0-0 from the level select", 61, rt => Quillmore.Game.QuillmoreGame.StartGame(rt, 0, 0)),
        };
        var longest = new double[phases.Length];
        var slow = new int[phases.Length];
        int phase = 0, inPhase = 0;
        long last = 0;
        double budget = 1000.0 / 61 * 1.5;
        int code = WindowHost.Run(new WindowOptions
        {
            DrawCursor = false,
            AfterFrame = (rt, frame) =>
            {
                long now = Stopwatch.GetTimestamp();
                if (last != 0 && inPhase > 0)
                {
                    double ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                    longest[phase] = Math.Max(longest[phase], ms);
                    if (ms > budget) slow[phase]++;
                }
                last = now;
                if (++inPhase <= phases[phase].frames) return false;
                // A quiet half second between phases, so one phase's tail is not counted in the next.
                if (inPhase < phases[phase].frames + 30) return false;
                if (++phase == phases.Length) return true;
                inPhase = 0;
                phases[phase].begin(rt);
                last = Stopwatch.GetTimestamp();
                return false;
            },
        }, rt => GameLauncher.Start(rt, content, null, null, playerStores: false));
        if (code != 0 || phase < phases.Length)
        {
            output.WriteLine("window first frames: could not be measured (no display?)");
            return;
        }
        output.WriteLine($"window first frames (longest frame of each start, frames over {QuillmoreCommandLine.Format(budget, "0.0")} ms; target every frame within the 61 fps budget):");
        for (int i = 0; i < phases.Length; i++)
            output.WriteLine($"  {phases[i].what}: longest {QuillmoreCommandLine.Format(longest[i], "0.0")} ms, {slow[i]} frames over");
    }

    static Quillmore.Game.PinballManager? Manager(GameRuntime rt) => rt.Scene.FindObjectOfType<Quillmore.Game.PinballManager>();

    /// <summary>
    /// A run of thousands of dispensed balls and its undo, headless, on two boards, the second with twice the balls of
    /// the first: the time of each grows with the number of balls, not its square. A column of dispenser switches
    /// under the plunger's ball and a row of dispensers, each putting out a ball at every switch.
    /// </summary>
    static void UndoOfManyBalls(TextWriter output)
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillmore-bench-undo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var parts = new List<string>();
            foreach (int rows in new[] { 33, 64 })
            {
                var level = Path.Combine(dir, $"balls-{rows}.json");
                File.WriteAllText(level, ManyBallsBoard(64, rows));
                // The quickest of three plays each: the undo is what the second takes beyond the first.
                int balls = 0;
                double launch = Enumerable.Range(0, 3).Min(_ => TimedPlay(dir, level, """[{"do":"launch"}]""", out balls));
                double both = Enumerable.Range(0, 3).Min(_ => TimedPlay(dir, level, """[{"do":"launch"},{"do":"undo"}]""", out _));
                parts.Add($"{balls} balls: launch {QuillmoreCommandLine.Format(launch, "0.00")} s, undo {QuillmoreCommandLine.Format(Math.Max(0, both - launch), "0.000")} s");
            }
            output.WriteLine("headless run of many dispensed balls and its undo: " + string.Join("; ", parts) +
                             " (twice the balls should take about twice the time)");
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    static string ManyBallsBoard(int width, int height)
    {
        var cells = Enumerable.Range(0, height).Select(r => "\"" + (r == height - 1 ? "S" : ".") + new string('.', width - 1) + "\"");
        var objects = Enumerable.Range(1, height - 2).Select(r => $"{{\"type\":\"dispenserSwitch\",\"at\":[0,{r}]}}")
            .Concat(Enumerable.Range(2, width - 2).Select(c => $"{{\"type\":\"dispenser\",\"at\":[{c},{height - 1}],\"direction\":\"north\"}}"));
        return $"{{\"gridSize\":[{width},{height}],\"ballCount\":1,\"cells\":[{string.Join(",", cells)}],\"interactables\":[{string.Join(",", objects)}]}}";
    }

    /// <summary>Seconds one play of the moves takes, start to report; <paramref name="balls"/> is how many balls its first run had.</summary>
    static double TimedPlay(string dir, string level, string moves, out int balls)
    {
        var movesPath = Path.Combine(dir, "moves.json");
        File.WriteAllText(movesPath, moves);
        var output = new StringWriter();
        var clock = Stopwatch.StartNew();
        new Quillmore.Game.Harness.PlayCommand().Run(["--level", level, "--moves", movesPath], output, TextWriter.Null);
        double seconds = clock.Elapsed.TotalSeconds;
        balls = 0;
        try
        {
            var report = System.Text.Json.Nodes.JsonNode.Parse(output.ToString());
            balls = report?["runs"]?.AsArray().FirstOrDefault()?["balls"]?.AsArray().Count ?? 0;
        }
        catch (System.Text.Json.JsonException)
        {
        }
        return seconds;
    }

    /// <summary>The value below which a share <paramref name="q"/> of the samples lie.</summary>
    public static double Percentile(IReadOnlyList<double> samples, double q)
    {
        if (samples.Count == 0) return 0;
        var sorted = samples.Order().ToList();
        int i = (int)Math.Ceiling(sorted.Count * q) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }

    /// <summary>Frames per second of wall time that the headless host steps, after a short warm-up.</summary>
    public static double HeadlessFramesPerSecond(GameRuntime runtime, float seconds, Progress? progress = null)
    {
        var host = new HeadlessHost(runtime);
        // Warm up for a second of wall time so the measured frames run the fully compiled code, also on one core.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.0) { host.Step(64); Thread.Sleep(1); }
        long frames = 0;
        var clock = Stopwatch.StartNew();
        double next = 0.25;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            host.Step(64);
            frames += 64;
            if (progress != null && clock.Elapsed.TotalSeconds >= next)
            {
                progress.Report("headless", (int)(clock.Elapsed.TotalSeconds * 100), (int)(seconds * 100));
                next += 0.25;
            }
        }
        return frames / clock.Elapsed.TotalSeconds;
    }
}
