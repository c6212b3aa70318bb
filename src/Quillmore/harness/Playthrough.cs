using System.Text.Json.Nodes;
using Quillmore.Game.Solver;

namespace Quillmore.Game.Harness;

/// <summary>A shipped level's solution (its hints read as moves), as <c>quillmore play</c> takes them.</summary>
public sealed record LevelSolution(int World, int Level, List<PlayMove> Moves, string Text);

/// <summary>
/// Every shipped level played by its solution in one game, through the real screens: the level select,
/// the game screen, each win sliding the next level in, the world-complete panel and its button into the
/// next world (saying "later" to the review prompt), the bonus world from the level select. It runs frame
/// by frame (<see cref="Frames"/>: each element is one frame to let pass), so the headless host and the
/// window play the same game. The game must already be installed and showing the level select.
/// </summary>
public sealed class Playthrough
{
    /// <summary>The world reached from the level select rather than from the world before it.</summary>
    public const int BonusWorld = 11;

    readonly GameRuntime _rt;
    readonly World[] _worlds;
    readonly LevelSolution[][] _solutions;
    readonly PlaySession _session;
    readonly int _levelLimit;
    PinballManager? _pm;

    /// <param name="levelLimit">Stop after this many levels have been won (all of them by default).</param>
    public Playthrough(GameRuntime rt, World[] worlds, LevelSolution[][] solutions, PlaySession session, int levelLimit = int.MaxValue)
    {
        _rt = rt;
        _worlds = worlds;
        _solutions = solutions;
        _session = session;
        _levelLimit = levelLimit;
    }

    /// <summary>What went wrong, once the playthrough has stopped short; null while all is well.</summary>
    public string? Failure { get; private set; }
    public int LevelsWon { get; private set; }
    public int LevelCount => _worlds.Sum(w => w.levels.Length);

    /// <summary>Heard after each world's last level is won and its panel left (the world's index).</summary>
    public event Action<int>? WorldFinished;
    /// <summary>Heard as each level is won (world and level index).</summary>
    public event Action<int, int>? LevelWon;

    /// <summary>Every shipped level's solution, each read on a board of its own; a message when one cannot be read.</summary>
    public static LevelSolution[][] ReadSolutions(World[] worlds, out string? problem)
    {
        problem = null;
        var all = new LevelSolution[worlds.Length][];
        for (int w = 0; w < worlds.Length; w++)
        {
            all[w] = new LevelSolution[worlds[w].levels.Length];
            for (int l = 0; l < all[w].Length; l++)
            {
                var hint = HintSolution.Read(new SolverSession(worlds, w, l, null));
                if (hint.problem != null)
                {
                    problem ??= $"{w}-{l}: {hint.problem}";
                    continue;
                }
                var moves = new List<PlayMove>();
                var text = SolutionReplay.Moves(hint.moves).ToJsonString();
                if (new PlayCommand().ParseMoves(text, $"{w}-{l}", worlds[w].levels[l], moves) is { } error)
                    problem ??= $"{w}-{l}: {error}";
                all[w][l] = new LevelSolution(w, l, moves, text);
            }
        }
        return all;
    }

    /// <summary>
    /// The progress keys that are not as a player's would be after winning every level: each world and its
    /// levels completed, the highest level at the last level of the last numbered world. Empty when all are.
    /// </summary>
    public static List<string> ProgressProblems(SaveStore save, World[] worlds)
    {
        var problems = new List<string>();
        foreach (var world in worlds)
        {
            int n = world.worldNum;
            if (!save.Load($"CompletedWorld{n}", false)) problems.Add($"CompletedWorld{n} is not set");
            for (int l = 0; l < Math.Min(9, world.levels.Length); l++)
                if (!save.Load($"CompletedLevel{n}{l}", false)) problems.Add($"CompletedLevel{n}{l} is not set");
        }
        int highest = save.Load("HighestLevel", 0);
        if (highest < 9 * 10 + 8) problems.Add($"HighestLevel is {highest}");
        return problems;
    }

