using System.Diagnostics;
using Quillmore.Game.Solver;

namespace Quillmore.Game.Editor;

/// <summary>What the solver says of the level as it stands, in words that do not depend on the language.</summary>
public enum VerdictKind { searching, unique, multiple, none, unfinished, invalid }

/// <summary>One verdict: its kind, the solutions known (for "show solution" and "show another"), the hints of a unique one.</summary>
public sealed class EditorVerdict
{
    public VerdictKind kind = VerdictKind.searching;
    /// <summary>The history version of the level it was reached on.</summary>
    public int version;
    public List<Solution> solutions = new();
    /// <summary>The hints of the one solution (a unique verdict only).</summary>
    public List<AHint> hints = new();
    /// <summary>Why the level is invalid (the first problem), or what went wrong in the search.</summary>
    public EditorProblem? problem;
    public string? error;
    public long nodes;
    public double seconds;
    /// <summary>The level's content as searched (its text without hints or labels): a verdict holds for that level only.</summary>
    public string levelKey = "";
}

/// <summary>
/// The solver beside the editor: each edit starts a search of the level on a worker thread and cancels the one
/// before it, so the frame never waits. The search stops once it knows more than one solution (that is all
/// the verdict needs, and it leaves a few for "show another"), or at its budget.
/// </summary>
public sealed class EditorSolverWorker : IDisposable
{
    /// <summary>Solutions after which the search stops: enough to say "several" and to show a few.</summary>
    public const int StopAt = 4;

    readonly World[] _worlds;
    readonly object _lock = new();
    CancellationTokenSource? _cancel;
    Task? _task;
    EditorVerdict _current = new();
    readonly Stopwatch _clock = new();

    public EditorSolverWorker(World[] worlds, double budgetSeconds = 30)
    {
        _worlds = worlds;
        BudgetSeconds = budgetSeconds;
    }

    public double BudgetSeconds { get; }
    /// <summary>Searches started (each edit starts one).</summary>
    public int Started { get; private set; }

    /// <summary>The latest verdict (searching while the search for the latest edit runs).</summary>
    public EditorVerdict Current { get { lock (_lock) return _current; } }
    /// <summary>Seconds the running search has taken so far.</summary>
    public double SearchSeconds => _clock.Elapsed.TotalSeconds;
    public bool IsSearching => Current.kind == VerdictKind.searching;

    /// <summary>Starts the search of the model as it is now (version <paramref name="version"/>), cancelling the one running.</summary>
    public void Start(EditorModel model, int version)
    {
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
        Started++;
        var problems = model.Problems();
        if (problems.Count > 0)
        {
            lock (_lock) _current = new EditorVerdict { kind = VerdictKind.invalid, version = version, problem = problems[0] };
            _clock.Reset();
            return;
        }
        var level = model.ToLevel();
        string key = KeyOf(level);
        int world = model.Theme < _worlds.Length ? model.Theme : 0;
        var cancel = new CancellationTokenSource();
        _cancel = cancel;
        lock (_lock) _current = new EditorVerdict { kind = VerdictKind.searching, version = version, levelKey = key };
        _clock.Restart();
        var token = cancel.Token;
        _task = Task.Run(() =>
        {
            var verdict = Search(_worlds, world, level, version, BudgetSeconds, token);
            verdict.levelKey = key;
            lock (_lock)
                if (!token.IsCancellationRequested && _current.version == version) _current = verdict;
        });
    }

    /// <summary>What tells two levels apart for the solver: the level's text without hints, name, theme or author.</summary>
    public static string KeyOf(Level level) => LevelWriter.ToJson(level, withHints: false, withLabels: false);

    /// <summary>Waits up to <paramref name="seconds"/> for the search to end; true when the verdict is settled.</summary>
    public bool Wait(double seconds)
    {
        var task = _task;
        if (task != null && !task.IsCompleted) task.Wait(TimeSpan.FromSeconds(Math.Max(0, seconds)));
        return !IsSearching;
    }

