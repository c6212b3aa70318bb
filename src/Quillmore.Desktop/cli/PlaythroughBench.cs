/*
 * Measures a full playthrough by starting this program's probe as a child process and turning the
 * text it prints into report lines. Run reads the child's output line by line, using it for a live
 * count of levels won, and keeps every line until the child has exited. Parse then folds those
 * lines into one PlaythroughFigures, and Report formats that object without any further input from
 * the process beyond its wall time and exit code. The link between the two processes is plain
 * text, so the first words and word counts matched in Parse must agree with what the probe prints.
 */
using System.Diagnostics;
using System.Globalization;

namespace Quillmore.Desktop.Cli;

/// <summary>
/// <c>quillmore bench --playthrough</c>: every shipped level won by its solution in the window, in a child
/// process of its own (<c>quillmore probe playthrough</c>), and its figures: the wall time, the levels won,
/// the progress keys at the end, the peak resident memory and the resident memory after each world, and
/// the first frames of every screen start against the 61 fps budget.
/// </summary>
public static class PlaythroughBench
{
    /// <summary>How many of the slowest screen starts are named.</summary>
    const int Worst = 5;

    public static void Run(TextWriter output)
    {
        var psi = StartupBench.ChildStart();
        psi.ArgumentList.Add(StartupProbe.CommandName);
        psi.ArgumentList.Add("playthrough");
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        // Started before the child, so the reported wall time includes process start-up as well as
        // the solution reading and the play that the probe times itself.
        var clock = Stopwatch.StartNew();
        using var child = Process.Start(psi);
        if (child == null)
        {
            output.WriteLine("playthrough in the window: could not be measured (the probe did not start)");
            return;
        }
        // Error text is read and dropped: with the stream redirected but not drained, a child that
        // writes a lot to it would fill the pipe and block.
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        var progress = new Progress(output, ReferenceEquals(output, Console.Out) && !Console.IsOutputRedirected);
        var lines = new List<string>();
        int won = 0, total = 0;
        // ReadLine returns null once the child's output is closed, so all of it is consumed before
        // the wait for exit below; waiting first could deadlock on a full pipe.
        while (child.StandardOutput.ReadLine() is { } line)
        {
            lines.Add(line);
            // Parsing this one line alone gives the total for the progress display; until it
            // arrives, total is 0.
            if (line.StartsWith("solutions-read ", StringComparison.Ordinal)) total = PlaythroughFigures.Parse(new[] { line }).LevelCount;
            // The closing summary also starts with "won ", as in "won 40 of 40"; excluding " of "
            // keeps it from being counted as one more level.
            if (line.StartsWith("won ", StringComparison.Ordinal) && !line.Contains(" of ", StringComparison.Ordinal))
                progress.Report("playthrough in the window, levels won", ++won, total);
        }
        child.WaitForExit();
        progress.Done();
        foreach (var l in Report(PlaythroughFigures.Parse(lines), clock.Elapsed.TotalSeconds, child.ExitCode)) output.WriteLine(l);
    }

    /// <summary>The bench's lines for what the probe reported.</summary>
    public static List<string> Report(PlaythroughFigures f, double wallSeconds, int exitCode)
    {
        var r = new List<string>();
        // Zero means that no line gave a readable, non-zero level count, so there is nothing to
        // measure against and only the exit code and any failure text are reported.
        if (f.LevelCount == 0)
        {
            r.Add($"playthrough in the window: could not be measured (exit {exitCode}{(f.Failure != null ? ": " + f.Failure : "")})");
            return r;
        }
        r.Add($"playthrough in the window: {f.LevelsWon} of {f.LevelCount} levels won in {S(wallSeconds)} s of wall time " +
              $"(the playthrough itself {S(f.PlaySeconds)} s at 61 fps, after {S(f.SolutionSeconds)} s reading the solutions; target {f.LevelCount} of {f.LevelCount})");
        if (f.Failure != null) r.Add("  it stopped: " + f.Failure);
        r.Add("  progress keys at the end: " + (f.ProgressProblems == null ? "as a player's would be" : "NOT as a player's: " + f.ProgressProblems));
        r.Add($"  peak resident memory (VmHWM): {MiB(f.PeakBytes)} MiB");
        if (f.WorldResident.Count > 0)
        {
            var after = string.Join(" ", f.WorldResident.Select(m => MiB(m)));
            // Growth is taken from the second world, leaving the first world's figure out, and
            // needs at least three worlds. Resident sizes of 90, 100 and 103.5 MiB give "+3.5".
            string growth = f.WorldResident.Count >= 3 ? $"; from the second world to the last {Signed(f.WorldResident[^1] - f.WorldResident[1])} MiB" : "";
            r.Add($"  resident memory after each world, after a collection: {after} MiB{growth} (target flat)");
        }
        var starts = f.Starts;
        // Returning here also guarantees that MaxBy below has an element to return, which its
        // null-forgiving mark relies on.
        if (starts.Count == 0) return r;
        int levels = starts.Count(s => s.Kind == "level");
        int over = starts.Sum(s => s.Over);
        var longest = starts.MaxBy(s => s.Longest)!;
        r.Add($"  first {WindowPlaythrough.FirstFrames} frames of each of {starts.Count} screen starts ({levels} levels, {starts.Count(s => s.Kind == "level-select")} level selects, " +
              $"{starts.Count(s => s.Kind == "world-complete")} world-complete panels): longest {Ms(longest.Longest)} ms ({longest.Name}); " +
              $"{over} frames over {Ms(WindowPlaythrough.BudgetMilliseconds)} ms (one and a half times the 16.4 ms of 61 fps, the first-frames probe's tolerance) " +
              $"in {starts.Count(s => s.Over > 0)} starts (target 0)");
        r.Add($"  slowest starts (the frame within the start; the processor time the main thread used in it; its time in the playthrough's own calls " +
              "into the game, the game's step, the drawing; methods compiled and their time, collections of generations 0/1/2, bytes allocated):");
        foreach (var s in starts.OrderByDescending(s => s.Longest).Take(Worst))
            r.Add($"    {s.Name}: longest {Ms(s.Longest)} ms, {s.Over} over; {s.Detail}");
        // With more than Worst starts over budget, the detailed list above cannot hold them all,
        // so each is named here in the order the probe printed them, not by slowness.
        var slow = starts.Where(s => s.Over > 0).ToList();
        if (slow.Count > Worst)
            r.Add("  every start with frames over: " + string.Join(", ", slow.Select(s => $"{s.Name} {Ms(s.Longest)} ms")));
        return r;
    }

