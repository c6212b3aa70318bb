using System.Text.Json.Nodes;

namespace Quillmore.Tests.AuditMechanisms;

/// <summary>
/// Plays the mechanism audit levels (Fixtures/audit-mech) through the headless harness and writes what each
/// ball did in one line, so a table row can say the whole run: "id path end-cell direction [sunk|goal]".
/// </summary>
public static class MechPlay
{
    public static string Level(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "audit-mech", name + ".json");

    public const string Launch = """[{"do":"launch"}]""";

    public static JsonObject Play(string name, string moves = Launch, bool trace = false) =>
        Quillmore.Tests.Audit.AuditPlay.Play(Level(name), moves, trace);

    /// <summary>Every ball of run <paramref name="run"/>, in the order the report lists them.</summary>
    public static string[] Balls(JsonObject report, int run = 0) => report["runs"]![run]!["balls"]!.AsArray().Select(b =>
    {
        var cell = b!["cell"]!.AsArray();
        var line = $"{b["id"]} {b["path"]!.ToJsonString()} ({cell[0]},{cell[1]}) {b["direction"]}";
        if ((bool)b["sunk"]!) line += " sunk";
        if ((bool)b["inGoal"]!) line += " goal";
        return line;
    }).ToArray();

    public static string Result(JsonObject report, int run = 0) => (string)report["runs"]![run]!["result"]!;

    public static bool FailJingle(JsonObject report, int run = 0) => (bool)report["runs"]![run]!["failJingle"]!;

    /// <summary>The objects of one kind in a list of the report, as "x,y direction flags".</summary>
    public static string[] Objects(JsonNode list, string type) =>
        Quillmore.Tests.Audit.AuditPlay.Objects(list).Where(o => o.Split(' ')[1] == type)
            .Select(o => { var p = o.Split(' ').ToList(); p.RemoveAt(1); return string.Join(' ', p); }).ToArray();
}
