using System.Diagnostics;
using System.Globalization;
using Quillmore.Desktop.Host;
using Quillmore.Game;
using Quillmore.Platform;
using Raylib_cs;

namespace Quillmore.Desktop.Cli;

/// <summary>
/// The child side of <c>quillmore bench --startup</c> and <c>--memory</c> (a hidden command): one process
/// that opens a bare window or the game, reports when its first frame is on screen or how much memory it
/// holds, and closes. Run as its own process so start-up is measured from nothing, the way a player starts it.
/// </summary>
public static class StartupProbe
{
    public const string CommandName = "probe";

    /// <summary>Modes: bare (an empty window), game (the game as a player starts it), bare-memory, play-memory, level-changes, first-frames, playthrough.</summary>
    public static readonly string[] Modes = { "bare", "game", "bare-memory", "play-memory", "level-changes", "first-frames", "playthrough" };

    public static int Run(string mode, TextWriter output)
    {
        switch (mode)
        {
            case "bare":
                // Said as soon as each is out, as the game says them, not after the window has closed.
                Bare(frames: 1, afterOpen: () => Say(output, WindowOpenLine), afterFirst: () => Say(output, FirstFrameLine));
                return QuillmoreCommandLine.Ok;
            case "first-frames":
                Bench.FirstFrames(output, LoadedContent.Load());
                return QuillmoreCommandLine.Ok;
            case "playthrough":
                return WindowPlaythrough.Run(output);
            case "bare-memory":
                Bare(frames: 120);
                output.WriteLine($"peak-bytes {PeakResident()}");
                output.WriteLine($"rss-anon {StatusBytes("RssAnon:")} rss-file {StatusBytes("RssFile:")}");
                return QuillmoreCommandLine.Ok;
            case "game":
                // Exactly the way the game starts with no arguments.
                return GameLauncher.RunWindow(null, new WindowOptions
                {
                    AfterWindowOpen = () => Say(output, WindowOpenLine),
                    AfterFirstFrame = _ =>
                    {
                        Say(output, FirstFrameLine);
                        return true;
                    },
                }, Console.Error);
            case "play-memory":
            {
                var content = LoadedContent.Load();
                var (w, l) = LargestLevel(content.Worlds);
                return WindowHost.Run(new WindowOptions
                {
                    // A few seconds of play: the slide-in, the board lit, a launch and its run.
                    AfterFrame = (rt, frame) =>
                    {
                        if (frame % 10 == 0 && Environment.GetEnvironmentVariable("QM_TRACE") != null) Console.Error.WriteLine($"TRACE {frame} hwm {PeakResident()>>20} rss {Resident()>>20} anon {StatusBytes("RssAnon:")>>20} file {StatusBytes("RssFile:")>>20} alloc {GC.GetTotalAllocatedBytes()>>20} gen0 {GC.CollectionCount(0)}");
                        if (frame == 150) rt.Scene.FindObjectOfType<PinballManager>()?.plunger?.PullPlunger();
                        if (frame == 200) rt.Scene.FindObjectOfType<PinballManager>()?.plunger?.ReleasePlunger();
                        if (frame < 600) return false;
                        output.WriteLine($"peak-bytes {PeakResident()} level {w}-{l}");
                        output.WriteLine($"holdings {WindowHost.Holdings()}");
                        output.WriteLine($"rss-anon {StatusBytes("RssAnon:")} rss-file {StatusBytes("RssFile:")}");
                        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
                        output.WriteLine($"managed-live {GC.GetTotalMemory(true)} committed {GC.GetGCMemoryInfo().TotalCommittedBytes}");
                        return true;
                    },
                }, rt => GameLauncher.Start(rt, content, new LevelRef(w, l, null), null, playerStores: false));
            }
            case "level-changes":
            {
                var content = LoadedContent.Load();
                var worlds = content.Worlds;
                var samples = new List<long>();
                var managed = new List<long>();
                int change = 0;
                return WindowHost.Run(new WindowOptions
                {
                    // Every 20 frames the next change: a level, the level select, a restart; a hundred of them.
                    AfterFrame = (rt, frame) =>
                    {
                        if (frame % 20 != 0) return false;
                        if (change % 10 == 0)
                        {
                            GC.Collect();
                            GC.WaitForPendingFinalizers();
                            GC.Collect();
                            samples.Add(Resident());
                            managed.Add(GC.GetTotalMemory(false));
                        }
                        if (change == 100)
                        {
                            output.WriteLine("resident-bytes " + string.Join(" ", samples.Select(s => s.ToString(CultureInfo.InvariantCulture))));
                            output.WriteLine("managed-bytes " + string.Join(" ", managed.Select(s => s.ToString(CultureInfo.InvariantCulture))));
                            return true;
                        }
                        int w = change % worlds.Length, l = (change / worlds.Length) % worlds[w].levels.Length;
                        switch (change % 4)
                        {
                            case 0: QuillmoreGame.StartGame(rt, w, l); break;
                            case 1: rt.Scene.FindObjectOfType<PinballManager>()?.MainMenu(); break;
                            case 2: QuillmoreGame.StartGame(rt, w, l); break;
                            default: rt.Screens.ReloadCurrent(); break;
                        }
                        change++;
                        return false;
                    },
                }, rt => GameLauncher.Start(rt, content, null, null, playerStores: false));
            }
        }
        return QuillmoreCommandLine.BadInput;
    }

    /// <summary>The line said when the window is open and has shown its first, empty frame.</summary>
    public const string WindowOpenLine = "window-open";
    /// <summary>The line said when the first frame the program drew itself is on screen.</summary>
    public const string FirstFrameLine = "first-frame";

    static void Say(TextWriter output, string line)
    {
        output.WriteLine(line);
        output.Flush();
    }

    /// <summary>A bare Raylib window of the game's size, drawn <paramref name="frames"/> times.</summary>
    static void Bare(int frames, System.Action? afterOpen = null, System.Action? afterFirst = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare");
        afterOpen?.Invoke();
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
            Raylib.EndDrawing();
            if (i == 0) afterFirst?.Invoke();
            // The pace is set after the first frame, so that frame is said when it is out and not a frame's wait later.
            if (i == 0) Raylib.SetTargetFPS(61);
        }
        Raylib.CloseWindow();
    }

    /// <summary>The shipped level with the most cells and objects.</summary>
    public static (int world, int level) LargestLevel(World[] worlds)
    {
        var best = (0, 0);
        int most = -1;
        for (int w = 0; w < worlds.Length; w++)
            for (int l = 0; l < worlds[w].levels.Length; l++)
            {
                var level = worlds[w].levels[l];
                int size = level.Width * level.Height + level.interactablesArray.Length + level.piecesList.Sum(p => p.interactablesArray.Count);
                if (size > most) { most = size; best = (w, l); }
            }
        return best;
    }

    /// <summary>The highest resident memory of this process so far (VmHWM on Linux).</summary>
    internal static long PeakResident() => StatusBytes("VmHWM:") ?? Process.GetCurrentProcess().PeakWorkingSet64;

    /// <summary>The resident memory of this process now.</summary>
    internal static long Resident() => StatusBytes("VmRSS:") ?? Process.GetCurrentProcess().WorkingSet64;

    static long? StatusBytes(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return long.Parse(line[field.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
