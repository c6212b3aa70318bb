using System.Diagnostics;
using Quillmore.Desktop.Rendering;
using Quillmore.Desktop.Text;
using Quillmore.Platform;
using Raylib_cs;

namespace Quillmore.Desktop.Host;

/// <summary>How the window runs: until closed, or for a few seconds ending in a saved picture.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Quillmore";
    /// <summary>Save the window's picture here after <see cref="Seconds"/>, then close.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Close after this many seconds of frame time (screenshots and window benchmarks).</summary>
    public float? Seconds { get; init; }
    /// <summary>Draw the game's hand cursors (pictures leave them out: the pointer rests wherever the display put it).</summary>
    public bool DrawCursor { get; init; } = true;
    /// <summary>Collect per-frame timings into <see cref="WindowStats"/>.</summary>
    public bool MeasureFrames { get; init; }
    /// <summary>Called as soon as the window is open and has shown its first (empty) frame, before the game is made (start-up measurements).</summary>
    public Action? AfterWindowOpen { get; init; }
    /// <summary>Called once the game's first drawn frame is on screen (start-up measurements); returning true closes the window.</summary>
    public Func<GameRuntime, bool>? AfterFirstFrame { get; init; }
    /// <summary>Called after every drawn frame from the second on (memory measurements); returning true closes the window.</summary>
    public Func<GameRuntime, int, bool>? AfterFrame { get; init; }
    /// <summary>Where a crash report goes (default: the player's data folder).</summary>
    public string? CrashDirectory { get; init; }
    /// <summary>Runs each frame right after the real devices are read and may overwrite them (scripted pointers in window tests and pictures).</summary>
    public Action<GameRuntime>? AfterInputPoll { get; init; }
}

/// <summary>What a measured window run saw, after the first <see cref="WarmUpFrames"/> frames (start-up, font loading).</summary>
public sealed class WindowStats
{
    public const int WarmUpFrames = 30;
    /// <summary>Frames measured (after the warm-up) and the wall time they took.</summary>
    public int Frames;
    public double Seconds;
    /// <summary>Per measured frame: the game's step, and the drawing calls up to the buffer swap.</summary>
    public readonly List<double> LogicMilliseconds = new();
    public readonly List<double> DrawMilliseconds = new();
    public int Gen0Collections, Gen1Collections, Gen2Collections;
    public int LastDrawCount;
    public bool ScreenshotSaved;
}

/// <summary>
/// The desktop window: a plain loop that copies the devices into the game, steps it by the frame's
/// time, and draws the scene and the interface. The game is created by the caller's start action
/// once the window and the sound device are open; a failure there or in a frame shows its message
/// in the window instead of closing it.
/// </summary>
public static class WindowHost
{
    const float MaxStep = 0.1f;

    static (SceneRenderer? scene, FontLibrary? fonts, RaylibAudioDevice? audio) s_live;

    /// <summary>What the open window holds on the native side: textures, font atlases, sounds (memory measurements).</summary>
    public static string Holdings()
    {
        var (scene, fonts, audio) = s_live;
        if (scene == null || fonts == null) return "no window";
        return $"textures {scene.Textures.Count} {scene.Textures.Bytes} font-atlases {fonts.AtlasDescription()} sounds {audio?.SoundCount ?? 0} {audio?.SoundBytes ?? 0} streams {audio?.StreamCount ?? 0} fed {audio?.StreamHalvesFed ?? 0} device {(audio != null ? "open" : "none")}";
    }

    public static int Run(WindowOptions options, Action<GameRuntime> start, WindowStats? stats = null, GameRuntime? runtime = null) =>
        Run(options, () => start, stats, runtime);

