namespace Quillmore.Game.Harness;

/// <summary>
/// One level on the real game screen in the headless host, with in-memory stores, driven through the
/// operations the game's input would call: the plunger's pull and release, a tap on a board object,
/// the undo request, waiting. The harness, the bench and the tests play levels through it.
/// Each operation also comes frame by frame (an enumeration whose every element is one frame to let
/// pass), so a host that runs its own frames, the window, plays exactly what the headless host plays.
/// </summary>
public sealed class PlaySession
{
    /// <summary>Shortest limit a run may take before it counts as a time-out (simulated seconds).</summary>
    public const float RunLimit = 120f;

    /// <summary>
    /// Simulated seconds allowed per cycle of the runner. A cycle lasts as long as its slowest step: a half-cell move
    /// takes 0.05 s (0.075 s into the goal), a bounce one frame, and the longest, a portal carrying a ball over a hole
    /// beyond its partner, about 0.83 s.
    /// </summary>
    public const float SecondsPerCycle = 1f;

    /// <summary>
    /// Longest a run on this board may take before it counts as a time-out (simulated seconds): never shorter than
    /// the runner's own cycle limit allows, so a long run that the runner lets end by itself is never cut here.
    /// </summary>
    public float RunLimitSeconds => Math.Max(RunLimit, Manager.RunCycleLimit() * SecondsPerCycle);

    readonly HeadlessHost? _host;

    PlaySession(GameRuntime runtime, HeadlessHost? host, float frameStep)
    {
        Runtime = runtime;
        _host = host;
        FrameStep = frameStep;
    }

    public GameRuntime Runtime { get; }
    /// <summary>The headless host that steps this session's frames (none when the caller runs them).</summary>
    public HeadlessHost Host => _host ?? throw new InvalidOperationException("this session's frames are run by its caller, not by a headless host");
    /// <summary>The length of one frame, by which waits of so many seconds are counted in frames.</summary>
    public float FrameStep { get; }
    public PinballManager Manager => Runtime.Scene.FindObjectOfType<PinballManager>() ?? throw new InvalidOperationException("the game screen has no level controller");
    public PinballBuilder Builder => Runtime.Scene.FindObjectOfType<PinballBuilder>() ?? throw new InvalidOperationException("the game screen has no builder");
    public double Time => Runtime.Time.time;

    /// <summary>
    /// Builds the game screen on <paramref name="level"/> (played as the only level of world
    /// <paramref name="worldNum"/>, in its theme) or, without a level, on the shipped level
    /// <paramref name="worldNum"/>-<paramref name="levelNum"/>, and runs until the board is playable. With
    /// <paramref name="dataDir"/> the game keeps its stores in that folder instead of in memory.
    /// </summary>
    public static PlaySession Start(World[] worlds, int worldNum, int levelNum, Level? level, float fps = 61f, bool trace = false, int seed = 0, string? dataDir = null) =>
        Start(worlds, worldNum, levelNum, level, fps, trace, seed, dataDir, customStem: null);

    /// <summary>
    /// A player's level <paramref name="level"/> of the custom folder, file <paramref name="stem"/>, played on the game
    /// screen as its panel button plays it: in its theme, its win recorded in <paramref name="dataDir"/>'s stores by content.
    /// </summary>
    public static PlaySession StartCustom(World[] worlds, Level level, string stem, string dataDir, float fps = 61f, bool trace = false, int seed = 0) =>
        Start(worlds, level.ThemeOrDefault, 0, level, fps, trace, seed, dataDir, customStem: stem);

    static PlaySession Start(World[] worlds, int worldNum, int levelNum, Level? level, float fps, bool trace, int seed, string? dataDir, string? customStem)
    {
        var rt = new GameRuntime(seed: seed);
        if (dataDir != null)
        {
            // The stores of a data folder: the session's wins are recorded as a player's would be.
            rt.Prefs = PreferencesStore.Open(dataDir, rt.Notices);
            rt.Save = SaveStore.Open(dataDir, rt.Notices);
        }
        var host = new HeadlessHost(rt, fps);
        rt.Trace.Enabled = trace;
        rt.Trace.CellOf = CellOf;
        if (customStem != null)
        {
            QuillmoreGame.Install(rt, worlds, new GameOptions { headless = true });
            CustomPlay.Start(rt, level!, worldNum, customStem, QuillmoreGame.LevelSelectScreen, recordWin: true);
        }
        else
        {
            var options = new GameOptions { headless = true, levelOverride = level, overrideWorld = worldNum };
            QuillmoreGame.Install(rt, worlds, options);
            QuillmoreGame.StartGame(rt, worldNum, level != null ? 0 : levelNum);
        }
        var session = new PlaySession(rt, host, host.FixedStep);
        if (!host.RunUntil(() => session.Manager.boardState == BoardState.play, 10f))
            throw new InvalidOperationException("the level never became playable (board state " + session.Manager.boardState + ")");
        return session;
    }

