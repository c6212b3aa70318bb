namespace Quillmore.Game.Solver;

/// <summary>
/// A level's hints read as its solution: which piece lies where, turned how (the piece hints mark the
/// cells of its objects and their facings), and how often each board pop bumper and flipper is tapped
/// (the board hints give their facings).
/// </summary>
public sealed class HintSolution
{
    public List<SolverMove> moves = new();
    /// <summary>Pieces the hints place, in tray order.</summary>
    public List<int> pieces = new();
    /// <summary>Per placed piece, the cells its objects stand on.</summary>
    public Dictionary<int, List<(int x, int y)>> pieceCells = new();
    /// <summary>Why the hints do not make a solution; null when they do.</summary>
    public string? problem;

    /// <summary>
    /// Reads the hints of the level on the board of <paramref name="session"/>: every piece hint must be
    /// covered by exactly one object of a placed piece, facing as the hint says, and every object of a placed
    /// piece must have its hint. The pieces are placed on the session's board (fillers first), so the game
    /// decides what fits. Board hints on a pop bumper or flipper become taps.
    /// </summary>
    public static HintSolution Read(SolverSession session, int maxCovers = 64)
    {
        var level = session.Level;
        var result = new HintSolution();
        var pieceHints = level.hintList.Where(h => h.hintType == HintType.piece).ToList();
        var boardHints = level.hintList.Where(h => h.hintType == HintType.board).ToList();

        // Board hints: taps from the object's facing to the hinted one.
        var taps = new List<SolverMove>();
        foreach (var h in boardHints)
        {
            int x = (int)h.gridLoc.X, y = (int)h.gridLoc.Y;
            var o = level.interactablesArray.LastOrDefault(i => (int)i.gridLoc.X == x && (int)i.gridLoc.Y == y);
            if (o == null) return Fail(result, $"the board hint at [{x}, {y}] marks a cell without a board object");
            if (o.interactableType is not (InteractableType.pop or InteractableType.flipper) || h.direction == Direction.none) continue;
            int presses;
            if (o.interactableType == InteractableType.flipper) presses = Directions.TurnsBetween(o.direction, h.direction);
            else if (o.direction == h.direction) presses = 0;
            else if (Directions.Opposite(o.direction) == h.direction) presses = 1;
            else return Fail(result, $"the board hint at [{x}, {y}] faces {h.direction}, but the pop bumper there only faces {o.direction} or {Directions.Opposite(o.direction)}");
            for (int i = 0; i < presses; i++) taps.Add(SolverMove.Press(x, y));
        }

        // Piece hints: every way to cover them exactly with the tray's pieces.
        var candidates = new List<(int piece, PieceLayout layout, int ax, int ay, int[] hints)>[session.Layouts.Length];
        for (int k = 0; k < session.Layouts.Length; k++)
        {
            candidates[k] = new();
            foreach (var layout in session.Layouts[k])
                for (int ax = 0; ax + layout.width <= session.Width; ax++)
                    for (int ay = 0; ay + layout.height <= session.Height; ay++)
                        if (Match(layout, ax, ay, pieceHints) is { } used) candidates[k].Add((k, layout, ax, ay, used));
        }
        var usedHints = new bool[pieceHints.Count];
        var chosen = new List<(int piece, PieceLayout layout, int ax, int ay, int[] hints)>();
        var covers = new List<List<(int piece, PieceLayout layout, int ax, int ay, int[] hints)>>();
        Cover(0, candidates, usedHints, chosen, covers, maxCovers);
        if (covers.Count == 0)
            return Fail(result, pieceHints.Count == 0 ? "no pieces are hinted" : "the piece hints do not match the tray's pieces: no way to put the pieces on exactly the hinted cells, facing as hinted");

        string? lastProblem = null;
        foreach (var cover in covers)
        {
            var placed = PlaceInOrder(session, cover);
            if (placed == null)
            {
                lastProblem = "the game refuses the hinted placements in every order";
                continue;
            }
            result.moves = placed;
            result.moves.AddRange(taps);
            result.pieces = cover.Select(c => c.piece).OrderBy(p => p).ToList();
            foreach (var c in cover)
            {
                var cells = new List<(int, int)>();
                for (int k = 0; k < c.layout.types.Length; k++)
                    if (!c.layout.IsEmpty(k)) cells.Add((c.ax + k / c.layout.height, c.ay + k % c.layout.height));
                result.pieceCells[c.piece] = cells;
            }
            result.problem = null;
            return result;
        }
        return Fail(result, lastProblem ?? "the hints cannot be placed");
    }

