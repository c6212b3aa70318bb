using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Quillmore.Desktop.Host;
using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Platform;

namespace Quillmore.Desktop.Cli;

/// <summary>
/// The child side of <c>quillmore bench --playthrough</c> (<c>quillmore probe playthrough</c>): every shipped
/// level played by its solution in the window, through the real screens and the real renderer, one frame of
/// the playthrough per drawn frame. It reports, one line each, how the first frames of every screen start
/// went (each level, the level select, the world-complete panel), the resident memory after each world, the
/// levels won, whether the progress keys ended as a player's would, and the peak resident memory.
/// The stores are real files, in a fresh temporary folder that is removed afterwards.
/// </summary>
public static class WindowPlaythrough
{
    /// <summary>Frames of each screen start that are timed.</summary>
    public const int FirstFrames = 61;
    /// <summary>A frame counts as over the 61 fps budget beyond one and a half frames, as the first-frames probe counts it.</summary>
    public static readonly double BudgetMilliseconds = 1000.0 / 61 * 1.5;

    /// <summary>Plays the whole game (or its first <paramref name="levelLimit"/> levels) in the window; the report goes to <paramref name="output"/>.</summary>
    public static int Run(TextWriter output, int levelLimit = int.MaxValue)
    {
        var clock = Stopwatch.StartNew();
        var content = LoadedContent.Load();
        if (!content.Ok)
        {
            output.WriteLine("failure the content could not be read: " + content.Error);
            return 1;
        }
        var worlds = content.Worlds;
        var solutions = Playthrough.ReadSolutions(worlds, out var problem);
        if (problem != null)
        {
            output.WriteLine("failure " + problem);
            return 1;
        }
        output.WriteLine($"solutions-read {Seconds(clock.Elapsed.TotalSeconds)} levels {worlds.Sum(w => w.levels.Length)}");
        output.Flush();
        var dataDir = Path.Combine(Path.GetTempPath(), "quillmore-playthrough-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dataDir);
            return Play(output, content, solutions, dataDir, levelLimit, clock);
        }
        finally
        {
            try { Directory.Delete(dataDir, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    static int Play(TextWriter output, LoadedContent content, LevelSolution[][] solutions, string dataDir, int levelLimit, Stopwatch clock)
    {
        var worlds = content.Worlds;
        Playthrough? play = null;
        IEnumerator<object?>? frames = null;
        var stats = new WindowStats();
        var timer = new StartTimer(output, worlds, stats);
        double playStart = 0;
        bool ended = false;
        int code = WindowHost.Run(new WindowOptions
        {
            DrawCursor = false,
            MeasureFrames = true,
            AfterFrame = (rt, frame) =>
            {
                timer.FrameDrawn(rt);
                if (frames == null)
                {
                    play = new Playthrough(rt, worlds, solutions, PlaySession.Follow(rt, Math.Max(rt.Time.targetFrameRate, 1)), levelLimit);
                    play.LevelWon += (w, l) =>
                    {
                        output.WriteLine($"won {w}-{l} {Seconds(clock.Elapsed.TotalSeconds - playStart)}");
                        output.Flush();
                    };
                    play.WorldFinished += w => timer.Aside(() =>
                    {
                        GC.Collect();
                        GC.WaitForPendingFinalizers();
                        GC.Collect();
                        output.WriteLine($"world {w} resident-bytes {StartupProbe.Resident()}");
                    });
                    frames = play.Frames().GetEnumerator();
                    playStart = clock.Elapsed.TotalSeconds;
                }
                // One frame of the playthrough per drawn frame; its own work (the game's calls it makes: a level
                // chosen, a button clicked) counts in the frame that follows.
                long driven = Stopwatch.GetTimestamp();
                bool more = frames.MoveNext();
                timer.Driven(Stopwatch.GetElapsedTime(driven).TotalMilliseconds);
                if (more) return false;
                ended = true;
                return true;
            },
        }, rt =>
        {
            rt.Prefs = PreferencesStore.Open(dataDir, rt.Notices);
            rt.Save = SaveStore.Open(dataDir, rt.Notices);
            GameLauncher.Start(rt, content, null, QuillmoreGame.LevelSelectScreen, playerStores: false);
        }, stats);
        timer.Close();
        if (code != 0 || !ended || play == null)
        {
            output.WriteLine("failure the window closed before the playthrough ended (no display?)");
            return 1;
        }
        output.WriteLine($"playthrough-seconds {Seconds(clock.Elapsed.TotalSeconds - playStart)}");
        output.WriteLine($"won {play.LevelsWon} of {play.LevelCount}");
        if (play.Failure != null) output.WriteLine("failure " + play.Failure);
        // The progress as the save file on disk holds it, read afresh.
        var missing = Playthrough.ProgressProblems(SaveStore.Open(dataDir, new Notices()), worlds);
        output.WriteLine(missing.Count == 0 ? "progress as a player's" : "progress wrong " + string.Join("; ", missing));
        output.WriteLine($"peak-bytes {StartupProbe.PeakResident()}");
        return 0;
    }

    static string Seconds(double s) => s.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Times the first frames of each screen start, from one drawn frame to the next, and says for the longest
    /// of them what the frame did: the game's step, the drawing, the playthrough's own work, methods compiled,
    /// collections and bytes allocated.
    /// </summary>
    sealed class StartTimer
    {
        readonly TextWriter _out;
        readonly World[] _worlds;
        readonly WindowStats _stats;
        string? _screen;
        string _name = "";
        int _frames;
        double _longest;
        int _over;
        string _worst = "";
        long _last;
        double _aside, _driven;
        long _jitCount, _allocated;
        double _cpu;
        TimeSpan _jitTime;
        int _gen0, _gen1, _gen2;

        public StartTimer(TextWriter output, World[] worlds, WindowStats stats)
        {
            _out = output;
            _worlds = worlds;
            _stats = stats;
        }

        /// <summary>How long the playthrough's own step took, just after a frame was drawn (it counts in the next frame).</summary>
        public void Driven(double milliseconds)
        {
            _driven = milliseconds - _aside;
            _aside = 0;
        }

        /// <summary>
        /// Runs work of the measurement itself (a collection before reading the memory) and starts the frame's
        /// time afresh after it, so it is not counted as the game's.
        /// </summary>
        public void Aside(System.Action work)
        {
            long t = Stopwatch.GetTimestamp();
            work();
            _aside += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            Mark();
        }

        public void FrameDrawn(GameRuntime rt)
        {
            long now = Stopwatch.GetTimestamp();
            double ms = _last == 0 ? double.NaN : Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
            double logic = _stats.LogicMilliseconds.Count > 0 ? _stats.LogicMilliseconds[^1] : double.NaN;
            double draw = _stats.DrawMilliseconds.Count > 0 ? _stats.DrawMilliseconds[^1] : double.NaN;
            // Only the frame just drawn matters: the lists stay one long, so a long run holds no more than a short one.
            _stats.LogicMilliseconds.Clear();
            _stats.DrawMilliseconds.Clear();
            long jitCount = System.Runtime.JitInfo.GetCompiledMethodCount();
            var jitTime = System.Runtime.JitInfo.GetCompilationTime();
            long allocated = GC.GetTotalAllocatedBytes();
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            double cpu = ThreadCpuMilliseconds();

            var screen = ScreenOf(rt, out var name);
            if (screen != _screen)
            {
                Close();
                _screen = screen;
                _name = name;
            }
            if (!double.IsNaN(ms) && _frames < FirstFrames)
            {
                _frames++;
                if (ms > BudgetMilliseconds) _over++;
                if (ms > _longest)
                {
                    _longest = ms;
                    _worst = string.Create(CultureInfo.InvariantCulture,
                        $"at={_frames} cpu={cpu - _cpu:0.0} playthrough={_driven:0.0} logic={logic:0.0} draw={draw:0.0} jit={jitCount - _jitCount} jitms={(jitTime - _jitTime).TotalMilliseconds:0.0} " +
                        $"gc={gen0 - _gen0}/{gen1 - _gen1}/{gen2 - _gen2} alloc-kib={(allocated - _allocated) / 1024}");
                }
            }
            Mark();
        }

        void Mark()
        {
            _last = Stopwatch.GetTimestamp();
            _jitCount = System.Runtime.JitInfo.GetCompiledMethodCount();
            _jitTime = System.Runtime.JitInfo.GetCompilationTime();
            _allocated = GC.GetTotalAllocatedBytes();
            _gen0 = GC.CollectionCount(0); _gen1 = GC.CollectionCount(1); _gen2 = GC.CollectionCount(2);
            _cpu = ThreadCpuMilliseconds();
        }

        [StructLayout(LayoutKind.Sequential)]
        struct TimeSpec
        {
            public long seconds, nanoseconds;
        }

        [DllImport("libc", EntryPoint = "clock_gettime")]
        static extern int ClockGetTime(int clock, out TimeSpec time);

        /// <summary>
        /// The processor time this thread has used (Linux; NaN elsewhere): a long frame that used little of it
        /// waited (for the display, or for a processor the machine gave to others) rather than worked.
        /// </summary>
        static double ThreadCpuMilliseconds()
        {
            const int threadCpuTime = 3;
            if (!OperatingSystem.IsLinux()) return double.NaN;
            try
            {
                return ClockGetTime(threadCpuTime, out var t) == 0 ? t.seconds * 1000.0 + t.nanoseconds / 1e6 : double.NaN;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return double.NaN;
            }
        }

        /// <summary>Reports the screen start being timed, if any.</summary>
        public void Close()
        {
            if (_screen != null && _frames > 0)
                _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start {_screen} frames={_frames} longest={_longest:0.0} over={_over} {_worst} | {_name}"));
            _screen = null;
            _frames = 0;
            _longest = 0;
            _over = 0;
            _worst = "";
        }

        /// <summary>Which screen start the window shows: a word for the report, and its name for a reader.</summary>
        string ScreenOf(GameRuntime rt, out string name)
        {
            var current = rt.Screens.Current ?? "none";
            name = current;
            if (current == QuillmoreGame.LevelSelectScreen)
            {
                name = "level select";
                return "level-select";
            }
            if (current != QuillmoreGame.GameScreen) return current.Replace(' ', '-');
            var pm = rt.Scene.FindObjectOfType<PinballManager>();
            if (pm == null || pm.worldNum < 0 || pm.worldNum >= _worlds.Length) return current.Replace(' ', '-');
            var world = _worlds[pm.worldNum];
            // Past the world's last level the board waits for the world-complete panel, which stays up (and the
            // review prompt after it) until the next world begins.
            if (pm.newWorldSetUp || pm.levelNum >= world.levels.Length)
            {
                name = $"{world.name} world-complete panel";
                return $"world-complete/{pm.worldNum}";
            }
            name = $"{world.name} {pm.worldNum}-{pm.levelNum}";
            return $"level/{pm.worldNum}-{pm.levelNum}";
        }
    }
}