    /// <summary>The search of one level, on the calling thread.</summary>
    public static EditorVerdict Search(World[] worlds, int world, Level level, int version, double budget, CancellationToken token = default)
    {
        var options = new SolveOptions { budgetSeconds = budget, keep = StopAt, stopAt = StopAt, replayAll = StopAt, cancel = token };
        var result = LevelSolver.Solve(worlds, world, 0, level, options, "editor");
        var v = new EditorVerdict { version = version, nodes = result.nodes, seconds = result.seconds, error = result.error };
        if (token.IsCancellationRequested) return v;
        v.solutions = result.solutions.Where(s => s.replayError == null).ToList();
        if (result.error != null && result.count == 0) v.kind = VerdictKind.unfinished;
        else if (result.count >= 2) v.kind = VerdictKind.multiple;
        else if (!result.proven || !result.finished) v.kind = VerdictKind.unfinished;
        else v.kind = result.count == 1 ? VerdictKind.unique : VerdictKind.none;
        if (v.kind == VerdictKind.unique && v.solutions.Count == 1)
        {
            try { v.hints = EditorHints.FromSolution(worlds, world, level, v.solutions[0].moves); }
            catch (InvalidOperationException e) { v.error = "the hints could not be made: " + e.Message; }
        }
        return v;
    }

    public void Dispose()
    {
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
    }
}

/// <summary>A solution's moves as the level's hints: one per object of each placed piece, and the last facing of each tapped object.</summary>
public static class EditorHints
{
    public static List<AHint> FromSolution(World[] worlds, int world, Level level, IReadOnlyList<SolverMove> moves)
    {
        var session = new SolverSession(worlds, world, 0, level);
        var hints = new List<AHint>();
        foreach (var m in moves.Where(m => !m.isPress))
        {
            var layout = session.Layouts[m.piece].FirstOrDefault(l => l.turns == m.turns)
                ?? throw new InvalidOperationException($"piece {m.piece} has no layout of {m.turns} turns");
            for (int k = 0; k < layout.types.Length; k++)
            {
                if (layout.IsEmpty(k)) continue;
                hints.Add(new AHint
                {
                    gridLoc = new Vector2(m.x + k / layout.height, m.y + k % layout.height), direction = layout.directions[k],
                    hintType = HintType.piece, hintInteractableType = Marker(layout.types[k], layout.fillers[k]),
                });
            }
        }
        foreach (var cell in moves.Where(m => m.isPress).Select(m => (m.x, m.y)).Distinct())
        {
            var o = level.interactablesArray.LastOrDefault(i => (int)i.gridLoc.X == cell.x && (int)i.gridLoc.Y == cell.y)
                ?? throw new InvalidOperationException($"no board object at ({cell.x}, {cell.y}) to tap");
            int presses = moves.Count(m => m.isPress && (m.x, m.y) == cell);
            var d = o.direction;
            for (int i = 0; i < presses; i++) d = o.interactableType == InteractableType.flipper ? Directions.Clockwise(d) : Directions.Opposite(d);
            hints.Add(new AHint { gridLoc = new Vector2(cell.x, cell.y), direction = d, hintType = HintType.board, hintInteractableType = Marker(o.interactableType, o.isFiller) });
        }
        return hints;
    }

    /// <summary>The hint marker that shows an object (a goal toggle shows as the goal's marker, as the shipped levels do).</summary>
    public static HintInteractableType Marker(InteractableType type, bool filler) => type switch
    {
        InteractableType.bumper => filler ? HintInteractableType.fillerBumper : HintInteractableType.bumper,
        InteractableType.pop => filler ? HintInteractableType.fillerPop : HintInteractableType.pop,
        InteractableType.flipper => filler ? HintInteractableType.fillerFlipper : HintInteractableType.flipper,
        InteractableType.goal or InteractableType.goalToggle => filler ? HintInteractableType.fillerGoal : HintInteractableType.goal,
        InteractableType.filler => HintInteractableType.filler,
        InteractableType.zipper => HintInteractableType.zipper,
        InteractableType.dispenserSwitch => HintInteractableType.dispenserSwitch,
        _ => HintInteractableType.bumper,
    };
}
