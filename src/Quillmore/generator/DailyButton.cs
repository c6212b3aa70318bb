using System.Runtime.CompilerServices;

namespace Quillmore.Game.Generator;

/// <summary>
/// The level select's daily button: it shows the player's streak (its caption; the star lights once today's
/// puzzle is won) and opens today's puzzle on the game screen. A puzzle not yet made is generated on a worker
/// thread while a ring of dots round the button fills with the progress; it is kept in the data folder, and
/// a kept file that is damaged is made again, with the player told once. A win records the day and the streak
/// and leads back to the level select; the worlds' progress is never touched.
/// </summary>
public sealed class DailyButton : Behaviour
{
    public UIButton button = null!;
    public UIText? label;
    public UIImage[] ring = Array.Empty<UIImage>();
    public World[] worlds = Array.Empty<World>();
    public MenuText text = null!;
    public Color iconColor = Color.white, litColor = Color.white, dotColor = Color.white;
    /// <summary>
    /// Makes the puzzle on the game's own thread, waiting for it (the headless host: no frames to keep
    /// smooth, and a run of inspect then sees the puzzle opened); the window makes it on a worker thread.
    /// </summary>
    public bool waitForWork;
    /// <summary>Starts the worker that makes today's and the next day's puzzles ahead of their press (the window does).</summary>
    public bool makeAhead;

    /// <summary>Puzzles made in this run for a game without a data folder, by day.</summary>
    static readonly ConditionalWeakTable<GameRuntime, Dictionary<DateOnly, string>> s_made = new();

    Task<string>? _job;
    CancellationTokenSource? _cancel;
    DailyAhead? _ahead;
    DateOnly _jobDay;
    volatile float _progress;
    float _spin;

    /// <summary>Whether a puzzle is being made now.</summary>
    public bool Busy => _job != null;
    public float Progress => JoinedAhead ? _ahead!.Progress : _progress;
    /// <summary>Whether the press waits for the puzzle the worker ahead is making, in place of making its own.</summary>
    public bool JoinedAhead { get; private set; }

    protected override void Start()
    {
        button.onClick += Open;
        if (makeAhead) DailyAhead.Start(Runtime, worlds, DailyPuzzle.Today);
        Show();
    }

    void Show()
    {
        var today = DailyPuzzle.Today;
        button.caption = DailyPuzzle.Streak(Runtime.Save, today).ToString(System.Globalization.CultureInfo.InvariantCulture);
        button.iconColor = DailyPuzzle.WonOn(Runtime.Save, today) ? litColor : iconColor;
        foreach (var dot in ring) dot.SetActive(_job != null);
    }

    /// <summary>Opens today's puzzle: the kept one, or one made now.</summary>
    public void Open()
    {
        if (_job != null) return;
        var day = DailyPuzzle.Today;
        string? file = DailyPuzzle.FileOf(Runtime, day);
        string? kept = null;
        if (file != null)
        {
            try { if (File.Exists(file)) kept = File.ReadAllText(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { kept = ""; }
        }
        else if (s_made.TryGetValue(Runtime, out var made) && made.TryGetValue(day, out var text)) kept = text;

        if (kept != null)
        {
            if (DailyPuzzle.Read(kept, day) is { } puzzle)
            {
                Play(puzzle.level, puzzle.theme, day);
                return;
            }
            // A damaged file is made again; the player hears of it once.
            Runtime.Notices.Once("daily-damaged", this.text["dailyDamaged"]);
        }
        Begin(day);
    }

    void Begin(DateOnly day)
    {
        _jobDay = day;
        _progress = 0;
        // The worker ahead may be making this very puzzle: the press waits for it rather than making it twice.
        _ahead = DailyAhead.Of(Runtime);
        if (_ahead?.Making(day) is { } ahead)
        {
            JoinedAhead = true;
            _job = ahead;
            Show();
            if (waitForWork) Finish();
            return;
        }
        JoinedAhead = false;
        _cancel = new CancellationTokenSource();
        var token = _cancel.Token;
        var worldsCopy = worlds;
        _job = Task.Run(() => DailyPuzzle.Make(worldsCopy, day, p => _progress = (float)p, token), token);
        Show();
        if (waitForWork) Finish();
    }

    void Finish()
    {
        try { _job!.Wait(); } catch (AggregateException) { }
        Update();
    }

    protected internal override void Update()
    {
        if (_job == null) return;
        _spin += Time.deltaTime;
        int lit = (int)MathF.Floor(Progress * ring.Length);
        int head = (int)(_spin * 8) % Math.Max(1, ring.Length);
        for (int i = 0; i < ring.Length; i++)
            ring[i].color = i < lit || i == head ? litColor : dotColor.WithAlpha(0.45f);
        if (!_job.IsCompleted) return;

        var job = _job;
        _job = null;
        _cancel?.Dispose();
        _cancel = null;
        JoinedAhead = false;
        Show();
        if (job.IsCanceled) return;
        if (job.IsFaulted)
        {
            Runtime.Notices.Once("daily-failed-" + DailyPuzzle.Name(_jobDay), text["dailyFailed"]);
            return;
        }
        string made = job.Result;
        string? file = DailyPuzzle.FileOf(Runtime, _jobDay);
        if (file != null)
        {
            try { DailyPuzzle.KeepUnlessKept(file, made, _jobDay); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The puzzle is still played; it is made again next time.
                Runtime.Notices.Once("daily-unkept", text["dailyFailed"] + " (" + e.Message + ")");
            }
        }
        else s_made.GetOrCreateValue(Runtime)[_jobDay] = made;
        if (DailyPuzzle.Read(made, _jobDay) is { } puzzle) Play(puzzle.level, puzzle.theme, _jobDay);
    }

    void Play(Level level, int theme, DateOnly day)
    {
        CustomPlay.Start(Runtime, new CustomPlayRequest
        {
            Level = level,
            Theme = theme,
            ReturnScreen = QuillmoreGame.LevelSelectScreen,
            RecordWin = false,
            BackToCustomPanel = false,
            OnWin = rt => DailyPuzzle.RecordWin(rt.Save, day),
        });
    }

    protected override void OnDestroy()
    {
        // Leaving the screen stops the work; its thread ends at the next launch.
        _cancel?.Cancel();
    }
}
