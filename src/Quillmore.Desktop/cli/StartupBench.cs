using System.Diagnostics;
using System.Globalization;

namespace Quillmore.Desktop.Cli;

/// <summary>
/// <c>quillmore bench --startup</c> and <c>--memory</c>: the game's first drawn frame against a bare Raylib
/// window's, each started as a fresh process side by side in the same run, and the game's resident memory
/// in play and across a hundred level changes against the bare window's.
/// </summary>
public static class StartupBench
{
    const int Rounds = 11;

    public static void Startup(TextWriter output)
    {
        var data = Path.Combine(Path.GetTempPath(), "quillmore-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var bare = new List<Stamps>();
            var game = new List<Stamps>();
            var fresh = new List<Stamps>();
            // Alternate, so a busy moment of the machine falls on both alike. The first game start of each
            // round finds no save (the keys are made and written), the others find the save it left.
            for (int i = 0; i < Rounds; i++)
            {
                var dir = Path.Combine(data, i.ToString(CultureInfo.InvariantCulture));
                bare.Add(TimeToFirstFrame("bare", dir));
                fresh.Add(TimeToFirstFrame("game", dir));
                game.Add(TimeToFirstFrame("game", dir));
            }
            if (bare.Concat(game).Concat(fresh).Any(t => double.IsNaN(t.Window) || double.IsNaN(t.Drawn)))
            {
                output.WriteLine("start-up: could not be measured (no display?)");
                return;
            }
            double b = Median(bare, t => t.Window), g = Median(game, t => t.Window), f = Median(fresh, t => t.Window);
            output.WriteLine($"start-up to the window's first frame on screen, median of {Rounds} fresh processes each: bare Raylib window {Ms(b)} ms, " +
                             $"game {Ms(g)} ms ({Ms(f)} ms on a first start that creates the save)");
            output.WriteLine($"start-up ratio game / bare window: {F(g / b)} ({F(f / b)} on a first start; target at most 1.1)");
            double bd = Median(bare, t => t.Drawn), gd = Median(game, t => t.Drawn), fd = Median(fresh, t => t.Drawn);
            output.WriteLine($"  the first frame each drew itself: bare window {Ms(bd)} ms (a cleared window), game {Ms(gd)} ms (its first screen; " +
                             $"{Ms(fd)} ms on a first start), {Ms(gd - g)} ms after its window");
        }
        finally
        {
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }

    public static void Memory(TextWriter output)
    {
        var bare = Probe("bare-memory", null);
        var play = Probe("play-memory", null);
        var changes = Probe("level-changes", null);
        if (bare == null || play == null || changes == null)
        {
            output.WriteLine("memory: could not be measured (no display?)");
            return;
        }
        long bareBytes = Number(bare, "peak-bytes");
        long playBytes = Number(play, "peak-bytes");
        var level = Word(play, "level");
        output.WriteLine($"peak resident memory: bare Raylib window {MiB(bareBytes)} MiB, game in play on the largest level ({level}) {MiB(playBytes)} MiB: " +
                         $"{MiB(playBytes - bareBytes)} MiB above the bare window (target at most 60)");
        // These parts are read when the child reports, while the line above is a peak, so they
        // need not add up to it.
        output.WriteLine($"  where it goes, in play against the bare window: anonymous {MiB(long.Parse(Word(play, "rss-anon"), CultureInfo.InvariantCulture))} MiB against {MiB(long.Parse(Word(bare, "rss-anon"), CultureInfo.InvariantCulture))}, " +
                         $"mapped files (libraries, the software renderer) {MiB(long.Parse(Word(play, "rss-file"), CultureInfo.InvariantCulture))} MiB against {MiB(long.Parse(Word(bare, "rss-file"), CultureInfo.InvariantCulture))}");
        var held = Line(play, "holdings").Split(' ');
        if (held.Length >= 8)
            output.WriteLine($"  the window holds {held[1]} textures ({MiB(long.Parse(held[2], CultureInfo.InvariantCulture))} MiB), font atlases {held[4]} (file:glyphs:size), " +
                             $"{held[6]} sounds ({MiB(long.Parse(held[7], CultureInfo.InvariantCulture))} MiB); managed heap live {MiB(Number(play, "managed-live"))} MiB after a collection");
        // Without a sound device the game renders no music and no sounds, so the figure leaves them out.
        output.WriteLine(Word(play, "device") == "open"
            ? $"  sound device open: {Word(play, "sounds")} sounds and {Word(play, "streams")} music stream playing are counted"
            : "  no sound device: the game ran silently, so its music and sounds (a few MiB with a device) are not in this figure");
        // The child samples before the first change and then after every tenth, 11 values in all,
        // so index 1 is the 10th change and the last is the 100th. Starting at index 1 keeps the
        // first loads out of the growth.
        var samples = Line(changes, "resident-bytes").Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(long.Parse).ToArray();
        if (samples.Length >= 3)
        {
            output.WriteLine($"resident memory across 100 level changes (every 10th, after a collection): {string.Join(" ", samples.Select(MiB))} MiB; " +
                             $"growth from the 10th to the 100th change {MiB(samples[^1] - samples[1])} MiB (target none)");
        }
    }

    /// <summary>Milliseconds from starting a probe process to its window's first frame and to the first frame it drew itself (NaN when not said).</summary>
    readonly record struct Stamps(double Window, double Drawn);

    static Stamps TimeToFirstFrame(string mode, string dataDir)
    {
        double window = double.NaN, drawn = double.NaN;
        var clock = new Stopwatch();
        var lines = Probe(mode, dataDir, clock, (line, ms) =>
        {
            if (line == StartupProbe.WindowOpenLine) window = ms;
            if (line == StartupProbe.FirstFrameLine) drawn = ms;
            return line == StartupProbe.FirstFrameLine;
        });
        return lines == null ? new Stamps(double.NaN, double.NaN) : new Stamps(window, drawn);
    }

    /// <summary>Runs the probe as its own process; its output lines (null when it failed).</summary>
    /// <param name="seen">Told each line and the milliseconds since the process was started; returning true stops the reading.</param>
    static List<string>? Probe(string mode, string? dataDir, Stopwatch? clock = null, Func<string, double, bool>? seen = null)
    {
        var psi = ChildStart();
        psi.ArgumentList.Add(StartupProbe.CommandName);
        psi.ArgumentList.Add(mode);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.Environment["QUILLMORE_DATA_DIR"] = dataDir ?? Path.Combine(Path.GetTempPath(), "quillmore-bench-unused");
        clock?.Restart();
        using var child = Process.Start(psi);
        if (child == null) return null;
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        var lines = new List<string>();
        bool stopped = false;
        while (child.StandardOutput.ReadLine() is { } line)
        {
            lines.Add(line);
            if (seen != null && seen(line, clock?.Elapsed.TotalMilliseconds ?? 0))
            {
                stopped = true;
                break;
            }
        }
        child.WaitForExit();
        return child.ExitCode == 0 && (seen == null || stopped) ? lines : null;
    }

    /// <summary>This same program started again: the executable itself, or dotnet with this assembly.</summary>
    internal static ProcessStartInfo ChildStart()
    {
        // With an unknown process path, the fallback name also meets the test below, so the
        // assembly is still passed. It has to be the first argument, and Probe adds the command
        // after it: dotnet quillmore.dll probe bare, or quillmore probe bare.
        var exe = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "quillmore.dll"));
        return psi;
    }

    static string Line(List<string> lines, string key) => lines.FirstOrDefault(l => l.StartsWith(key + " ", StringComparison.Ordinal))?[(key.Length + 1)..] ?? "";
    /// <summary>
    /// Takes the first number after the key: peak-bytes 1048576 level 2-5 gives 1048576. The line
    /// must be there, since parsing an empty string throws.
    /// </summary>
    static long Number(List<string> lines, string key) => long.Parse(Line(lines, key).Split(' ')[0], CultureInfo.InvariantCulture);
    /// <summary>
    /// Finds a key anywhere in a line, which Line can't do: in rss-anon 4096 rss-file 8192 the key
    /// rss-file gives 8192. A key with nothing after it is passed over, and one not found gives a
    /// question mark.
    /// </summary>
    static string Word(List<string> lines, string key)
    {
        foreach (var l in lines)
        {
            var parts = l.Split(' ');
            int i = Array.IndexOf(parts, key);
            if (i >= 0 && i + 1 < parts.Length) return parts[i + 1];
        }
        return "?";
    }

    static double Median<T>(List<T> items, Func<T, double> of)
    {
        var s = items.Select(of).Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    static string Ms(double ms) => ms.ToString("0", CultureInfo.InvariantCulture);
    static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
    static string MiB(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);
}
