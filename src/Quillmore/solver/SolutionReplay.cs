using System.Text.Json.Nodes;
using Quillmore.Game.Harness;

namespace Quillmore.Game.Solver;

/// <summary>
/// Solutions as moves files of the harness, and their proof: each is played from a freshly built level
/// through the harness's own path (<see cref="PlayCommand"/>) and must end in a win.
/// </summary>
public static class SolutionReplay
{
    /// <summary>The moves of a solution, as the harness reads them, ending with the launch.</summary>
    public static JsonArray Moves(IEnumerable<SolverMove> moves)
    {
        var list = new JsonArray();
        foreach (var m in moves)
        {
            if (m.isPress)
                list.Add((JsonNode)new JsonObject { ["do"] = "press", ["at"] = PlayReport.Cell(m.x, m.y) });
            else
                list.Add((JsonNode)new JsonObject { ["do"] = "place", ["piece"] = m.piece, ["anchor"] = PlayReport.Cell(m.x, m.y), ["turns"] = m.turns });
        }
        list.Add((JsonNode)new JsonObject { ["do"] = "launch" });
        return list;
    }

    /// <summary>
    /// Plays <paramref name="moves"/> through the harness on the level; null when the last run is a win,
    /// else what happened instead.
    /// </summary>
    public static string? Check(World[] worlds, int worldNum, int levelNum, Level? fileLevel, JsonArray moves)
    {
        var play = new PlayCommand();
        var level = fileLevel ?? worlds[worldNum].levels[levelNum];
        var parsed = new List<PlayMove>();
        string? error = play.ParseMoves(moves.ToJsonString(), "solution", level, parsed);
        if (error != null) return error;
        JsonObject report;
        try
        {
            report = play.Play(worlds, worldNum, levelNum, fileLevel, worldNum + "-" + levelNum, parsed, 61f, false);
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
        var runs = report["runs"]?.AsArray();
        if (runs == null || runs.Count == 0) return "the harness launched no ball";
        string? result = runs[^1]?["result"]?.GetValue<string>();
        return result == "win" ? null : $"the harness run ended in \"{result}\", not a win";
    }
}
