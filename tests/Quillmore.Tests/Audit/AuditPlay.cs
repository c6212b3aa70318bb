using System.Text.Json.Nodes;
using Quillmore.Game.Harness;

namespace Quillmore.Tests.Audit;

/// <summary>
/// Plays the small audit levels through <c>quillmore play</c> in-process and reads the report. Times are
/// counted in frames of 1/61 s: a half-cell move at speed 0.05 takes 4 frames, a goal entry 5, a bounce 1;
/// from the release 3 frames pass to the launch and 7 more for the slide into the start cell; a failed run
/// is reported 31 frames (0.5 s) after its last retire, one frame after the bounce.
/// </summary>
public static class AuditPlay
{
    public static string LevelPath(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "audit", name + ".json");

    /// <summary>The level file (an audit fixture by name, or any file by path) with the facing of the object on one cell changed.</summary>
    public static string WithFacing(string level, int x, int y, string direction)
    {
        var file = File.Exists(level) ? level : LevelPath(level);
        var name = Path.GetFileNameWithoutExtension(file);
        var json = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        var found = false;
        foreach (var o in json["interactables"]!.AsArray())
        {
            var at = o!["at"]!.AsArray();
            if ((int)at[0]! != x || (int)at[1]! != y) continue;
            o["direction"] = direction;
            found = true;
        }
        Assert.True(found, $"{name} has no object on ({x}, {y})");
        var path = Path.Combine(Path.GetTempPath(), $"quillmore-audit-{name}-{direction}-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json.ToJsonString());
        return path;
    }

    public static (int code, string output, string error) Run(string levelPath, string moves, bool trace = false)
    {
        var movesPath = Path.Combine(Path.GetTempPath(), $"quillmore-audit-moves-{Guid.NewGuid():N}.json");
        File.WriteAllText(movesPath, moves);
        var args = new List<string> { "--level", levelPath, "--moves", movesPath };
        if (trace) args.Add("--trace");
        var output = new StringWriter();
        var error = new StringWriter();
        int code = new PlayCommand().Run(args.ToArray(), output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>The report of a fixture level (by name) or of a level file (by path).</summary>
    public static JsonObject Play(string level, string moves, bool trace = false)
    {
        var path = File.Exists(level) ? level : LevelPath(level);
        var (code, output, error) = Run(path, moves, trace);
        Assert.True(code == 0, error);
        return JsonNode.Parse(output)!.AsObject();
    }

    public const string Launch = """[{"do":"launch"}]""";
    public const string LaunchUndo = """[{"do":"launch"},{"do":"undo"}]""";

    /// <summary>Seconds of n frames at 61 frames per second, as the report rounds them.</summary>
    public static double Frames(int n) => Math.Round(n / 61.0, 3);

    public static JsonNode Run0(this JsonObject report) => report["runs"]![0]!;

    public static JsonNode Ball0(this JsonObject report) => report.Run0()["balls"]![0]!;

    public static string PathOf(this JsonObject report) => report.Ball0()["path"]!.ToJsonString();

    /// <summary>"x,y type direction flags" for every object of a list, flags among hit, lit, locked, piece.</summary>
    public static string[] Objects(JsonNode list) => list.AsArray().Select(o =>
    {
        var at = o!["at"]!.AsArray();
        var flags = new List<string>();
        if ((bool)o["isHit"]!) flags.Add("hit");
        if ((bool)o["isLit"]!) flags.Add("lit");
        if ((bool)o["isLocked"]!) flags.Add("locked");
        if ((bool)o["onPiece"]!) flags.Add("piece");
        return $"{at[0]},{at[1]} {o["type"]} {o["direction"]} {string.Join("+", flags)}".TrimEnd();
    }).ToArray();

    /// <summary>Animator triggers after the plunger's release: (seconds since release, cell "x,y" or "-", name).</summary>
    public static List<(double t, string cell, string name)> Triggers(this JsonObject report) => EventsAfterRelease(report, "trigger");

    public static List<(double t, string cell, string name)> Sounds(this JsonObject report) => EventsAfterRelease(report, "sound");

    static List<(double t, string cell, string name)> EventsAfterRelease(JsonObject report, string kind)
    {
        var events = report["events"]!.AsArray();
        var release = events.First(e => (string?)e!["kind"] == "sound" && (string?)e["name"] == "PlungerRelease");
        double t0 = (double)release!["time"]!;
        return events.Where(e => (string?)e!["kind"] == kind && (double)e["time"]! >= t0)
            .Select(e =>
            {
                var c = e!["cell"];
                string cell = c == null ? "-" : $"{c[0]},{c[1]}";
                return ((double)e["time"]! - t0, cell, (string)e["name"]!);
            }).ToList();
    }
}
