using System.Text;
using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Collisions;

/// <summary>
/// Small boards for runs with several balls, written inline: rows from the top of the board down
/// ('.' a cell, '~' a hole, '#' no cell, 'S' the start cell) and the objects on them. Ball 1 is launched
/// from the start cell, and ball dispensers put out the further balls when it hits a switch.
/// </summary>
public static class DispensedBoard
{
    public static string Json(string[] rows, params string[] objects)
    {
        var sb = new StringBuilder();
        sb.Append("{ \"gridSize\": [").Append(rows[0].Length).Append(", ").Append(rows.Length).Append("], \"cells\": [");
        sb.Append(string.Join(", ", rows.Select(r => "\"" + r + "\"")));
        sb.Append("], \"interactables\": [").Append(string.Join(", ", objects)).Append("] }");
        return sb.ToString();
    }

    /// <summary>An object: "dispenser 0,3 east", "dispenserSwitch 2,0", "bumper 2,3 south".</summary>
    public static string Object(string text)
    {
        var parts = text.Split(' ');
        var at = parts[1].Split(',');
        var dir = parts.Length > 2 ? $", \"direction\": \"{parts[2]}\"" : "";
        return $"{{ \"type\": \"{parts[0]}\", \"at\": [{at[0]}, {at[1]}]{dir} }}";
    }

    public static PlaySession Start(string[] rows, string[] objects, bool trace = false)
        => PlaySession.Start(SimFixture.Worlds, 0, 0,
            ContentLoader.LoadLevelText(Json(rows, objects.Select(Object).ToArray()), "inline.json"), trace: trace);

    /// <summary>Each ball's cells and how its run ended, as "x,y x,y | ending".</summary>
    public static string[] Outcome(PlaySession s, Steps steps)
        => s.Manager.currentBallList
            .Select(b => (string.Join(" ", SimFixture.Path(b).Select(c => c.Item1 + "," + c.Item2)) + " | " + string.Join(" ", steps.Endings(b.ballID))).TrimEnd())
            .ToArray();

    /// <summary>Pulls and releases the plunger and runs until the run has ended, sampling every ball's steps.</summary>
    public static string Launch(this PlaySession s, Steps steps)
    {
        var pm = s.Manager;
        var plunger = pm.plunger!;
        var before = pm.ballActionQueueRoutine;
        plunger.PullPlunger();
        s.Host.RunUntil(() => plunger.z <= plunger.pullLimit + 1e-3f, 2f);
        plunger.ReleasePlunger();
        bool ended = s.Host.RunUntil(() =>
        {
            steps.Sample(pm);
            var r = pm.ballActionQueueRoutine;
            return r != null && !ReferenceEquals(r, before) && r.IsDone;
        }, PlaySession.RunLimit);
        return !ended ? "timeout" : pm.boardState == BoardState.win ? "win" : pm.boardState == BoardState.ballComplete ? "fail" : pm.boardState.ToString();
    }
}
