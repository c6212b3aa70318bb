/*
 * Builds move lists as JSON text and boils the play report down to short strings that tests
 * compare whole. A test joins single moves with Moves, hands the array to Play with a level name,
 * and reads the returned report through the extension methods. Where gives steps and final pieces
 * the same wording.
 */
using System.Text.Json.Nodes;
using Quillmore.Tests.Audit;

namespace Quillmore.Tests.AuditPieces;

/// <summary>Plays the small piece levels through <c>quillmore play</c> in-process and reads pieces and objects from the report.</summary>
public static class PiecePlay
{
    public static string LevelPath(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "audit-pieces", name + ".json");

    public static JsonObject Play(string name, string moves) => AuditPlay.Play(LevelPath(name), moves);

    /// <summary>"board x,y direction" or "tray direction" for a piece step or a final piece, with "locked" where it is.</summary>
    public static string Where(JsonNode piece)
    {
        var anchor = piece["anchor"];
        string s = anchor == null ? $"tray {piece["direction"]}" : $"board {anchor[0]},{anchor[1]} {piece["direction"]}";
        // A missing or null isLocked counts as unlocked.
        if (piece["isLocked"] is JsonNode l && (bool)l) s += " locked";
        return s;
    }

    /// <summary>
    /// Piece moves show where the piece ended up, not where it was aimed, so a refused drop reads
    /// "place 2: tray north depth 1". Other steps show the board state, with the depth only if
    /// reported: "launch: ballComplete".
    /// </summary>
    public static string[] Steps(this JsonObject report) => report["steps"]!.AsArray()
        .Select(s => (string?)s!["do"] is "place" or "rotate" or "return" ? $"{s["do"]} {s["index"]}: {Where(s)} depth {s["undoDepth"]}"
            : $"{s["do"]}: {s["boardState"]}" + (s["undoDepth"] is JsonNode d ? $" depth {d}" : ""))
        .ToArray();

    public static string[] FinalPieces(this JsonObject report) => report["final"]!["pieces"]!.AsArray().Select(p => Where(p!)).ToArray();

    public static string[] FinalObjects(this JsonObject report) => AuditPlay.Objects(report["final"]!["objects"]!);

    public static int Depth(this JsonObject report) => (int)report["final"]!["undoDepth"]!;

    public static string Place(int piece, int x, int y, int turns = 0) =>
        $$"""{"do":"place","piece":{{piece}},"anchor":[{{x}},{{y}}],"turns":{{turns}}}""";

    public static string Rotate(int piece, bool clockwise = true) =>
        $$"""{"do":"rotate","piece":{{piece}},"clockwise":{{(clockwise ? "true" : "false")}}}""";

    public static string Return(int piece) => $$"""{"do":"return","piece":{{piece}}}""";

    /// <summary>
    /// A bare object for Moves to wrap, unlike MechPlay.Launch, which is already an array.
    /// </summary>
    public const string Launch = """{"do":"launch"}""";
    public const string Undo = """{"do":"undo"}""";

    public static string Moves(params string[] moves) => "[" + string.Join(",", moves) + "]";
}