    /// <summary>A session over a game already running in <paramref name="host"/>, with that game's own stores and screens.</summary>
    public static PlaySession Attach(HeadlessHost host) => new(host.Runtime, host, host.FixedStep);

    /// <summary>
    /// A session over a game whose frames its caller runs (the window, at <paramref name="fps"/>): only the
    /// frame-by-frame operations are open to it.
    /// </summary>
    public static PlaySession Follow(GameRuntime runtime, float fps) => new(runtime, null, 1f / fps);

    /// <summary>Runs a frame-by-frame operation to its end in the headless host, one frame per element.</summary>
    public void Drive(IEnumerable<object?> frames)
    {
        foreach (var _ in frames) Host.Step(1);
    }

    /// <summary><paramref name="count"/> frames.</summary>
    public static IEnumerable<object?> Frames(int count)
    {
        for (int i = 0; i < count; i++) yield return null;
    }

    /// <summary>As many frames as make <paramref name="seconds"/>, counted as the headless host counts them.</summary>
    public IEnumerable<object?> For(float seconds) => Frames(Math.Max((int)MathF.Ceiling(seconds / FrameStep - 1e-4f), 0));

    /// <summary>
    /// Frames until the condition holds, checked before each; at most <paramref name="maxSeconds"/> of game
    /// time. <paramref name="ended"/> hears whether the condition came true.
    /// </summary>
    public IEnumerable<object?> Until(Func<bool> condition, float maxSeconds, Action<bool>? ended = null)
    {
        double end = Runtime.Time.time + maxSeconds;
        while (!condition())
        {
            if (Runtime.Time.time >= end)
            {
                ended?.Invoke(false);
                yield break;
            }
            yield return null;
        }
        ended?.Invoke(true);
    }

    /// <summary>
    /// A solution's moves carried out on the live board the way the harness makes them, frame by frame, up to
    /// and with its launch: <paramref name="ended"/> hears the run's result ("win", "fail", "timeout"), or null
    /// when the moves hold no launch. <paramref name="pause"/> seconds pass after each piece move (for a watcher).
    /// </summary>
    public IEnumerable<object?> SolutionFrames(IReadOnlyList<PlayMove> moves, Action<string?> ended, float pause = 0)
    {
        var drivers = new PlayCommand().Drivers;
        foreach (var move in moves)
        {
            switch (move.kind)
            {
                case "press":
                    if (TurnableAt(move.x, move.y) is { } it)
                        foreach (var f in PressFrames(it)) yield return f;
                    break;
                case "launch":
                    var run = new LaunchOutcome();
                    foreach (var f in LaunchFrames(run)) yield return f;
                    ended(run.result);
                    yield break;
                default:
                    foreach (var f in drivers.First(d => d.Handles(move.kind)).CarryFrames(move, this, new System.Text.Json.Nodes.JsonObject())) yield return f;
                    foreach (var f in For(pause)) yield return f;
                    break;
            }
        }
        ended(null);
    }

    /// <summary>The grid cell a scene object stands for, where it has one (for the trace).</summary>
    public static (int x, int y)? CellOf(SceneObject o)
    {
        for (var x = o; x != null; x = x.parent)
        {
            foreach (var b in x.behaviours)
            {
                switch (b)
                {
                    case Interactable i when i.currentBlock != null: return Grid(i.currentBlock);
                    case Block cell: return Grid(cell);
                    case Ball ball when ball.currentBlockLogic != null: return Grid(ball.currentBlockLogic);
                    case BlockBehaviour bb when bb.block != null: return Grid(bb.block);
                }
            }
        }
        return null;
    }

    public static (int x, int y) Grid(Block b) => ((int)b.gridLoc.X, (int)b.gridLoc.Y);

    /// <summary>The cell at (x, y), or none.</summary>
    public Block? CellAt(int x, int y)
    {
        var b = Builder;
        int w = (int)b.gridSize.X, h = (int)b.gridSize.Y;
        if (x < 0 || y < 0 || x >= w || y >= h) return null;
        int i = y + x * h;
        return i < b.blockList.Count ? b.blockList[i] : null;
    }

    /// <summary>The fixed pop bumper or flipper on a cell, if there is one.</summary>
    public Interactable? TurnableAt(int x, int y) => TurnableOn(CellAt(x, y));

    /// <summary>The fixed pop bumper or flipper on a cell, if there is one.</summary>
    public static Interactable? TurnableOn(Block? cell)
    {
        if (cell == null) return null;
        for (int i = cell.interactablesList.Count - 1; i >= 0; i--)
        {
            var it = cell.interactablesList[i];
            if (it.piece == null && it.interactableType is InteractableType.pop or InteractableType.flipper) return it;
        }
        return null;
    }

