/*
 * Turns the checks of all levels into a report and an exit code. Run hands each level to
 * LevelVerifier.Check through LevelJobs, with Write as the callback that prints a level's verdict.
 * Once the checks are back, Run adds the problems that concern a whole world or the world list,
 * and WriteTable sums up the same array by world.
 */
using Quillmore.Game.Solver;

namespace Quillmore.Desktop.Cli;

/// <summary>
/// <c>quillmore verify</c>: loads every world and level (a file that breaks the format is refused with its
/// file, level and field: exit 2), checks the world list, then each level on all cores
/// (<see cref="LevelVerifier"/>), and prints one line per level and a table per world.
/// </summary>
public static class VerifyRunner
{
    /// <summary>Worlds the game expects: 0 to 10 and the bonus world 11.</summary>
    public const int Worlds = 12;

    /// <summary>
    /// Content that fails to load ends the run at once with BadInput; later findings are collected,
    /// so the whole report is printed before Failed is returned.
    /// </summary>
    public static int Run(string? contentDir, double budget, TextWriter output, TextWriter error)
    {
        var content = LoadedContent.Load(contentDir);
        if (!content.Ok)
        {
            error.WriteLine("quillmore: " + content.Error);
            return QuillmoreCommandLine.BadInput;
        }
        var worlds = content.Worlds;
        var progress = new Progress(output, ReferenceEquals(output, Console.Out) && !Console.IsOutputRedirected);
        var checks = LevelJobs.Run(worlds, "verify", progress,
            (w, l) => LevelVerifier.Check(worlds, w, l, budget),
            c => Write(c, worlds, output));

        var contentProblems = new List<string>();
        if (worlds.Length != Worlds) contentProblems.Add($"the content holds {worlds.Length} world{(worlds.Length == 1 ? "" : "s")}; the game expects {Worlds} (0 to {Worlds - 1})");
        // Pace is judged over a world's levels together, so it has to wait until their checks are
        // done.
        for (int w = 0; w < worlds.Length; w++)
            contentProblems.AddRange(LevelVerifier.CheckPace(w, checks.Where(c => c.worldNum == w).ToList()));
        WriteTable(worlds, checks, output);
        foreach (var problem in contentProblems) output.WriteLine("content: " + problem);
        // Flags don't enter here: a level that is Ok but flagged still passes.
        bool ok = contentProblems.Count == 0 && checks.All(c => c.Ok);
        output.WriteLine(ok ? "verify: every world and level passes" : "verify: FAILED");
        return ok ? QuillmoreCommandLine.Ok : QuillmoreCommandLine.Failed;
    }

    static void Write(LevelCheck c, World[] worlds, TextWriter output)
    {
        var level = worlds[c.worldNum].levels[c.levelNum];
        // The limit is tested first, so a count above it prints with > even if the search did not
        // finish. Up to the limit, 3 means a finished search and 3? an unfinished one; a dash
        // means no solve.
        string count = c.solve == null ? "-" : c.solve.count > LevelVerifier.MaxSolutions ? $">{LevelVerifier.MaxSolutions}"
            : c.solve.finished ? c.solve.count.ToString() : $"{c.solve.count}?";
        output.WriteLine($"{c.level,-6} {(c.Ok ? (c.flags.Count > 0 ? "flag" : "ok") : "FAIL"),-4}  {level.Width}x{level.Height}  " +
                         $"{level.piecesList.Count} pieces  {level.hintList.Count} hints  solutions {count}  " +
                         $"{c.solve?.nodes ?? 0} launch{((c.solve?.nodes ?? 0) == 1 ? "" : "es")}  {QuillmoreCommandLine.Format(c.solve?.seconds ?? 0, "0.00")} s");
        foreach (var p in c.problems) output.WriteLine("         - " + p);
        foreach (var f in c.flags) output.WriteLine("         ? " + f);
    }

    static void WriteTable(World[] worlds, LevelCheck[] checks, TextWriter output)
    {
        output.WriteLine();
        output.WriteLine("world  name                  levels  pass  fail  flagged  launches");
        for (int w = 0; w < worlds.Length; w++)
        {
            var mine = checks.Where(c => c.worldNum == w).ToList();
            // A flagged level is also counted under pass or fail, so the three columns may add up
            // to more than the levels.
            output.WriteLine($"{w,5}  {Shorten(worlds[w].name, 20),-20}  {mine.Count,6}  {mine.Count(c => c.Ok),4}  {mine.Count(c => !c.Ok),4}  " +
                             $"{mine.Count(c => c.flags.Count > 0),7}  {mine.Sum(c => c.solve?.nodes ?? 0),8}");
        }
        output.WriteLine($"  all  {"",-20}  {checks.Length,6}  {checks.Count(c => c.Ok),4}  {checks.Count(c => !c.Ok),4}  " +
                         $"{checks.Count(c => c.flags.Count > 0),7}  {checks.Sum(c => c.solve?.nodes ?? 0),8}");
    }

    /// <summary>
    /// The ellipsis counts towards n: a name of 25 characters cut to 20 keeps 19 and the mark, so
    /// the table's columns stay aligned.
    /// </summary>
    static string Shorten(string s, int n) => s.Length <= n ? s : s[..(n - 1)] + "…";
}
