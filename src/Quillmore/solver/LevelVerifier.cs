using System.Text.Json.Nodes;
using Quillmore.Game.Harness;

namespace Quillmore.Game.Solver;

/// <summary>The verdict on one level.</summary>
public sealed class LevelCheck
{
    public string level = "";
    public int worldNum, levelNum;
    /// <summary>Rules the level breaks; empty when it passes.</summary>
    public List<string> problems = new();
    /// <summary>Things worth a look that do not fail the level (an unproven count).</summary>
    public List<string> flags = new();
    /// <summary>The hints read as moves, ending with the launch; null when they do not make a solution.</summary>
    public JsonArray? hintMoves;
    public SolveResult? solve;
    public bool Ok => problems.Count == 0;
}

/// <summary>
/// The checks every shipped level must pass: its size and tray fit the camera, its hints are a complete
/// solution played through the harness to a win and their number fits the hint pairing, it is not won
/// without a move (except the very first level), it has at most three distinct solutions, and its winning
/// run passes every kind of object its world's idea needs.
/// </summary>
public static class LevelVerifier
{
    public const int MaxSolutions = 3;
    public const int MaxPieces = 9;
    /// <summary>More hints than this are revealed two at a time.</summary>
    public const int PairedAbove = 5;

    public static LevelCheck Check(World[] worlds, int worldNum, int levelNum, double budgetSeconds = 60)
    {
        var world = worlds[worldNum];
        var level = world.levels[levelNum];
        var check = new LevelCheck { level = $"{worldNum}-{levelNum}", worldNum = worldNum, levelNum = levelNum };
        var p = check.problems;

        int w = level.Width, h = level.Height;
        bool framed = !(w < 3 || w > 7 || h < 5 || h > 9);
        if (!framed) p.Add($"the board is {w}x{h}; the camera frames widths 3 to 7 and heights 5 to 9");
        if (level.piecesList.Count > MaxPieces) p.Add($"{level.piecesList.Count} pieces; the tray holds at most {MaxPieces}");
        int hints = level.hintList.Count;
        if (hints > PairedAbove && hints % 2 != 0)
            p.Add($"{hints} hints: more than {PairedAbove} are revealed two at a time, so the last request would show one alone; use an even number");

        // The hints as a solution, played through the harness from a fresh board. A board the camera cannot frame has
        // failed already, and its runs (a large board's may take seconds each) are not played, so verify keeps its budget.
        if (!framed) p.Add("hints and a bare launch not played: no player can see the board");
        else try
        {
            var session = new SolverSession(worlds, worldNum, levelNum, null);
            var hint = HintSolution.Read(session);
            if (hint.problem != null) p.Add("hints: " + hint.problem);
            else
            {
                check.hintMoves = SolutionReplay.Moves(hint.moves);
                var report = Play(worlds, worldNum, levelNum, check.hintMoves, out string? error);
                if (error != null) p.Add("hints: " + error);
                else CheckHintRun(report!, world, level, hint, p);
            }
        }
        catch (InvalidOperationException e)
        {
            p.Add("the level could not be played: " + e.Message);
        }

        // No move at all.
        if (framed && !(worldNum == 0 && levelNum == 0))
        {
            var launch = new JsonArray(new JsonObject { ["do"] = "launch" });
            var report = Play(worlds, worldNum, levelNum, launch, out string? error);
            if (error != null) p.Add("a bare launch: " + error);
            else if (LastResult(report!) == "win") p.Add("it is won without a move: a bare launch wins");
        }

        // The number of solutions.
        var solve = LevelSolver.Solve(worlds, worldNum, levelNum, null,
            new SolveOptions { budgetSeconds = budgetSeconds, keep = MaxSolutions + 1, countLimit = MaxSolutions + 1 }, check.level);
        check.solve = solve;
        if (solve.error != null) p.Add("solver: " + solve.error);
        if (solve.count > MaxSolutions) p.Add($"more than {MaxSolutions} distinct solutions (the solver found {solve.count} and stopped)");
        else if (!solve.finished) check.flags.Add($"the solver did not finish within {budgetSeconds:0} s: {solve.count} solutions found so far, count not proven");
        if (solve.finished && solve.count == 0) p.Add("the solver finds no solution");
        if (solve.proven && solve.count > 1) check.flags.Add($"{solve.count} distinct solutions: a single one wherever the idea allows");
        return check;
    }

