using System.Text.Json;
using System.Text.Json.Nodes;
using Quillmore.Game.Solver;

namespace Quillmore.Desktop.Cli;

/// <summary>What <c>quillmore solve</c> was asked to do.</summary>
public sealed record SolveRequest(LevelRef? Level, bool All, int Max, bool Json, double? Budget, int World, string? Doc, string? ContentDir, int StopAt = 0, int? Threads = null);

/// <summary>
/// <c>quillmore solve</c>: searches one level (or, with <c>--all</c>, every shipped level on all cores) and
/// prints the solutions as moves files, their count, whether the count is proven, and the search effort.
/// </summary>
public static class SolveRunner
{
    public static int Run(SolveRequest request, TextWriter output, TextWriter error)
    {
        var content = LoadedContent.Load(request.ContentDir);
        if (!content.Ok)
        {
            error.WriteLine("quillmore: " + content.Error);
            return QuillmoreCommandLine.BadInput;
        }
        // One level's search is spread over every core; with --all the levels themselves are, one thread each.
        var options = new SolveOptions { budgetSeconds = request.Budget ?? SingleBudget, keep = request.Max, stopAt = request.StopAt,
            threads = request.Threads ?? (request.All ? 1 : Environment.ProcessorCount) };
        if (request.All)
        {
            options.budgetSeconds = request.Budget ?? AllBudget(LevelJobs.Of(content.Worlds).Count);
            return RunAll(content, request, options, output, error);
        }

        var lvl = request.Level!.Value;
        Level? file = null;
        int world = lvl.World, level = lvl.Level;
        if (lvl.IsFile)
        {
            try { file = ContentLoader.LoadLevelFile(lvl.File!); }
            catch (ContentException e) { error.WriteLine("quillmore: " + e.Message); return QuillmoreCommandLine.BadInput; }
            if (request.World >= content.Worlds.Length)
            {
                error.WriteLine($"quillmore: there is no world {request.World} (worlds 0 to {content.Worlds.Length - 1})");
                return QuillmoreCommandLine.BadInput;
            }
            world = request.World;
            level = 0;
        }
        else if (content.CheckLevel(lvl) is { } problem)
        {
            error.WriteLine("quillmore: " + problem);
            return QuillmoreCommandLine.BadInput;
        }
        var result = LevelSolver.Solve(content.Worlds, world, level, file, options, lvl.ToString());
        if (request.Json) output.WriteLine(ToJson(result).ToJsonString());
        else WriteText(result, output);
        if (result.error != null) error.WriteLine($"quillmore: {result.level}: {result.error}");
        return ExitCode(result);
    }

    /// <summary>Seconds one level's search may take by default.</summary>
    public const double SingleBudget = 60;
    /// <summary>Seconds every shipped level together may take with <c>--all</c>.</summary>
    public const double AllLevelsBudget = 120;

    /// <summary>
    /// A level's share of the two minutes that every level together may take, on this machine's cores: however
    /// many levels cannot be finished, the whole run stays within the budget (between 5 and 60 s a level).
    /// </summary>
    public static double AllBudget(int levels) =>
        Math.Clamp(AllLevelsBudget * Environment.ProcessorCount / Math.Max(1, levels) * 0.9, 5, SingleBudget);

    static int ExitCode(SolveResult r) => r.error == null && r.finished && r.count > 0 ? QuillmoreCommandLine.Ok : QuillmoreCommandLine.Failed;

    /// <summary>Every shipped level, several at once; results come out in level order.</summary>
    static int RunAll(LoadedContent content, SolveRequest request, SolveOptions options, TextWriter output, TextWriter error)
    {
        // With --json the output holds nothing but the levels' lines: the progress goes to the error stream.
        var progress = request.Json
            ? new Progress(error, ReferenceEquals(error, Console.Error) && !Console.IsErrorRedirected)
            : new Progress(output, ReferenceEquals(output, Console.Out) && !Console.IsOutputRedirected);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var results = LevelJobs.Run(content.Worlds, "solve", progress,
            (w, l) => LevelSolver.Solve(content.Worlds, w, l, null, options, $"{w}-{l}"),
            r => output.WriteLine(request.Json ? ToJson(r).ToJsonString() : Line(r)));
        int failed = results.Count(r => ExitCode(r) != QuillmoreCommandLine.Ok);
        if (!request.Json)
            output.WriteLine($"{results.Length} levels in {QuillmoreCommandLine.Format(clock.Elapsed.TotalSeconds, "0.0")} s on {Environment.ProcessorCount} cores: " +
                             $"{results.Count(r => r.count > 0)} solved, {results.Count(r => !r.finished)} not finished, {results.Count(r => r.finished && r.count == 0)} without a solution, " +
                             $"{results.Count(r => r.proven)} counts proven, {results.Sum(r => r.nodes)} launches");
        if (request.Doc != null)
        {
            try
            {
                File.WriteAllText(request.Doc, LevelsDoc.Write(content.Worlds, results));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error.WriteLine($"quillmore: {request.Doc}: {e.Message}");
                return QuillmoreCommandLine.BadInput;
            }
        }
        foreach (var r in results)
            if (r.error != null) error.WriteLine($"quillmore: {r.level}: {r.error}");
        return failed == 0 ? QuillmoreCommandLine.Ok : QuillmoreCommandLine.Failed;
    }

    public static JsonObject ToJson(SolveResult r)
    {
        var solutions = new JsonArray();
        foreach (var s in r.solutions) solutions.Add((JsonNode)SolutionReplay.Moves(s.moves));
        var o = new JsonObject
        {
            ["level"] = r.level,
            ["solutions"] = solutions,
            ["count"] = r.count,
            ["proven"] = r.proven,
            ["nodes"] = r.nodes,
            ["seconds"] = Math.Round(r.seconds, 3),
            ["gameSeconds"] = Math.Round(r.gameSeconds, 3),
            ["finished"] = r.finished,
            ["builds"] = r.builds,
        };
        o["threads"] = r.threads;
        o["rulesLaunches"] = r.fastRuns;
        o["gameLaunches"] = r.gameRuns;
        if (r.stoppedAtLimit) o["stoppedAt"] = r.count;
        if (r.countCapped) o["countCapped"] = true;
        if (r.cutShort > 0) o["cutShort"] = r.cutShort;
        if (r.error != null) o["error"] = r.error;
        return o;
    }

    /// <summary>One line per level: its verdict, count and effort.</summary>
    public static string Line(SolveResult r)
    {
        string verdict = r.error != null ? "error" : !r.finished ? "not finished" : r.count == 0 ? "no solution" : "solved";
        string count = r.proven ? $"{r.count}" : $"at least {r.count}";
        string why = r.stoppedAtLimit ? ", stopped there as asked" : r.countCapped ? ", stopped counting at the count limit" : "";
        if (r.cutShort > 0) why += $", {r.cutShort} run{(r.cutShort == 1 ? "" : "s")} cut short by the run limit";
        return $"{r.level}: {verdict}, {count} solution{(r.count == 1 ? "" : "s")}{(r.proven ? " (proven)" : "")}{why}, " +
               $"{r.nodes} launch{(r.nodes == 1 ? "" : "es")}, {QuillmoreCommandLine.Format(r.seconds, "0.00")} s";
    }

    static void WriteText(SolveResult r, TextWriter output)
    {
        output.WriteLine(Line(r));
        for (int i = 0; i < r.solutions.Count; i++)
        {
            output.WriteLine($"solution {i + 1}:");
            output.WriteLine(SolutionReplay.Moves(r.solutions[i].moves).ToJsonString());
        }
    }
}
