namespace Quillmore.Platform;

/// <summary>
/// Everything the game needs from its host for one running game: the scene, frame time, routines,
/// tweens, animators, input, interface events, audio, stores, the random source and screens. One frame:
/// selection moves, input and action callbacks, pointer events, per-frame updates, routines, tweens, animators, then
/// end-of-frame destruction and screen loads. The host draws afterwards.
/// </summary>
public sealed class GameRuntime
{
    readonly List<Animator> _playing = new();

    public GameRuntime(PreferencesStore? prefs = null, SaveStore? save = null, int? seed = null)
    {
        Time = new FrameTime();
        Scene = new Scene(this);
        Routines = new RoutineScheduler(Time);
        Tweens = new TweenEngine();
        Physics = new Physics(Scene);
        Input = new InputSystem();
        EventSystem = new UIEventSystem(this);
        Audio = new AudioSystem(this);
        Screens = new ScreenManager(this);
        Random = new RandomSource(seed);
        Notices = new Notices();
        Trace = new TraceLog { Runtime = this };
        Prefs = prefs ?? PreferencesStore.InMemory();
        Save = save ?? SaveStore.InMemory();
        Display = new HeadlessDisplay(this);
    }


    public FrameTime Time { get; }
    public Scene Scene { get; }
    public RoutineScheduler Routines { get; }
    public TweenEngine Tweens { get; }
    public Physics Physics { get; }
    public InputSystem Input { get; }
    public UIEventSystem EventSystem { get; }
    public AudioSystem Audio { get; }
    public ScreenManager Screens { get; }
    public RandomSource Random { get; }
    public Notices Notices { get; }
    public TraceLog Trace { get; }
    public PreferencesStore Prefs { get; set; }
    public SaveStore Save { get; set; }

    /// <summary>Size of the drawing surface in pixels (the window, or a virtual screen headless).</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public bool FullScreen { get; set; }
    /// <summary>The display and the window's mode and size (a virtual display headless; the window host replaces it).</summary>
    public IDisplayHost Display { get; set; }
    /// <summary>The system clipboard (an in-memory one unless the window host sets its own).</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();
    /// <summary>Set by the game to ask the host to close.</summary>
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    /// <summary>Told once when the game closes, after its last frame: background work stops here.</summary>
    public event Action? Closing;

    /// <summary>Ends the game's background work; the host calls it once after the last frame.</summary>
    public void Close()
    {
        var closing = Closing;
        Closing = null;
        closing?.Invoke();
    }

    /// <summary>Whether the host processes the pointer for interface and 3D events each frame.</summary>
    public bool PointerEventsEnabled { get; set; } = true;
    public bool InFrame { get; private set; }
    /// <summary>While the scene walks its per-frame updates (its lists must not change shape then).</summary>
    internal bool InUpdates { get; set; }

    /// <summary>The camera the game draws through: the first active camera of the scene.</summary>
    public Camera? MainCamera => Scene.FindCamera();

    internal void RegisterPlaying(Animator a) { if (!_playing.Contains(a)) _playing.Add(a); }

    /// <summary>
    /// Holds back store writes until the scope ends (both stores, as they are now): a frame or a screen
    /// load writes each changed file once.
    /// </summary>
    public StoreWrites BatchStoreWrites() => new(Prefs.BatchWrites(), Save.BatchWrites());

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        using var writes = BatchStoreWrites();
        InFrame = true;
        try
        {
            float dt = deltaTime * Time.timeScale;
            Time.deltaTime = dt;
            Time.time += dt;
            Time.frameCount++;

            // Selection moves go first: a key that only wakes keyboard steering (its action selects a tray
            // piece) then does not also move that fresh selection.
            EventSystem.ProcessNavigation(deltaTime);
            Input.Update();
            if (PointerEventsEnabled) EventSystem.Process();
            Scene.RunUpdates();
            Routines.Tick();
            Tweens.Tick(dt);
            for (int i = _playing.Count - 1; i >= 0; i--)
                if (!_playing[i].Tick(dt)) _playing.RemoveAt(i);
            Audio.Tick();
            Scene.RunDelayedDestroys();
            Scene.FlushDestroyed();
            Scene.RunStarts();
        }
        finally
        {
            InFrame = false;
        }
        Screens.ApplyPending();
    }
}

/// <summary>The scope of <see cref="GameRuntime.BatchStoreWrites"/>.</summary>
public readonly struct StoreWrites : IDisposable
{
    readonly StoreWriteBatch _prefs, _save;

    internal StoreWrites(StoreWriteBatch prefs, StoreWriteBatch save)
    {
        _prefs = prefs;
        _save = save;
    }

    public void Dispose()
    {
        // The save store first: progress matters more than the navigation keys should a write fail.
        _save.Dispose();
        _prefs.Dispose();
    }
}
