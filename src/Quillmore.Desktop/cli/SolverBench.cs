using System.Diagnostics;
using Quillmore.Game.Solver;

namespace Quillmore.Desktop.Cli;

/// <summary>
/// The solver's figures for <c>quillmore bench</c>: launches per second on one core, by the rules alone and in the
/// game; the open boards' times on one thread and on every core, and the threads' speed-up; the corridor; and the
/// memory of searches on the largest boards the loader takes.
/// </summary>
public static class SolverBench
{
    public static void Run(TextWriter output)
    {
        var content = LoadedContent.Load();
        if (!content.Ok || content.Worlds.Length == 0)
        {
            output.WriteLine("solver: not measured (the content could not be read)");
            return;
        }
        var worlds = content.Worlds;
        int cores = Environment.ProcessorCount;

        // Launches a second on one core, the same search played both ways for the same few seconds.
        var open = Board("solver-open.json", output);
        double oneThreadRate = 0;
        if (open != null)
        {
            var rules = Solve(worlds, open, "solver-open.json", new SolveOptions { budgetSeconds = 3 });
            var game = Solve(worlds, open, "solver-open.json", new SolveOptions { budgetSeconds = 3, useRules = false });
            double rulesRate = rules.nodes / rules.seconds, gameRate = game.nodes / game.seconds;
            oneThreadRate = rulesRate;
            output.WriteLine($"solver launches per second on one core (open 7x9 board, 3 s each): {F(rulesRate, "0")} by the rules alone, " +
                             $"{F(gameRate, "0")} played in the game ({F(rulesRate / Math.Max(1, gameRate), "0")} times as many)");
        }

        // The open 6x8 board: proven on one thread and on every core.
        if (Board("solver-open-6x8.json", output) is { } six)
        {
            var one = Solve(worlds, six, "solver-open-6x8.json", new SolveOptions { budgetSeconds = 60 });
            var all = Solve(worlds, six, "solver-open-6x8.json", new SolveOptions { budgetSeconds = 60, threads = cores });
            output.WriteLine($"solver on an open 6x8 board with six pieces: {SolveRunner.Line(one)} on one thread; " +
                             $"{F(all.seconds, "0.00")} s on {cores} threads ({(all.count == one.count && all.proven == one.proven ? "the same count" : "A DIFFERENT COUNT")}), " +
                             $"speed-up {F(one.seconds / Math.Max(1e-9, all.seconds), "0.0")}; target proven within 10 s");
        }

        // The open 7x9 board on every core for ten seconds: proven, or its lower bound and speed.
        if (open != null)
        {
            var r = Solve(worlds, open, "solver-open.json", new SolveOptions { budgetSeconds = 10, threads = cores });
            double rate = r.nodes / r.seconds;
            output.WriteLine($"solver on an open 7x9 board with nine pieces, {cores} threads, 10 s budget: {SolveRunner.Line(r)}; " +
                             $"{F(rate, "0")} launches a second, {F(rate / Math.Max(1, oneThreadRate), "0.0")} times one thread's");
        }

        if (Board("solver-corridor.json", output) is { } corridor)
            output.WriteLine($"solver on a 7x9 corridor with nine pieces and a single solution: {SolveRunner.Line(Solve(worlds, corridor, "solver-corridor.json", new SolveOptions()))}");

        // Memory on the largest boards: an open 64x64 board searched by the rules, and 64x64 belt rings with 64 balls
        // played in the game; each for a few seconds, then the memory left once the search has ended.
        foreach (var (name, what) in new[] { ("solver-largest-open.json", "an open 64x64 board with nine pieces"), ("solver-largest-rings.json", "64x64 belt rings with 64 balls") })
        {
            if (Board(name, output) is not { } level) continue;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long before = GC.GetTotalMemory(true);
            var process = Process.GetCurrentProcess();
            process.Refresh();
            long peakBefore = process.PeakWorkingSet64;
            var r = Solve(worlds, level, name, new SolveOptions { budgetSeconds = 5 });
            process.Refresh();
            long grown = Math.Max(0, process.PeakWorkingSet64 - peakBefore);
            long left = GC.GetTotalMemory(true) - before;
            output.WriteLine($"solver on {what}, 5 s budget: {SolveRunner.Line(r)}; peak memory grew by {grown >> 20} MiB, " +
                             $"{Math.Max(0, left) >> 20} MiB left once it ended (bound: {SolveOptions.SignatureCharsLimit >> 19} MiB of solution codes, " +
                             "one launch's cells for each piece and board object the search has set, one game screen a thread)");
        }
    }

    static SolveResult Solve(World[] worlds, Level level, string name, SolveOptions options) => LevelSolver.Solve(worlds, 0, 0, level, options, name);

    static Level? Board(string name, TextWriter output)
    {
        string file = Path.Combine(ContentPaths.DefaultContentDir(), "bench", name);
        try
        {
            return ContentLoader.LoadLevelFile(file);
        }
        catch (Exception e) when (e is ContentException or IOException)
        {
            output.WriteLine($"solver on {name}: not measured ({e.Message})");
            return null;
        }
    }

    static string F(double v, string format) => QuillmoreCommandLine.Format(v, format);
}
