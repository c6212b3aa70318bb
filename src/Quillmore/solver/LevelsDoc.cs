using System.Text;

namespace Quillmore.Game.Solver;

/// <summary>
/// docs/levels.md, written from the content and the solver's results so it never drifts: per world its
/// idea, per level its size, pieces, mechanisms, solution count and search effort.
/// </summary>
public static class LevelsDoc
{
    public static string Write(World[] worlds, IReadOnlyList<SolveResult> results)
    {
        var byLevel = results.ToDictionary(r => r.level);
        var sb = new StringBuilder();
        sb.AppendLine("# The levels");
        sb.AppendLine();
        sb.AppendLine("Written by `quillmore solve --all --doc docs/levels.md` from the content and the solver; do not edit by hand.");
        sb.AppendLine("Levels are named world-level, both counted from 0. *Solutions* is the number of distinct ways to win");
        sb.AppendLine("(two are the same when every cell the balls pass holds the same objects facing the same way); a count");
        sb.AppendLine("the solver could not finish is marked *not proven* and is only a lower bound. *Launches* is the search's");
        sb.AppendLine("effort: how many candidate runs it played to prove the count. *Solution's moves* counts the pieces placed and the");
        sb.AppendLine("taps on board objects of the first solution found.");
        int unproven = results.Count(r => !r.proven);
        sb.AppendLine();
        sb.AppendLine($"{results.Count} levels; {results.Count(r => r.proven)} counts proven" +
                      (unproven > 0 ? $", {unproven} not proven: {string.Join(", ", results.Where(r => !r.proven).Select(r => r.level))}." : "."));
        for (int w = 0; w < worlds.Length; w++)
        {
            var world = worlds[w];
            sb.AppendLine();
            sb.AppendLine($"## World {w}: {world.name}");
            sb.AppendLine();
            if (!string.IsNullOrWhiteSpace(world.idea)) sb.AppendLine("Idea: " + world.idea.Trim());
            else sb.AppendLine("Idea: (not written yet: the world file's \"idea\")");
            if (world.needs.Length > 0) sb.AppendLine().AppendLine("Every solution passes: " + string.Join(", ", world.needs) + ".");
            sb.AppendLine();
            sb.AppendLine("| level | size | pieces | mechanisms | solutions | solution's moves | launches | note |");
            sb.AppendLine("|---|---|---|---|---|---|---|---|");
            for (int l = 0; l < world.levels.Length; l++)
            {
                var level = world.levels[l];
                string name = $"{w}-{l}";
                string count = "not solved";
                string effort = "-", moves = "-";
                if (byLevel.TryGetValue(name, out var r))
                {
                    count = r.error != null ? "error" : r.proven ? r.count.ToString() : $"at least {r.count} (not proven)";
                    effort = r.nodes.ToString();
                    if (r.solutions.Count > 0) moves = Moves(r.solutions[0]);
                }
                sb.AppendLine($"| {name} | {level.Width}x{level.Height} | {Pieces(level)} | {Mechanisms(level)} | {count} | {moves} | {effort} | {Cell(level.note)} |");
            }
        }
        return sb.ToString();
    }

    /// <summary>What a solution asks of the player: pieces placed and taps on board objects.</summary>
    static string Moves(Solution s)
    {
        int placed = s.moves.Count(m => !m.isPress), taps = s.moves.Count(m => m.isPress);
        if (placed == 0 && taps == 0) return "launch only";
        var parts = new List<string>();
        if (placed > 0) parts.Add($"{placed} placed");
        if (taps > 0) parts.Add($"{taps} tap{(taps == 1 ? "" : "s")}");
        return string.Join(", ", parts);
    }

    static string Cell(string? text) => string.IsNullOrWhiteSpace(text) ? "" : text.Trim().Replace("|", "\\|").Replace("\n", " ");

    /// <summary>The tray: each piece as its size and objects, e.g. "1x2 filler+bumper".</summary>
    public static string Pieces(Level level)
    {
        if (level.piecesList.Count == 0) return "none";
        var parts = new List<string>();
        foreach (var p in level.piecesList)
        {
            var objects = p.interactablesArray.Where(i => i.interactableType is not (InteractableType.empty or InteractableType.none))
                .Select(i => (i.isFiller && i.interactableType != InteractableType.filler ? "filler " : "") + i.interactableType);
            parts.Add($"{(int)p.gridSize.X}x{(int)p.gridSize.Y} {string.Join("+", objects)}{(p.isRotationLocked ? " (fixed)" : "")}");
        }
        return string.Join(", ", parts);
    }

    /// <summary>What the board and the pieces bring into play: holes, each kind of object, balls.</summary>
    public static string Mechanisms(Level level)
    {
        var kinds = new SortedSet<string>(StringComparer.Ordinal);
        if (level.blocksArray != null && level.blocksArray.Any(b => b != null && b.blockState == BlockState.empty)) kinds.Add("holes");
        foreach (var i in level.interactablesArray)
        {
            if (i.interactableType is InteractableType.goal or InteractableType.empty or InteractableType.none) continue;
            kinds.Add(i.interactableType is InteractableType.pop or InteractableType.flipper ? "board " + i.interactableType : i.interactableType.ToString());
        }
        foreach (var p in level.piecesList)
            foreach (var i in p.interactablesArray)
                if (i.interactableType is not (InteractableType.empty or InteractableType.none or InteractableType.filler))
                    kinds.Add("piece " + i.interactableType);
        if (level.piecesList.Any(p => p.interactablesArray.Any(i => i.isFiller || i.interactableType == InteractableType.filler))) kinds.Add("fillers");
        if (level.ballCount > 1) kinds.Add($"{level.ballCount} balls");
        return kinds.Count == 0 ? "plunger" : string.Join(", ", kinds);
    }
}
