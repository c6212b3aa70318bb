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
    public int countLimit = 1000;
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
    /// <summary>The search stopped because it knew the solutions it was asked to stop at.</summary>
    public bool stoppedAtLimit;
    /// <summary>Runs that were cut short before they ended by themselves (each leaves the count unproven).</summary>
    public long cutShort;
    /// <summary>Launches played.</summary>
    public long nodes;
    public int builds;
    public double seconds;
    public string? error;
}

/// <summary>
/// An exact search over a level's piece placements (anchor, turns, tray), layering on filler pieces and the
/// facings of its fixed pop bumpers and flippers. Every candidate is played on the real game screen
/// (<see cref="SolverSession"/>), so the rules live in the game alone.
///
/// A run depends only on the cells it looks at, and the game reports them in the order it first looks.
/// So the search launches, takes the first looked-at cell it has not yet settled, and branches there:
/// each piece (each distinct turn, each of its objects) that can cover that cell, each other facing of a
/// fixed object standing on it, and finally leaving the cell as it is, which settles it. Whatever is placed
/// later can no longer change what the run did before that cell. Once every cell the run looked at is
/// settled the run's outcome holds for the whole branch: a win is a solution. Two solutions are the same
/// when every cell their balls pass holds the same objects facing the same way.
/// </summary>
public sealed class LevelSolver
{
    readonly SolverSession _s;
    readonly SolveOptions _options;
    readonly Stopwatch _clock = new();
    readonly bool[] _settled;
    readonly bool[] _placed;
    readonly int[] _sameAs;
    readonly Dictionary<string, Solution> _found = new();
    readonly SolveResult _result = new();
    bool _stop, _outOfTime, _limitReached;

    public LevelSolver(SolverSession session, SolveOptions options)
    {
        _s = session;
        _options = options;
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
            var session = new SolverSession(worlds, worldNum, levelNum, fileLevel);
            result = new LevelSolver(session, options).Run(clock);
            // Every solution printed (and every one of a small count) is played once more from a fresh board
            // through the harness, so a count never rests on a win the harness would not see.
            foreach (var solution in result.solutions)
            {
                solution.replayError = SolutionReplay.Check(worlds, worldNum, levelNum, fileLevel, SolutionReplay.Moves(solution.moves));
                if (solution.replayError != null) result.error ??= "a solution did not win when played through the harness: " + solution.replayError;
            }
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

    SolveResult Run(Stopwatch clock)
    {
        _clock.Start();
        var first = Launch();
        Explore(first);
        _result.finished = !_outOfTime && _result.cutShort == 0;
        _result.stoppedAtLimit = _limitReached;
        _result.proven = _result.finished && !_limitReached;
        _result.count = _found.Count;
        _result.builds = _s.Builds;
        _result.solutions = _found.Values.Take(Math.Max(_options.keep, _options.replayAll)).ToList();
        _result.seconds = clock.Elapsed.TotalSeconds;
        return _result;
    }

    bool OutOfTime() => _clock.Elapsed.TotalSeconds > _options.budgetSeconds || _options.cancel.IsCancellationRequested;

    RunTrace Launch()
    {
        _result.nodes++;
        if (OutOfTime() || _result.nodes > _options.launchLimit) _stop = _outOfTime = true;
        // The budget is kept inside a run too: a long run on a large board is stopped where it stands.
        var trace = _s.Run(OutOfTime);
        if (trace.cutShort)
        {
            if (OutOfTime()) _stop = _outOfTime = true;
            else _result.cutShort++;
        }
        return trace;
    }

    void Explore(RunTrace trace)
    {
        var settledHere = new List<int>();
        foreach (int c in trace.observed)
        {
            if (_stop) break;
            if (_settled[c]) continue;
            Branch(c);
            _settled[c] = true;
            settledHere.Add(c);
        }
        if (!_stop && trace.win && !trace.cutShort) Record(trace);
        foreach (int c in settledHere) _settled[c] = false;
    }

    /// <summary>Every change that can still be made to cell <paramref name="c"/>, each explored in turn and taken back.</summary>
    void Branch(int c)
    {
        var (cx, cy) = _s.Cell(c);
        if (_s.TurnableStates(c) > 1)
        {
            if (!_s.Press(cx, cy)) return;
            _settled[c] = true;
            Explore(Launch());
            _settled[c] = false;
            _s.UndoLast();
            return;
        }
        for (int k = 0; k < _placed.Length && !_stop; k++)
        {
            if (_placed[k]) continue;
            if (_sameAs[k] >= 0 && !_placed[_sameAs[k]]) continue;
            foreach (var layout in _s.Layouts[k])
            {
                for (int slot = 0; slot < layout.types.Length && !_stop; slot++)
                {
                    if (layout.IsEmpty(slot)) continue;
                    int ax = cx - slot / layout.height, ay = cy - slot % layout.height;
                    if (!Fits(layout, ax, ay)) continue;
                    if (!_s.CanPlace(k, layout.turns, ax, ay)) continue;
                    if (!_s.Place(k, layout.turns, ax, ay)) continue;
                    _placed[k] = true;
                    Explore(Launch());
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

    void Record(RunTrace trace)
    {
        string signature = Signature(trace);
        if (_found.ContainsKey(signature)) return;
        _found[signature] = new Solution { moves = _s.Applied.ToList(), signature = signature };
        if (_found.Count >= _options.CountLimit) _stop = _limitReached = true;
    }
}
