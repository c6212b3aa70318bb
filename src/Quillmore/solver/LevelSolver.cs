using System.Diagnostics;

namespace Quillmore.Game.Solver;

/// <summary>How long and how far a search may go.</summary>
public sealed class SolveOptions
{
    /// <summary>Wall seconds the search may take before it stops, not finished.</summary>
    public double budgetSeconds = 60;
    /// <summary>Solutions kept for printing (the count goes on beyond them).</summary>
    public int keep = 1;
    /// <summary>Distinct solutions after which counting stops (the count is then a lower bound).</summary>
    public int countLimit = DefaultCountLimit;
    /// <summary>Threads one level's search is spread over (each with its own game screen); the result does not depend on it.</summary>
    public int threads = 1;
    /// <summary>Answer launches by the rules alone where the board allows it (false: play every launch in the game).</summary>
    public bool useRules = true;

    /// <summary>The count at which a search stops unless told otherwise.</summary>
    public const int DefaultCountLimit = 1_000_000;
    /// <summary>
    /// Characters of solution codes a search keeps before it stops counting: with the depth of the search (pieces and
    /// board objects, each a launch's cells) this bounds its memory on any board the loader takes.
    /// </summary>
    public const long SignatureCharsLimit = 64L << 20;
    /// <summary>Up to this many solutions all are played again through the harness, not only those printed.</summary>
    public int replayAll = 10;
    /// <summary>
    /// Stop as soon as this many distinct solutions are known (0: go on to <see cref="countLimit"/>). A caller that
    /// only needs "none", "one" or "more than one" asks for 2: the count is then exact below 2 and a lower bound at 2.
    /// </summary>
    public int stopAt;
    /// <summary>Cancels the search; it ends at the next launch (or within a run), not finished.</summary>
    public CancellationToken cancel;

    /// <summary>The count at which the search stops.</summary>
    public int CountLimit => stopAt > 0 ? Math.Min(stopAt, countLimit) : countLimit;
    /// <summary>Launches the search may play before it stops, not finished: a bound that, unlike the clock, gives the same answer on every machine.</summary>
    public long launchLimit = long.MaxValue;
}

/// <summary>One solution: the moves that win, and the code of what its balls' cells hold.</summary>
public sealed class Solution
{
    public List<SolverMove> moves = new();
    public string signature = "";
    /// <summary>Null once the harness has played the moves to a win; else what went wrong.</summary>
    public string? replayError;
}

/// <summary>What a search found.</summary>
public sealed class SolveResult
{
    public string level = "";
    public List<Solution> solutions = new();
    public int count;
    /// <summary>The search went through every case: <see cref="count"/> is exact.</summary>
    public bool proven;
    /// <summary>
    /// False when the search ran out of its budget or was cancelled before it had gone through every case, or when a
    /// run it played was cut short (by the runner's cycle or work limit, or the time limit), so its outcome is unknown.
    /// </summary>
    public bool finished = true;
    /// <summary>The search stopped because it knew the solutions it was asked to stop at (<see cref="SolveOptions.stopAt"/>).</summary>
    public bool stoppedAtLimit;
    /// <summary>The search stopped counting at its count limit or at the memory its solution codes may take.</summary>
    public bool countCapped;
    /// <summary>Launches answered by the rules alone, and launches played in the game.</summary>
    public long fastRuns, gameRuns;
    /// <summary>Threads the search ran on.</summary>
    public int threads = 1;
    /// <summary>Runs that were cut short before they ended by themselves (each leaves the count unproven).</summary>
    public long cutShort;
    /// <summary>Launches played.</summary>
    public long nodes;
    public int builds;
    /// <summary>Wall seconds the search took.</summary>
    public double seconds;
    /// <summary>
    /// Seconds of game time the launches played in the game ran for: a run stopped by the budget or a cancel ends
    /// where it stands, so this tells, whatever the machine's speed, how far a run went on once it was told to stop.
    /// </summary>
    public double gameSeconds;
    public string? error;
}