    /// <summary>
    /// The helpers format with the invariant culture, so the report has a decimal point whatever
    /// the user's locale.
    /// </summary>
    static string S(double s) => s.ToString("0.0", CultureInfo.InvariantCulture);
    static string Ms(double ms) => ms.ToString("0.0", CultureInfo.InvariantCulture);
    static string MiB(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);
    /// <summary>
    /// Only the plus sign is added here, since a negative number already formats with its minus.
    /// </summary>
    static string Signed(long bytes) => (bytes >= 0 ? "+" : "") + MiB(bytes);
}

/// <summary>One timed screen start as the probe reported it.</summary>
public sealed record ScreenStart(string Kind, string Name, int Frames, double Longest, int Over, string Detail);

/// <summary>What <c>quillmore probe playthrough</c> printed, read back.</summary>
public sealed class PlaythroughFigures
{
    public int LevelsWon, LevelCount;
    public double PlaySeconds, SolutionSeconds;
    public long PeakBytes;
    /// <summary>
    /// Holds the first failure line's text; later ones do not replace it.
    /// </summary>
    public string? Failure;
    /// <summary>Null when every progress key was as a player's would be.</summary>
    public string? ProgressProblems = "not reported";
    /// <summary>
    /// Kept in the order printed. The world number on the line is not stored, so Report takes index
    /// 1 to be the second world.
    /// </summary>
    public readonly List<long> WorldResident = new();
    public readonly List<ScreenStart> Starts = new();

    /// <summary>
    /// Lines with an unknown first word, or a known one with the wrong word count, are skipped.
    /// This is how per-level "won" lines pass through while "won N of M" sets the totals.
    /// </summary>
    public static PlaythroughFigures Parse(IEnumerable<string> lines)
    {
        var f = new PlaythroughFigures();
        foreach (var line in lines)
        {
            var words = line.Split(' ');
            switch (words[0])
            {
                case "won" when words.Length == 4 && words[2] == "of":
                    f.LevelsWon = Int(words[1]);
                    f.LevelCount = Int(words[3]);
                    break;
                case "playthrough-seconds" when words.Length == 2: f.PlaySeconds = Double(words[1]); break;
                // Sets LevelCount early, so a run that stops before its final "won N of M" line
                // still has a total to report against.
                case "solutions-read" when words.Length == 4 && words[2] == "levels":
                    f.SolutionSeconds = Double(words[1]);
                    f.LevelCount = Int(words[3]);
                    break;
                case "peak-bytes" when words.Length == 2: f.PeakBytes = long.Parse(words[1], CultureInfo.InvariantCulture); break;
                case "failure": f.Failure ??= line["failure ".Length..]; break;
                case "progress":
                    // The exact good line clears the problem to null, "progress wrong X" keeps X,
                    // and any other wording is kept whole as a problem. Without a progress line
                    // the initial "not reported" stands, so silence never reads as success.
                    f.ProgressProblems = line == "progress as a player's" ? null : line.StartsWith("progress wrong ", StringComparison.Ordinal) ? line["progress wrong ".Length..] : line;
                    break;
                case "world" when words.Length == 4 && words[2] == "resident-bytes":
                    f.WorldResident.Add(long.Parse(words[3], CultureInfo.InvariantCulture));
                    break;
                case "start":
                    f.Starts.Add(Start(line));
                    break;
            }
        }
        return f;
    }

    /// <summary>"start KIND[/WHERE] frames=N longest=MS over=N DETAIL... | NAME".</summary>
    static ScreenStart Start(string line)
    {
        // The first " | " ends the measurements, so the detail must not contain one, while the
        // name may hold spaces. For "start level/a frames=30 longest=18.2 over=2 gc=0/1/0 | First
        // Steps", the kind is "level", the name "First Steps" and the detail "gc=0/1/0".
        int bar = line.IndexOf(" | ", StringComparison.Ordinal);
        string name = bar >= 0 ? line[(bar + 3)..] : "";
        var words = (bar >= 0 ? line[..bar] : line).Split(' ');
        string kind = words.Length > 1 ? words[1].Split('/')[0] : "";
        // Words without "=" are left out here but stay in the detail. Keys must differ within a
        // line, because ToDictionary throws on a repeat.
        var values = words.Skip(2).Select(w => w.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        string detail = string.Join(" ", words.Skip(2).Where(w => !w.StartsWith("frames=", StringComparison.Ordinal) && !w.StartsWith("longest=", StringComparison.Ordinal) && !w.StartsWith("over=", StringComparison.Ordinal)));
        return new ScreenStart(kind, name, Int(values.GetValueOrDefault("frames", "0")), Double(values.GetValueOrDefault("longest", "0")),
            Int(values.GetValueOrDefault("over", "0")), detail);
    }

    /// <summary>
    /// Unreadable numbers become 0 instead of throwing; for a level count, that leads Report to its
    /// "could not be measured" line.
    /// </summary>
    static int Int(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    static double Double(string s) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