    /// <summary>
    /// The window, with the work that makes the game started only once the window is open: <paramref name="whenOpen"/>
    /// is called then (it may start reading on worker threads) and gives the action that puts the game in.
    /// </summary>
    public static int Run(WindowOptions options, Func<Action<GameRuntime>> whenOpen, WindowStats? stats = null, GameRuntime? runtime = null)
    {
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"quillmore: the window could not be opened: {noDisplay}");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // The window opens first, with nothing else running: most of its opening is the renderer getting ready on
        // this thread, and on a machine with few free cores, work started beside it took turns with it and the
        // window showed noticeably later than a bare one. What needs no window (the content, the fonts, the sound
        // device) is read right after, on worker threads, while this thread makes the rest of the window's parts.
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("quillmore: the window could not be opened (is a display available?)");
            return 1;
        }
        options.AfterWindowOpen?.Invoke();
        var start = whenOpen();
        // Finding the installed fonts and opening the sound device (a few milliseconds each) need no window either.
        var fontNotices = new Notices();
        var chooser = Task.Run(() => FontLibrary.PrepareChooser(fontNotices));
        var audioOpening = Task.Run(RaylibAudioDevice.Open);
        Raylib.SetWindowMinSize(DisplayFit.MinWidth, DisplayFit.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        runtime ??= new GameRuntime();
        // The record of every sound played serves tests and the harness; kept in a window it would hold
        // every object that ever made a sound, and so every level played, for as long as the game runs.
        runtime.Audio.RecordPlayed = false;
        int targetFps = Math.Max(runtime.Time.targetFrameRate, 1);
        // The frame is paced here rather than by the window library, so that the devices are looked at
        // while it waits (a click shorter than a frame is otherwise lost): see WaitForNextFrame.
        Raylib.SetTargetFPS(0);
        var pacing = new FramePacing(targetFps);
        runtime.Notices.Said += m => Console.Error.WriteLine("quillmore: " + m);

        var audio = audioOpening.Result;
        if (audio != null) runtime.Audio.AttachDevice(audio);
        else runtime.Notices.Once("audio", RaylibAudioDevice.NoDevice);
        var fonts = new FontLibrary(chooser.Result);
        foreach (var m in fontNotices.Messages) runtime.Notices.Once("font:" + m, m);
        fontNotices.Said += m => runtime.Notices.Once("font:" + m, m);
        var scene = new SceneRenderer();
        var ui = new InterfaceRenderer(fonts, scene.Textures) { sceneAreas = () => Quillmore.Game.TrayManager.ScreenAreas(runtime) };
        s_live = (scene, fonts, audio);
        var input = new DeviceInput();
        runtime.ScreenWidth = Raylib.GetRenderWidth();
        runtime.ScreenHeight = Raylib.GetRenderHeight();
        runtime.Display = new RaylibDisplay(runtime);
        runtime.Clipboard = new RaylibClipboard();

        var crashDirectory = options.CrashDirectory ?? DataDirectory.Resolve();
        try { start(runtime); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            CrashHandler.Handle(runtime, e, crashDirectory, DateTime.UtcNow, Console.Error);
        }

        var collections = new CollectionPacing();

        double elapsed = 0;
        int exitCode = 0;
        int frame = 0, gen0 = 0, gen1 = 0, gen2 = 0;
        var clock = new Stopwatch();
        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested)
        {
            if (frame++ == WindowStats.WarmUpFrames)
            {
                clock.Start();
                gen0 = GC.CollectionCount(0); gen1 = GC.CollectionCount(1); gen2 = GC.CollectionCount(2);
            }
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            input.Poll(runtime.Input.Devices);
            options.AfterInputPoll?.Invoke(runtime);
            runtime.ScreenWidth = w;
            runtime.ScreenHeight = h;
            float dt = Math.Clamp(Raylib.GetFrameTime(), 0f, MaxStep);
            long logicStart = Stopwatch.GetTimestamp();
            try { runtime.Step(dt); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Once only: a screen that fails again shows the message it already has.
                if (runtime.Screens.Current != MessageScreen.Name) CrashHandler.Handle(runtime, e, crashDirectory, DateTime.UtcNow, Console.Error);
            }
            double logicMs = Stopwatch.GetElapsedTime(logicStart).TotalMilliseconds;
            audio?.Update();
            ApplyCursor(runtime.Input);
            runtime.FullScreen = Raylib.IsWindowFullscreen();
            if (runtime.Time.targetFrameRate != targetFps && runtime.Time.targetFrameRate > 0)
            {
                targetFps = runtime.Time.targetFrameRate;
                pacing.FramesPerSecond = targetFps;
            }
            elapsed += dt;
            bool last = options.Seconds is { } s && elapsed >= s;

            long drawStart = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            scene.Draw(runtime, w, h);
            ui.Draw(scene.Canvases, w, h);
            ui.DrawNotices(runtime.Notices, w, h, Raylib.GetTime());
            if (options.DrawCursor) DrawCursor(runtime, h);
            if (last && options.ScreenshotPath != null)
            {
                bool saved = SaveScreen(options.ScreenshotPath);
                if (stats != null) stats.ScreenshotSaved = saved;
                exitCode = saved ? 0 : 1;
            }
            Rlgl.DrawRenderBatchActive();
            double drawMs = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
            Raylib.EndDrawing();

            if (stats != null && options.MeasureFrames && clock.IsRunning)
            {
                stats.Frames++;
                stats.LogicMilliseconds.Add(logicMs);
                stats.DrawMilliseconds.Add(drawMs);
                stats.LastDrawCount = scene.LastDrawCount;
            }
            // The first frame is on screen now: what measures start-up learns it before the wait for the next frame.
            if (frame == 1 && options.AfterFirstFrame?.Invoke(runtime) == true) break;
            if (last) break;
            pacing.WaitForNextFrame(input);
            collections.AfterFrame(runtime.Screens);
            if (frame > 1 && options.AfterFrame?.Invoke(runtime, frame) == true) break;
        }
        if (stats != null && clock.IsRunning)
        {
            stats.Seconds = clock.Elapsed.TotalSeconds;
            stats.Gen0Collections = GC.CollectionCount(0) - gen0;
            stats.Gen1Collections = GC.CollectionCount(1) - gen1;
            stats.Gen2Collections = GC.CollectionCount(2) - gen2;
        }

        runtime.Close();
        s_live = default;
        fonts.Dispose();
        scene.Dispose();
        audio?.Dispose();
        Raylib.CloseWindow();
        return exitCode;
    }

    /// <summary>
    /// When the window collects garbage. The collector's own first-generation budget is sized to the
    /// processor's cache (tens of megabytes here) and cannot be set from inside the process, and the game
    /// allocates little while it plays, so without help what it allocates would stay resident:
    /// - building a screen leaves garbage behind (content read, boards built, pictures painted): once the new
    ///   screen is on screen, one full collection gives that memory back;
    /// - in play, a collection of the young objects each time a few megabytes have been allocated since the
    ///   last collection keeps that memory small and reused; with the little that survives a frame it takes
    ///   well under a millisecond.
    /// </summary>
    sealed class CollectionPacing
    {
        const long YoungBudget = 4L << 20;
        int _collectedAfterLoad = -1;
        int _youngCollections = GC.CollectionCount(0);
        long _allocatedAtCollection = GC.GetTotalAllocatedBytes();

        public void AfterFrame(ScreenManager screens)
        {
            if (screens.LoadCount != _collectedAfterLoad && !screens.IsLoadPending)
            {
                _collectedAfterLoad = screens.LoadCount;
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }
            if (GC.CollectionCount(0) == _youngCollections && GC.GetTotalAllocatedBytes() - _allocatedAtCollection > YoungBudget)
                GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            if (GC.CollectionCount(0) != _youngCollections)
            {
                // A collection ran, ours or the collector's own: the budget counts from it.
                _youngCollections = GC.CollectionCount(0);
                _allocatedAtCollection = GC.GetTotalAllocatedBytes();
            }
        }
    }

    static unsafe bool SaveScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The picture goes to a file beside the target first and replaces it only when whole: the window
            // library reports a write cut short by a full disk as a success, and would leave half a picture.
            // (The window library picks the format by the name's ending, so the temporary name ends in .png too.)
            var temp = Path.ChangeExtension(full, ".partial.png");
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, temp);
            Raylib.UnloadImage(image);
            if (!ok || !IsWholePng(temp))
            {
                File.Delete(temp);
                Console.Error.WriteLine($"quillmore: could not write {path} (the disk may be full)");
                return false;
            }
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"quillmore: could not write {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Whether the file holds a PNG through to its closing chunk (an empty IEND chunk with its fixed checksum).</summary>
    public static bool IsWholePng(string path)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        ReadOnlySpan<byte> end = [0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82];
        if (!File.Exists(path)) return false;
        using var file = File.OpenRead(path);
        if (file.Length < signature.Length + end.Length) return false;
        Span<byte> head = stackalloc byte[8];
        Span<byte> tail = stackalloc byte[12];
        file.ReadExactly(head);
        file.Seek(-end.Length, SeekOrigin.End);
        file.ReadExactly(tail);
        return head.SequenceEqual(signature) && tail.SequenceEqual(end);
    }

    static void ApplyCursor(InputSystem input)
    {
        bool hide = !input.cursorVisible || input.cursorShape != null;
        if (hide && !Raylib.IsCursorHidden()) Raylib.HideCursor();
        else if (!hide && Raylib.IsCursorHidden()) Raylib.ShowCursor();
    }

    static void DrawCursor(GameRuntime runtime, int screenHeight)
    {
        var input = runtime.Input;
        if (!input.cursorVisible || input.cursorShape == null) return;
        // The gamepad steers a virtual pointer; the drawn hand follows whichever pointer the game reads.
        bool virtualPointer = runtime.EventSystem.useVirtualMouse && input.VirtualMouse != null;
        if (!virtualPointer && !Raylib.IsCursorOnScreen()) return;
        var at = virtualPointer ? input.VirtualMouse!.mousePosition : input.Devices.mousePosition;
        float size = Math.Clamp(screenHeight / 22f, 24f, 64f);
        Hands.DrawCursor(input.cursorShape, at, size);
    }
}

/// <summary>
/// Holds each frame to its share of a second, looking at the devices about once a millisecond while it
/// waits, so that a press let go before the next frame still reaches it (see <see cref="InputLatch"/>).
/// </summary>
sealed class FramePacing
{
    public int FramesPerSecond;
    long _due = Stopwatch.GetTimestamp();

    public FramePacing(int fps) => FramesPerSecond = fps;

    public void WaitForNextFrame(DeviceInput input)
    {
        long period = Stopwatch.Frequency / Math.Max(FramesPerSecond, 1);
        _due += period;
        long now = Stopwatch.GetTimestamp();
        // A frame that ran late starts the count again rather than hurrying the next ones.
        if (now > _due) { _due = now; return; }
        long spin = Stopwatch.Frequency / 1000;
        // What the frame's own last read saw (its wheel turn above all) is kept before the next read clears it.
        input.Sample();
        while ((now = Stopwatch.GetTimestamp()) < _due)
        {
            if (_due - now > 2 * spin) Thread.Sleep(1);
            else Thread.SpinWait(200);
            Raylib.PollInputEvents();
            input.Sample();
        }
    }
}