/// <summary>
/// An exact search over a level's piece placements (anchor, turns, tray), layering on filler pieces and the
/// facings of its fixed pop bumpers and flippers. Every candidate is played on the real game screen
/// (<see cref="SolverSession"/>), by the rules alone where the board allows it, so the rules live in the game.
///
/// A run depends only on the cells it looks at, and the game reports them in the order it first looks.
/// So the search launches, takes the first looked-at cell it has not yet settled, and branches there:
/// each piece (each distinct turn, each of its objects) that can cover that cell, each other facing of a
/// fixed object standing on it, and finally leaving the cell as it is, which settles it. Whatever is placed
/// later can no longer change what the run did before that cell. Once every cell the run looked at is
/// settled the run's outcome holds for the whole branch: a win is a solution. Two solutions are the same
/// when every cell their balls pass holds the same objects facing the same way.
///
/// On several threads the first branches are laid out as pieces of work in the order the search would take
/// them; each thread takes the next piece on its own game screen, and the wins are put back together in that
/// order, so a search that finishes finds the same solutions, in the same order, on any number of threads.
/// </summary>
public sealed class LevelSolver
{
    readonly SolverSession _s;
    readonly SolveOptions _options;
    readonly Shared _shared;
    readonly bool[] _settled;
    readonly bool[] _placed;
    readonly int[] _sameAs;
    /// <summary>Where the wins go: the search's own list, or the piece of work being explored.</summary>
    List<Found> _sink = new();
    HashSet<string> _sinkSet = new();
    /// <summary>Lay out pieces of work at this depth instead of exploring them (-1: explore everything).</summary>
    int _splitDepth = -1;
    List<Work>? _work;
    long _nodes, _cutShort;
    double _gameSeconds;
    bool _outOfTime;

    /// <summary>What the threads of one search share: the clock, the distinct solutions so far and the reasons to stop.</summary>
    sealed class Shared
    {
        public readonly Stopwatch clock = Stopwatch.StartNew();
        readonly HashSet<string> _all = new();
        long _chars;
        public volatile bool stop, limitReached, capped;
        /// <summary>Launches played by every thread together.</summary>
        public long launches;
        public int Count { get { lock (_all) return _all.Count; } }

        public void Add(string signature, SolveOptions options)
        {
            lock (_all)
            {
                if (!_all.Add(signature)) return;
                _chars += signature.Length;
                if (_all.Count >= options.CountLimit)
                {
                    stop = true;
                    if (options.stopAt > 0 && _all.Count >= options.stopAt) limitReached = true;
                    else capped = true;
                }
                if (_chars > SolveOptions.SignatureCharsLimit) stop = capped = true;
            }
        }
    }

    /// <summary>A win as the search met it: its code, and the moves that made it (kept for the first few of each piece of work).</summary>
    readonly record struct Found(string signature, List<SolverMove>? moves);

    /// <summary>
    /// A piece of the search: the moves made and the cells and pieces settled where the search left it, to be launched
    /// and explored; or a win met while laying the pieces out, in its place in the order.
    /// </summary>
    sealed class Work
    {
        public SolverMove[] moves = Array.Empty<SolverMove>();
        public bool[] settled = Array.Empty<bool>(), placed = Array.Empty<bool>();
        public Found? win;
        public List<Found> found = new();
    }

    LevelSolver(SolverSession session, SolveOptions options, Shared shared)
    {
        _s = session;
        _options = options;
        _shared = shared;
        _settled = new bool[session.Width * session.Height];
        int n = session.Layouts.Length;
        _placed = new bool[n];
        _sameAs = new int[n];
        // Pieces with the same shapes are interchangeable: one goes down only once the one before it has.
        var keys = new string[n];
        for (int k = 0; k < n; k++)
        {
            // A piece that some turn makes into another is the same piece: compare the shapes, not the turns.
            keys[k] = string.Join("|", session.Layouts[k].Select(l => l.Key()).Order(StringComparer.Ordinal));
            _sameAs[k] = -1;
            for (int j = k - 1; j >= 0; j--)
                if (keys[j] == keys[k]) { _sameAs[k] = j; break; }
        }
    }