    /// <summary>
    /// The pace of a world, by the solver's effort (launches): its first level is gentle (no more effort than the
    /// world's median level) and the effort rises broadly (its seventh and eighth levels, the hardest, take at
    /// least as much as its first three on average). A world of fewer than nine levels is not measured.
    /// </summary>
    public static List<string> CheckPace(int worldNum, IReadOnlyList<LevelCheck> levels)
    {
        var problems = new List<string>();
        if (levels.Count < 9 || levels.Any(l => l.solve == null || !l.solve.proven)) return problems;
        var effort = levels.OrderBy(l => l.levelNum).Select(l => (double)l.solve!.nodes).ToArray();
        var sorted = effort.Order().ToArray();
        double median = sorted[sorted.Length / 2];
        if (effort[0] > median)
            problems.Add($"world {worldNum}: its first level is not gentle: {effort[0]} launches, more than the world's median of {median}");
        double early = (effort[0] + effort[1] + effort[2]) / 3, late = (effort[6] + effort[7]) / 2;
        if (late < early)
            problems.Add($"world {worldNum}: the effort does not rise: levels 6 and 7 take {late:0} launches on average, levels 0 to 2 take {early:0}");
        return problems;
    }

    static JsonObject? Play(World[] worlds, int worldNum, int levelNum, JsonArray moves, out string? error)
    {
        error = null;
        var play = new PlayCommand();
        var parsed = new List<PlayMove>();
        error = play.ParseMoves(moves.ToJsonString(), "moves", worlds[worldNum].levels[levelNum], parsed);
        if (error != null) return null;
        try
        {
            return play.Play(worlds, worldNum, levelNum, null, $"{worldNum}-{levelNum}", parsed, 61f, false);
        }
        catch (InvalidOperationException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The portals a ball went through between two cells of its path. The path names the cells the ball stands on,
    /// and a trip through a portal takes it from the cell before the portal (or the portal itself, when it was
    /// launched onto one) straight to the cell beyond the partner; both portals were passed.
    /// </summary>
    static IEnumerable<(int, int)> PortalsBetween((int x, int y) from, (int x, int y) to, HashSet<(int, int)> portals)
    {
        if (Math.Abs(from.x - to.x) + Math.Abs(from.y - to.y) <= 1) yield break;
        foreach (var (dx, dy) in new[] { (0, 1), (1, 0), (0, -1), (-1, 0) })
        {
            var partner = (to.x - dx, to.y - dy);
            if (!portals.Contains(partner)) continue;
            var entry = (from.x + dx, from.y + dy);
            if (portals.Contains(entry)) { yield return entry; yield return partner; }
            else if (portals.Contains(from)) { yield return from; yield return partner; }
        }
    }

    static string? LastResult(JsonObject report)
    {
        var runs = report["runs"]?.AsArray();
        return runs == null || runs.Count == 0 ? null : runs[^1]?["result"]?.GetValue<string>();
    }

    /// <summary>The hinted run must win, and pass the objects the idea needs and every hinted piece.</summary>
    static void CheckHintRun(JsonObject report, World world, Level level, HintSolution hint, List<string> p)
    {
        string? result = LastResult(report);
        if (result != "win")
        {
            p.Add($"hints: played through the harness, the run ends in \"{result ?? "no launch"}\", not a win");
            return;
        }
        var run = report["runs"]!.AsArray()[^1]!.AsObject();
        var portals = new HashSet<(int, int)>();
        foreach (var o in run["objects"]!.AsArray())
            if (o!["type"]!.GetValue<string>() == "portal")
            {
                var at = o["at"]!.AsArray();
                portals.Add((at[0]!.GetValue<int>(), at[1]!.GetValue<int>()));
            }
        var path = new HashSet<(int, int)>();
        foreach (var ball in run["balls"]!.AsArray())
        {
            var cells = ball!["path"]!.AsArray().Select(c => (c![0]!.GetValue<int>(), c[1]!.GetValue<int>())).ToList();
            path.UnionWith(cells);
            for (int i = 1; i < cells.Count; i++) path.UnionWith(PortalsBetween(cells[i - 1], cells[i], portals));
        }
        var kindsOnPath = new HashSet<string>();
        foreach (var o in run["objects"]!.AsArray())
        {
            var at = o!["at"]!.AsArray();
            if (!path.Contains((at[0]!.GetValue<int>(), at[1]!.GetValue<int>()))) continue;
            kindsOnPath.Add(o["type"]!.GetValue<string>());
        }
        foreach (var need in world.needs.Concat(level.needs).Distinct())
            if (!kindsOnPath.Contains(need.ToString()))
                p.Add($"the winning run of the hints passes no {need}, which the idea of the level needs");
        // Every hinted piece must lie on the balls' way: a piece nobody passes is no part of the solution.
        foreach (var (piece, cells) in hint.pieceCells.OrderBy(e => e.Key))
            if (!cells.Any(path.Contains)) p.Add($"hints: piece {piece} lies where no ball passes");
    }
}
