using System.Diagnostics;
using Quillmore.Game.Generator;

namespace Quillmore.Desktop.Cli;

/// <summary>
/// The bench's generation times: for each difficulty, puzzles of a few worlds (seeds 1 and 2; 1 for expert), one after
/// another on one core, each with the command's own time limit; the median and slowest times, the candidates
/// tried and the launches played.
/// </summary>
public static class GenerateBench
{
    static readonly int[] Worlds = { 0, 4, 7 };
    /// <summary>Expert puzzles take up to a minute each: the bench makes one seed of them, not two.</summary>
    static long[] Seeds(Difficulty d) => d == Difficulty.expert ? new long[] { 1 } : new long[] { 1, 2 };

    public static void Run(TextWriter output, Progress progress)
    {
        var content = LoadedContent.Load();
        if (!content.Ok)
        {
            output.WriteLine("generation: not measured (the content could not be read)");
            return;
        }
        foreach (var d in Enum.GetValues<Difficulty>())
        {
            var times = new List<double>();
            int failed = 0, attempts = 0;
            long launches = 0;
            int done = 0, total = Worlds.Length * Seeds(d).Length;
            foreach (int w in Worlds)
                foreach (long seed in Seeds(d))
                {
                    progress.Report($"generate {d}", done++, total);
                    var clock = Stopwatch.StartNew();
                    try
                    {
                        var p = PuzzleGenerator.Generate(content.Worlds, w, d, seed, new GenerateOptions { budgetSeconds = GenerateRunner.Budget(d) });
                        attempts += p.attempts;
                        launches += p.launches;
                    }
                    catch (GeneratorFailure) { failed++; }
                    times.Add(clock.Elapsed.TotalSeconds);
                }
            progress.Done();
            times.Sort();
            double median = times[times.Count / 2];
            output.WriteLine($"generation, {d}: median {QuillmoreCommandLine.Format(median, "0.00")} s, slowest {QuillmoreCommandLine.Format(times[^1], "0.00")} s " +
                             $"(worlds {string.Join(", ", Worlds)}, {(Seeds(d).Length == 1 ? "seed" : "seeds")} {string.Join(" and ", Seeds(d))}, one core; {times.Count - failed} of {times.Count} made within {GenerateRunner.Budget(d):0} s, " +
                             $"{attempts} candidates, {launches} launches)");
        }
    }
}