    /// <summary>Plays the level's search through; returns what it found.</summary>
    public static SolveResult Solve(World[] worlds, int worldNum, int levelNum, Level? fileLevel, SolveOptions options, string name)
    {
        var clock = Stopwatch.StartNew();
        SolveResult result;
        try
        {
            result = Search(() => new SolverSession(worlds, worldNum, levelNum, fileLevel), options);
            // Every solution printed (and every one of a small count) is played once more from a fresh board
            // through the harness, so a count never rests on a win the harness would not see.
            // The replays are spread over the search's threads.
            Parallel.ForEach(result.solutions, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, options.threads) }, solution =>
                solution.replayError = SolutionReplay.Check(worlds, worldNum, levelNum, fileLevel, SolutionReplay.Moves(solution.moves)));
            foreach (var solution in result.solutions)
                if (solution.replayError != null) result.error ??= "a solution did not win when played through the harness: " + solution.replayError;
            if (result.solutions.Count > options.keep) result.solutions.RemoveRange(options.keep, result.solutions.Count - options.keep);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault of the game while a candidate is played ends this level's search, not the others'.
            result = new SolveResult { finished = false, proven = false, error = $"the game failed while the level was searched: {e.GetType().Name}: {e.Message}" };
        }
        result.level = name;
        result.seconds = clock.Elapsed.TotalSeconds;
        return result;
    }

    /// <summary>The search on sessions made by <paramref name="newSession"/>: one, or one per thread.</summary>
    static SolveResult Search(Func<SolverSession> newSession, SolveOptions options)
    {
        var shared = new Shared();
        SolverSession Make()
        {
            var session = newSession();
            session.UseFastPath = options.useRules;
            return session;
        }
        var root = new LevelSolver(Make(), options, shared);
        int threads = Math.Max(1, options.threads);
        var solvers = new List<LevelSolver> { root };
        List<Found> found;
        var first = root.Launch();
        if (threads == 1)
        {
            root.Explore(first, 0);
            found = root._sink;
        }
        else
        {
            // Lay the first branches out as pieces of work, deeper until there are several for each thread.
            List<Work> work = new();
            for (int depth = 0; depth < 4; depth++)
            {
                root._splitDepth = depth;
                root._work = work = new List<Work>();
                root.Explore(first, 0);
                if (work.Count(w => w.win == null) >= threads * 4 || shared.stop) break;
            }
            root._splitDepth = -1;
            int next = -1;
            var workers = new Thread[Math.Min(threads, Math.Max(1, work.Count))];
            var errors = new Exception?[workers.Length];
            for (int t = 0; t < workers.Length; t++)
            {
                int me = t;
                var solver = me == 0 ? root : null;
                workers[t] = new Thread(() =>
                {
                    try
                    {
                        solver ??= new LevelSolver(Make(), options, shared);
                        lock (solvers) if (!solvers.Contains(solver)) solvers.Add(solver);
                        int i;
                        while ((i = Interlocked.Increment(ref next)) < work.Count && !shared.stop)
                            if (work[i].win == null) solver.Take(work[i]);
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        errors[me] = e;
                        shared.stop = true;
                    }
                }, 16 << 20);
                workers[t].Start();
            }
            foreach (var w in workers) w.Join();
            foreach (var e in errors) if (e != null) throw e;
            found = new List<Found>();
            foreach (var w in work)
            {
                if (w.win is { } win) found.Add(win);
                else found.AddRange(w.found);
            }
        }

        // The wins in the search's order, each counted once.
        var result = new SolveResult { threads = threads };
        var seen = new HashSet<string>();
        int want = Math.Max(options.keep, options.replayAll);
        foreach (var f in found)
        {
            if (!seen.Add(f.signature)) continue;
            if (result.solutions.Count < want && f.moves != null) result.solutions.Add(new Solution { moves = f.moves, signature = f.signature });
        }
        foreach (var s in solvers)
        {
            result.nodes += s._nodes;
            result.cutShort += s._cutShort;
            result.gameSeconds += s._gameSeconds;
            result.builds += s._s.Builds;
            result.fastRuns += s._s.FastRuns;
            result.gameRuns += s._s.GameRuns;
            if (s._outOfTime) result.finished = false;
        }
        result.count = Math.Min(seen.Count, options.CountLimit);
        if (result.cutShort > 0) result.finished = false;
        result.stoppedAtLimit = shared.limitReached;
        result.countCapped = shared.capped && !shared.limitReached;
        result.proven = result.finished && !shared.stop;
        return result;
    }

    /// <summary>Explores a piece of work on this solver's own game screen, then takes its moves back.</summary>
    void Take(Work w)
    {
        foreach (var m in w.moves)
        {
            bool ok = m.isPress ? _s.Press(m.x, m.y) : _s.Place(m.piece, m.turns, m.x, m.y);
            if (!ok) throw new InvalidOperationException($"a thread's game screen refused a move the search made ({m})");
        }
        Array.Copy(w.settled, _settled, _settled.Length);
        Array.Copy(w.placed, _placed, _placed.Length);
        _sink = w.found;
        _sinkSet = new HashSet<string>();
        Explore(Launch(), 0);
        while (_s.Applied.Count > 0) _s.UndoLast();
    }

    bool OutOfTime() => _shared.clock.Elapsed.TotalSeconds > _options.budgetSeconds || _options.cancel.IsCancellationRequested;

    bool Stop => _shared.stop;

    RunTrace Launch()
    {
        _nodes++;
        if (OutOfTime() || Interlocked.Increment(ref _shared.launches) > _options.launchLimit) _shared.stop = _outOfTime = true;
        // The budget is kept inside a run too: a long run on a large board is stopped where it stands.
        var trace = _s.Run(OutOfTime);
        _gameSeconds += trace.seconds;
        if (trace.cutShort)
        {
            if (OutOfTime()) _shared.stop = _outOfTime = true;
            else _cutShort++;
        }
        return trace;
    }

    void Explore(RunTrace trace, int depth)
    {
        var settledHere = new List<int>();
        foreach (int c in trace.observed)
        {
            if (Stop) break;
            if (_settled[c]) continue;
            Branch(c, depth);
            _settled[c] = true;
            settledHere.Add(c);
        }
        if (!Stop && trace.win && !trace.cutShort) Record(trace);
        foreach (int c in settledHere) _settled[c] = false;
    }

    /// <summary>After a move: the launch and what follows it, or, while the work is laid out, a piece of work for later.</summary>
    void Child(int depth)
    {
        if (_splitDepth == depth && _work != null)
        {
            _work.Add(new Work { moves = _s.Applied.ToArray(), settled = (bool[])_settled.Clone(), placed = (bool[])_placed.Clone() });
            return;
        }
        Explore(Launch(), depth + 1);
    }

    /// <summary>Every change that can still be made to cell <paramref name="c"/>, each explored in turn and taken back.</summary>
    void Branch(int c, int depth)
    {
        var (cx, cy) = _s.Cell(c);
        if (_s.TurnableStates(c) > 1)
        {
            if (!_s.Press(cx, cy)) return;
            _settled[c] = true;
            Child(depth);
            _settled[c] = false;
            _s.UndoLast();
            return;
        }
        for (int k = 0; k < _placed.Length && !Stop; k++)
        {
            if (_placed[k]) continue;
            if (_sameAs[k] >= 0 && !_placed[_sameAs[k]]) continue;
            foreach (var layout in _s.Layouts[k])
            {
                for (int slot = 0; slot < layout.types.Length && !Stop; slot++)
                {
                    if (layout.IsEmpty(slot)) continue;
                    int ax = cx - slot / layout.height, ay = cy - slot % layout.height;
                    if (!Fits(layout, ax, ay)) continue;
                    if (!_s.CanPlace(k, layout.turns, ax, ay)) continue;
                    if (!_s.Place(k, layout.turns, ax, ay)) continue;
                    _placed[k] = true;
                    Child(depth);
                    _placed[k] = false;
                    _s.UndoLast();
                }
            }
        }
    }

    /// <summary>The piece stays on the board and puts nothing on a settled cell.</summary>
    bool Fits(PieceLayout layout, int ax, int ay)
    {
        if (ax < 0 || ay < 0 || ax + layout.width > _s.Width || ay + layout.height > _s.Height) return false;
        for (int k = 0; k < layout.types.Length; k++)
        {
            if (layout.IsEmpty(k)) continue;
            int x = ax + k / layout.height, y = ay + k % layout.height;
            if (_settled[_s.Index(x, y)]) return false;
        }
        return true;
    }

    /// <summary>What tells a win apart: each cell its balls passed, with the objects on it and their facings before the launch.</summary>
    public static string Signature(RunTrace trace) =>
        string.Join(",", trace.pathCells.OrderBy(i => i).Select(i => i + ":" + trace.cellCodes[i]));

    /// <summary>Solutions whose moves a piece of work keeps: enough for those printed and replayed, whatever the other pieces found.</summary>
    int KeepMoves => 2 * Math.Max(_options.keep, _options.replayAll);

    void Record(RunTrace trace)
    {
        string signature = Signature(trace);
        if (_splitDepth >= 0 && _work != null)
        {
            // A win met while the work is laid out keeps its place in the order.
            _work.Add(new Work { win = new Found(signature, _s.Applied.ToList()) });
            _shared.Add(signature, _options);
            return;
        }
        if (!_sinkSet.Add(signature)) return;
        _sink.Add(new Found(signature, _sink.Count < KeepMoves ? _s.Applied.ToList() : null));
        _shared.Add(signature, _options);
    }
}