    /// <summary>What a launch did.</summary>
    public sealed class LaunchOutcome
    {
        /// <summary>The plunger fired a ball (false: the release asked for an undo, or nothing happened).</summary>
        public bool launched;
        /// <summary>
        /// The run did not end by itself: it was stopped by the runner's cycle or work limit, by the time limit, or
        /// by the caller's stop. Whether it would have won is not known.
        /// </summary>
        public bool cutShort;
        public string result = "timeout";
        public double seconds;
        public bool failJingle;
    }

    /// <summary>
    /// Pulls the plunger to its limit and lets go ("PullPlunger" pressed and released), then runs until the run
    /// has ended: the board in <c>win</c>, or in <c>ballComplete</c> with the undo prompt showing, or the limit.
    /// </summary>
    /// <param name="stop">Asked every few frames while the ball runs: true stops the run there, cut short (a wall-clock budget).</param>
    public LaunchOutcome Launch(Func<bool>? stop = null)
    {
        var outcome = new LaunchOutcome();
        Drive(LaunchFrames(outcome, stop));
        return outcome;
    }

    /// <summary><see cref="Launch"/> frame by frame; <paramref name="outcome"/> holds what it did once it has ended.</summary>
    public IEnumerable<object?> LaunchFrames(LaunchOutcome outcome, Func<bool>? stop = null)
    {
        var pm = Manager;
        var plunger = pm.plunger;
        if (plunger == null) yield break;
        var runnerBefore = pm.ballActionQueueRoutine;
        plunger.PullPlunger();
        foreach (var f in Until(() => plunger.z <= plunger.pullLimit + 1e-3f, 2f)) yield return f;
        int jinglesBefore = CountJingles();
        double t0 = Time;
        plunger.ReleasePlunger();
        if (pm.boardState == BoardState.undo)
        {
            foreach (var f in SettleUndo()) yield return f;
            yield break;
        }
        outcome.launched = pm.boardState == BoardState.play;
        if (!outcome.launched) yield break;
        bool ended = false, stopped = false;
        int frames = 0;
        foreach (var f in Until(() =>
        {
            var r = pm.ballActionQueueRoutine;
            if (r != null && !ReferenceEquals(r, runnerBefore) && r.IsDone) return true;
            if (stop != null && ++frames % 16 == 0 && stop()) stopped = true;
            return stopped;
        }, RunLimitSeconds, e => ended = e)) yield return f;
        if (stopped) ended = false;
        outcome.cutShort = !ended || pm.runCutShort;
        outcome.seconds = Time - t0;
        outcome.result = !ended ? "timeout"
            : pm.boardState == BoardState.win ? "win"
            : pm.boardState == BoardState.ballComplete ? "fail"
            : "timeout";
        outcome.failJingle = CountJingles() > jinglesBefore;
    }

    int CountJingles()
    {
        var pm = Manager;
        var source = pm.as_SoundFX;
        if (source == null) return 0;
        var fail = pm.GetCurrentWorld().sfxSet;
        int n = 0;
        foreach (var p in Runtime.Audio.Played)
            if (ReferenceEquals(p.source, source.gameObject) && IsJingle(fail, p.clip)) n++;
        return n;
    }

    static bool IsJingle(SFXSet set, string clipName)
    {
        foreach (var e in set.sfx)
        {
            if (e.type != InteractableType.JingleFail) continue;
            for (int i = 0; i < e.clipCount; i++)
                if (e.NameIfMade(i) == clipName) return true;
        }
        return false;
    }

    /// <summary>A tap on the fixed pop bumper or flipper of a cell: pointer down, a frame, pointer up.</summary>
    public Interactable? Press(int x, int y)
    {
        var it = TurnableAt(x, y);
        if (it == null) return null;
        Drive(PressFrames(it));
        return it;
    }

    /// <summary>The tap of <see cref="Press"/> on <paramref name="it"/>, frame by frame.</summary>
    public IEnumerable<object?> PressFrames(Interactable it)
    {
        var e = new PointerEventData();
        it.OnPointerDown(e);
        yield return null;
        it.OnPointerUp(e);
        foreach (var f in For(0.3f)) yield return f;
        foreach (var f in SettleUndo()) yield return f;
    }

    /// <summary>The undo request; runs until the board is back in play or dragging.</summary>
    public void Undo()
    {
        Manager.Undo();
        Drive(SettleUndo());
    }

    /// <summary>Frames until an undo under way has ended.</summary>
    public IEnumerable<object?> SettleUndo()
    {
        var pm = Manager;
        return Until(() => pm.boardState is not BoardState.undo, 30f);
    }

    public void Wait(float seconds) => Host.Run(seconds);
}
