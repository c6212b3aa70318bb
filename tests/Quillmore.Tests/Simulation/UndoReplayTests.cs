using System.Text.Json.Nodes;
using Quillmore.Tests.Audit;

namespace Quillmore.Tests.Simulation;

/// <summary>
/// A run taken back leaves the board as it was before it: the next launch plays exactly as the first did, ball for
/// ball (ids, paths, ends), with the same objects afterwards. Played over every small level of the audits (every
/// kind of board object and piece) with the pieces left in the tray, placed, moved, and placed then taken back.
/// </summary>
public class UndoReplayTests
{
    static readonly string[] Folders = ["audit", "audit-mech", "audit-pieces", "mechanisms", "undo"];

    public static TheoryData<string, string> Boards()
    {
        var data = new TheoryData<string, string>();
        foreach (var folder in Folders)
            foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Fixtures", folder), "*.json").Order(StringComparer.Ordinal))
            {
                // A few audit levels are bad on purpose: they show a refusal, not a run.
                if (!Loads(file)) continue;
                foreach (var how in new[] { "in the tray", "placed", "moved", "taken back" })
                    if (how == "in the tray" || PieceCount(file) > 0) data.Add(folder + "/" + Path.GetFileName(file), how);
            }
        return data;
    }

    static bool Loads(string file)
    {
        try
        {
            ContentLoader.LoadLevelFile(file);
            return true;
        }
        catch (ContentException)
        {
            return false;
        }
    }

    static int PieceCount(string file) => JsonNode.Parse(File.ReadAllText(file))!["pieces"]?.AsArray().Count ?? 0;

    static (int w, int h) Size(string file)
    {
        var size = JsonNode.Parse(File.ReadAllText(file))!["gridSize"]!.AsArray();
        return ((int)size[0]!, (int)size[1]!);
    }

    static string Place(int piece, int x, int y) => $$"""{"do":"place","piece":{{piece}},"anchor":[{{x}},{{y}}]}""";

    /// <summary>The moves before the launches: each piece onto the board, moved on it, or put there and taken back.</summary>
    static List<string> Before(string file, string how)
    {
        var moves = new List<string>();
        if (how == "in the tray") return moves;
        var (w, h) = Size(file);
        int pieces = PieceCount(file);
        for (int p = 0; p < pieces; p++)
        {
            moves.Add(Place(p, (p * 2) % w, h / 2));
            if (how == "moved") moves.Add(Place(p, (p * 2 + 1) % w, Math.Max(0, h / 2 - 1)));
        }
        if (how == "taken back") moves.AddRange(Enumerable.Repeat("""{"do":"undo"}""", moves.Count));
        return moves;
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_run_after_an_undo_plays_as_the_first(string board, string how)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Fixtures", board);
        var moves = Before(file, how);
        // A won run cannot be taken back by a launch: the level is over, so one run is all there is to compare.
        moves.Add("""{"do":"launch"}""");
        var first = AuditPlay.Play(file, "[" + string.Join(",", moves) + "]");
        var firstRun = first["runs"]!.AsArray()[0]!;
        if ((string?)firstRun["result"] == "win") return;
        // The second launch takes the failed run back; the third plays the board again; then once more.
        moves.AddRange(["""{"do":"launch"}""", """{"do":"launch"}""", """{"do":"launch"}""", """{"do":"launch"}"""]);
        var report = AuditPlay.Play(file, "[" + string.Join(",", moves) + "]");
        var runs = report["runs"]!.AsArray();
        Assert.Equal(3, runs.Count);
        for (int r = 1; r < runs.Count; r++)
            Assert.True(JsonNode.DeepEquals(runs[0], runs[r]),
                $"{board}, pieces {how}: run {r + 1} differs from the first\nfirst: {runs[0]!.ToJsonString()}\nthen:  {runs[r]!.ToJsonString()}");
        // A failed run of a dispensed ball never gives two balls one id.
        foreach (var run in runs)
        {
            var ids = run!["balls"]!.AsArray().Select(b => (int)b!["id"]!).ToArray();
            Assert.Equal(ids.Length, ids.Distinct().Count());
        }
    }
}