    /// <summary>The whole playthrough, one element per frame; it stops early with <see cref="Failure"/> set.</summary>
    public IEnumerable<object?> Frames()
    {
        // A moment on the level select, then its choice of the first level.
        foreach (var f in _session.For(2f)) yield return f;
        QuillmoreGame.StartGame(_rt, 0, 0);
        for (int w = 0; w < _worlds.Length; w++)
        {
            if (_worlds[w].worldNum == BonusWorld)
            {
                bool back = false;
                foreach (var f in _session.Until(() => _rt.Screens.Current == QuillmoreGame.LevelSelectScreen, 20f, e => back = e)) yield return f;
                if (!back)
                {
                    Failure = "after the last world the game did not go back to the level select";
                    yield break;
                }
                foreach (var f in _session.For(1f)) yield return f;
                QuillmoreGame.StartGame(_rt, w, 0);
            }
            for (int l = 0; l < _worlds[w].levels.Length; l++)
            {
                foreach (var f in WaitForLevel(w, l)) yield return f;
                if (Failure != null) yield break;
                foreach (var f in Play(_solutions[w][l])) yield return f;
                if (Failure != null) yield break;
                LevelsWon++;
                LevelWon?.Invoke(w, l);
                if (LevelsWon >= _levelLimit)
                {
                    // The win's stores and the next level sliding in.
                    foreach (var f in _session.For(3f)) yield return f;
                    yield break;
                }
                if (l < _worlds[w].levels.Length - 1 || _worlds[w].worldNum == BonusWorld) continue;
                foreach (var f in LeaveWorld(w)) yield return f;
                if (Failure != null) yield break;
            }
            WorldFinished?.Invoke(w);
        }
        // The last win's stores.
        foreach (var f in _session.For(3f)) yield return f;
    }

    /// <summary>The world-complete panel after the world's last level, its button, and "later" to the review prompt.</summary>
    IEnumerable<object?> LeaveWorld(int w)
    {
        var pm = _pm!;
        var panel = pm.worldCompleteManager!;
        bool shown = false;
        foreach (var f in _session.Until(() => panel.IsShowing && pm.newWorldSetUp, 20f, e => shown = e)) yield return f;
        if (!shown)
        {
            Failure = $"world {w}: the world-complete panel did not show";
            yield break;
        }
        // A player clicks once the button takes clicks.
        var next = panel.nextWorldButton!;
        bool ready = false;
        foreach (var f in _session.Until(() => next.effectiveInteractable && next.activeInHierarchy, 20f, e => ready = e)) yield return f;
        if (!ready)
        {
            Failure = $"world {w}: the next-world button never took a click";
            yield break;
        }
        next.Click();
        // After some worlds the review prompt asks first; this player says later.
        var prompt = _rt.Scene.FindObjectOfType<GoogleRatingManager>();
        var later = prompt?.laterButton;
        foreach (var f in _session.Until(() => pm.worldNum != w || later is { effectiveInteractable: true, activeInHierarchy: true }
                                               || _rt.Screens.Current != QuillmoreGame.GameScreen, 10f)) yield return f;
        if (pm.worldNum == w && later is { effectiveInteractable: true, activeInHierarchy: true }) later.Click();
    }

    IEnumerable<object?> WaitForLevel(int w, int l)
    {
        PinballManager? pm = null;
        bool ready = false;
        foreach (var f in _session.Until(() =>
        {
            pm = _rt.Scene.FindObjectOfType<PinballManager>();
            return pm != null && pm.worldNum == w && pm.levelNum == l && pm.boardState == BoardState.play;
        }, 30f, e => ready = e)) yield return f;
        if (!ready) Failure = $"level {w}-{l} never came up (now {pm?.worldNum}-{pm?.levelNum}, {pm?.boardState}, screen {_rt.Screens.Current})";
        _pm = pm;
    }

    /// <summary>A solution carried out on the live board the way the harness does, ending in its launch.</summary>
    IEnumerable<object?> Play(LevelSolution solution)
    {
        string where = $"{solution.World}-{solution.Level}";
        string? result = null;
        foreach (var f in _session.SolutionFrames(solution.Moves, r => result = r)) yield return f;
        if (result == "win") yield break;
        if (result != null)
        {
            Failure = $"{where}: the solution's run ended as {result} ({solution.Text})";
            yield break;
        }
        Failure = $"{where}: the solution has no launch ({solution.Text})";
    }
}
