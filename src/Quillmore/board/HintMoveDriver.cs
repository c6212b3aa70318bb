using System.Text.Json.Nodes;
using Quillmore.Game.Harness;

namespace Quillmore.Game;

/// <summary>The harness's "hint" move: the hint request as the hint button makes it, then half a second of play.</summary>
public sealed class HintMoveDriver : IPlayMoveDriver
{
    public bool Handles(string kind) => kind == "hint";

    public string? Validate(PlayMove move, Level level) => null;

    public void Carry(PlayMove move, PlaySession session, JsonObject step) => session.Drive(CarryFrames(move, session, step));

    public IEnumerable<object?> CarryFrames(PlayMove move, PlaySession session, JsonObject step)
    {
        var builder = session.Builder;
        builder.RevealHints();
        foreach (var f in session.For(0.5f)) yield return f;
        step["hintCount"] = builder.hintCount;
        step["hints"] = PlayReport.Hints(builder);
        step["boardState"] = session.Manager.boardState.ToString();
    }
}