    static HintSolution Fail(HintSolution r, string problem)
    {
        r.problem = problem;
        return r;
    }

    /// <summary>The hints the piece covers at this anchor, when every object lands on its own hint; else null.</summary>
    static int[]? Match(PieceLayout layout, int ax, int ay, List<AHint> hints)
    {
        var used = new List<int>();
        for (int k = 0; k < layout.types.Length; k++)
        {
            if (layout.IsEmpty(k)) continue;
            int x = ax + k / layout.height, y = ay + k % layout.height;
            int found = -1;
            for (int i = 0; i < hints.Count; i++)
            {
                var h = hints[i];
                if ((int)h.gridLoc.X != x || (int)h.gridLoc.Y != y) continue;
                if (!Fits(layout.types[k], layout.fillers[k], layout.directions[k], h)) continue;
                found = i;
                break;
            }
            if (found < 0) return null;
            used.Add(found);
        }
        return used.Count == 0 ? null : used.ToArray();
    }

    /// <summary>Whether a hint's marker and facing show this object.</summary>
    static bool Fits(InteractableType type, bool filler, Direction d, AHint h)
    {
        var m = h.hintInteractableType;
        bool kind = type switch
        {
            InteractableType.bumper => m is HintInteractableType.bumper or HintInteractableType.fillerBumper,
            InteractableType.pop => m is HintInteractableType.pop or HintInteractableType.fillerPop,
            InteractableType.flipper => m is HintInteractableType.flipper or HintInteractableType.fillerFlipper,
            InteractableType.goal => m is HintInteractableType.goal or HintInteractableType.fillerGoal,
            InteractableType.filler => m == HintInteractableType.filler,
            InteractableType.zipper => m == HintInteractableType.zipper,
            InteractableType.dispenserSwitch => m == HintInteractableType.dispenserSwitch,
            // A goal toggle has no marker of its own; its hint only says where it goes.
            InteractableType.goalToggle => true,
            _ => false,
        };
        if (!kind) return false;
        if (type is InteractableType.filler or InteractableType.goalToggle) return true;
        return SolverSession.Facing(type, d) == SolverSession.Facing(type, h.direction);
    }

    static void Cover(int k, List<(int piece, PieceLayout layout, int ax, int ay, int[] hints)>[] candidates, bool[] used,
        List<(int piece, PieceLayout layout, int ax, int ay, int[] hints)> chosen,
        List<List<(int piece, PieceLayout layout, int ax, int ay, int[] hints)>> covers, int max)
    {
        if (covers.Count >= max) return;
        if (k == candidates.Length)
        {
            if (used.All(u => u)) covers.Add(chosen.ToList());
            return;
        }
        foreach (var c in candidates[k])
        {
            if (c.hints.Any(i => used[i])) continue;
            foreach (var i in c.hints) used[i] = true;
            chosen.Add(c);
            Cover(k + 1, candidates, used, chosen, covers, max);
            chosen.RemoveAt(chosen.Count - 1);
            foreach (var i in c.hints) used[i] = false;
        }
        // The piece stays in the tray.
        Cover(k + 1, candidates, used, chosen, covers, max);
    }

    /// <summary>Places the pieces one by one, each time the first that the game takes; null when some never fit. The board is left as it was.</summary>
    static List<SolverMove>? PlaceInOrder(SolverSession session, List<(int piece, PieceLayout layout, int ax, int ay, int[] hints)> cover)
    {
        var left = cover.ToList();
        var moves = new List<SolverMove>();
        bool progress = true;
        while (left.Count > 0 && progress)
        {
            progress = false;
            for (int i = 0; i < left.Count; i++)
            {
                var c = left[i];
                if (!session.CanPlace(c.piece, c.layout.turns, c.ax, c.ay) || !session.Place(c.piece, c.layout.turns, c.ax, c.ay)) continue;
                moves.Add(SolverMove.Place(c.piece, c.layout.turns, c.ax, c.ay));
                left.RemoveAt(i);
                progress = true;
                break;
            }
        }
        for (int i = 0; i < moves.Count; i++) session.UndoLast();
        return left.Count == 0 ? moves : null;
    }
}
