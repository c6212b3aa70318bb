using System.Text.Json.Nodes;
using Quillmore.Game.Solver;

namespace Quillmore.Game.Generator;

/// <summary>
/// A solution written as the level's hints: one piece hint per object of each placed piece (its cell, its
/// facing on the board, its marker), fillers first as the game takes them, then one board hint per tapped pop
/// bumper or flipper with the facing the taps leave it in. The game itself places the pieces and taps the
/// objects, so the cells and facings are the ones a player sees.
/// </summary>
public static class HintWriter
{
    public static JsonArray? Hints(World[] worlds, int world, BoardSketch sketch, IReadOnlyList<SolverMove> moves)
    {
        var session = new SolverSession(worlds, world, 0, sketch.ToLevel());
        var fillers = new List<JsonObject>();
        var others = new List<JsonObject>();
        foreach (var m in moves.Where(m => !m.isPress))
        {
            var layout = session.Layouts[m.piece].FirstOrDefault(l => l.turns == m.turns);
            if (layout == null) return null;
            bool onFiller = false;
            var list = new List<JsonObject>();
            for (int i = 0; i < layout.types.Length; i++)
            {
                if (layout.IsEmpty(i)) continue;
                int x = m.x + i / layout.height, y = m.y + i % layout.height;
                var marker = Marker(layout.types[i], layout.fillers[i]);
                if (marker == null) return null;
                onFiller |= layout.fillers[i];
                var d = layout.types[i] is InteractableType.filler or InteractableType.goalToggle ? Direction.north : layout.directions[i];
                list.Add(new JsonObject { ["at"] = BoardSketch.Pair(x, y), ["direction"] = d.ToString(), ["hintType"] = "piece", ["marker"] = marker.Value.ToString() });
            }
            (onFiller ? fillers : others).AddRange(list);
        }
        foreach (var m in moves) if (!(m.isPress ? session.Press(m.x, m.y) : session.Place(m.piece, m.turns, m.x, m.y))) return null;
        var board = new List<JsonObject>();
        foreach (var cell in moves.Where(m => m.isPress).Select(m => (m.x, m.y)).Distinct())
        {
            var it = session.Play.TurnableAt(cell.x, cell.y);
            if (it == null) return null;
            var marker = it.interactableType == InteractableType.pop ? HintInteractableType.pop : HintInteractableType.flipper;
            board.Add(new JsonObject { ["at"] = BoardSketch.Pair(cell.x, cell.y), ["direction"] = it.direction.ToString(), ["hintType"] = "board", ["marker"] = marker.ToString() });
        }
        var hints = new JsonArray();
        foreach (var h in fillers.Concat(others).Concat(board)) hints.Add((JsonNode)h);
        return hints;
    }

    /// <summary>The hint marker that shows an object of a piece.</summary>
    public static HintInteractableType? Marker(InteractableType type, bool filler) => type switch
    {
        InteractableType.bumper => filler ? HintInteractableType.fillerBumper : HintInteractableType.bumper,
        InteractableType.pop => filler ? HintInteractableType.fillerPop : HintInteractableType.pop,
        InteractableType.flipper => filler ? HintInteractableType.fillerFlipper : HintInteractableType.flipper,
        InteractableType.goal => filler ? HintInteractableType.fillerGoal : HintInteractableType.goal,
        InteractableType.filler => HintInteractableType.filler,
        InteractableType.zipper => HintInteractableType.zipper,
        InteractableType.dispenserSwitch => HintInteractableType.dispenserSwitch,
        // A goal toggle has no marker of its own: the shipped levels show it with the goal's.
        InteractableType.goalToggle => HintInteractableType.goal,
        _ => null,
    };
}
