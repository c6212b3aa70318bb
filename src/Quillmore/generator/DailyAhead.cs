using System.Runtime.CompilerServices;

namespace Quillmore.Game.Generator;

/// <summary>
/// Makes the daily puzzles ahead of their press, so the daily button finds them ready: while the game runs, a
/// worker thread of the lowest priority makes today's puzzle (when it is not kept yet) and the next day's, and
/// keeps each in the data folder as the button would (daily/YYYY-MM-DD.json, written beside its place and moved
/// there whole). A puzzle is the same whoever makes it and whenever, so one made ahead is the day's puzzle. The
/// worker only makes days whose file is missing: a kept file is never replaced, and a damaged one is left to
/// the button, which makes it again and tells the player. Only the button opens a puzzle, and only today's, so
/// the next day's stays unseen until its day. The worker stops when the game closes.
/// </summary>
public sealed class DailyAhead
{
    /// <summary>Days after today made ahead.</summary>
    public const int DaysAfterToday = 1;

    static readonly ConditionalWeakTable<GameRuntime, DailyAhead> s_of = new();

    readonly string _folder;
    readonly World[] _worlds;
    readonly CancellationTokenSource _stop = new();
    readonly object _gate = new();
    Thread? _thread;
    DateOnly _making;
    TaskCompletionSource<string>? _current;
    volatile float _progress;

    DailyAhead(string folder, World[] worlds)
    {
        _folder = folder;
        _worlds = worlds;
    }

    /// <summary>
    /// Starts the worker for the days from <paramref name="today"/> on, unless it is at work already or the game
    /// keeps no data folder. Returns the runtime's worker (null without a data folder).
    /// </summary>
    public static DailyAhead? Start(GameRuntime rt, World[] worlds, DateOnly today)
    {
        if (DailyPuzzle.Folder(rt) is not { } folder) return null;
        var ahead = s_of.GetValue(rt, r =>
        {
            var made = new DailyAhead(folder, worlds);
            r.Closing += made.Stop;
            return made;
        });
        ahead.Run(today);
        return ahead;
    }

    /// <summary>The runtime's worker, if one was started.</summary>
    public static DailyAhead? Of(GameRuntime rt) => s_of.TryGetValue(rt, out var a) ? a : null;

    /// <summary>Whether the worker thread is running.</summary>
    public bool Running => _thread is { IsAlive: true };

    /// <summary>The share done of the puzzle being made now.</summary>
    public float Progress => _progress;

    /// <summary>
    /// The work on <paramref name="day"/>'s puzzle when the worker is making it now (its result is the file's
    /// text, kept already when it completes); null otherwise. The worker is then raised to the normal priority,
    /// as the player waits for it.
    /// </summary>
    public Task<string>? Making(DateOnly day)
    {
        lock (_gate)
        {
            if (_current == null || _making != day) return null;
            try { if (_thread is { IsAlive: true } t) t.Priority = ThreadPriority.Normal; }
            catch (ThreadStateException) { }
            return _current.Task;
        }
    }

    void Run(DateOnly today)
    {
        lock (_gate)
        {
            if (_stop.IsCancellationRequested || _thread is { IsAlive: true }) return;
            _thread = new Thread(() => Work(today))
            {
                Name = "Daily puzzles ahead",
                IsBackground = true,
                Priority = ThreadPriority.Lowest,
            };
            _thread.Start();
        }
    }

    void Work(DateOnly today)
    {
        for (int d = 0; d <= DaysAfterToday && !_stop.IsCancellationRequested; d++)
        {
            var day = today.AddDays(d);
            string file = Path.Combine(_folder, DailyPuzzle.Name(day) + ".json");
            try
            {
                if (File.Exists(file)) continue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }

            var job = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (_gate)
            {
                _making = day;
                _current = job;
                _progress = 0;
            }
            try
            {
                string text = DailyPuzzle.Make(_worlds, day, p => _progress = (float)p, _stop.Token);
                // Kept before it is handed on, so whoever waits for it finds the file there.
                try { DailyPuzzle.KeepUnlessKept(file, text, day); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                job.SetResult(text);
            }
            catch (OperationCanceledException) { job.SetCanceled(); }
            // Whatever else goes wrong stays on this job: a worker thread's fault must never end the game.
            catch (Exception e) { job.SetException(e); }
            finally
            {
                lock (_gate)
                {
                    _current = null;
                    try { Thread.CurrentThread.Priority = ThreadPriority.Lowest; }
                    catch (ThreadStateException) { }
                }
            }
        }
    }

    /// <summary>Stops the worker and waits for its thread to end (the generator looks at the stop before every launch).</summary>
    public void Stop()
    {
        Thread? thread;
        lock (_gate)
        {
            _stop.Cancel();
            thread = _thread;
        }
        if (thread != null && thread != Thread.CurrentThread) thread.Join(TimeSpan.FromSeconds(10));
    }
}
