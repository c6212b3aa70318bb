using System.Text.Json.Nodes;
using Quillmore.Game.Harness;

namespace Quillmore.Game;

/// <summary>
/// The harness's piece moves: "place" (turned, picked up as a pointer drag does, and let go over a drop
/// target), "rotate" (the player's own turn) and "return" (back to the tray as a recorded move).
/// </summary>
public sealed class PieceMoveDriver : IPlayMoveDriver
{
    public bool Handles(string kind) => kind is "place" or "rotate" or "return";

    public string? Validate(PlayMove move, Level level)
    {
        int n = level.piecesList.Count;
        if (move.piece >= n)
            return n == 0 ? $"there is no piece {move.piece}: the level has no pieces"
                          : $"there is no piece {move.piece}: the tray holds pieces 0 to {n - 1}";
        return null;
    }

    public void Carry(PlayMove move, PlaySession session, JsonObject step) => session.Drive(CarryFrames(move, session, step));

    public IEnumerable<object?> CarryFrames(PlayMove move, PlaySession session, JsonObject step)
    {
        var tray = session.Builder.trayManager ?? throw new InvalidOperationException("the game screen has no tray");
        if (move.piece >= tray.pieceList.Count) throw new InvalidOperationException($"there is no piece {move.piece} in the tray");
        var piece = tray.pieceList[move.piece];
        // The harness plays with the pointer: a turned piece on the board is dropped again where it lies.
        var cursor = PlayerConfigurationManager.Find(session.Runtime)?.cursorManager;
        if (cursor != null) cursor.useKeyboard = false;
        var frames = move.kind switch
        {
            "place" => Place(session, piece, move.turns, move.x, move.y),
            "rotate" => Turn(session, piece, move.clockwise),
            "return" => Return(session, piece),
            _ => PlaySession.Frames(0),
        };
        foreach (var f in frames) yield return f;
        // The move's own "piece" comes back as well as the piece's "index", so readers of either name find it.
        step["piece"] = move.piece;
        var report = PlayReport.Piece(move.piece, piece);
        foreach (var (k, v) in report) step[k] = v?.DeepClone();
        step["boardState"] = session.Manager.boardState.ToString();
        step["undoDepth"] = session.Manager.undoActionQueue?.Actions.Count ?? 0;
    }

    static IEnumerable<object?> Turn(PlaySession session, Piece piece, bool clockwise)
    {
        piece.SetRotation(clockwise);
        foreach (var f in session.SettleUndo()) yield return f;
        foreach (var f in session.For(0.3f)) yield return f;
    }

    /// <summary>The piece turned <paramref name="turns"/> times, picked up and let go over grid location (x, y).</summary>
    static IEnumerable<object?> Place(PlaySession session, Piece piece, int turns, int x, int y)
    {
        for (int t = 0; t < turns; t++)
            foreach (var f in Turn(session, piece, true)) yield return f;
        if (piece.isLocked) yield break;
        piece.PickUp();
        foreach (var f in session.SettleUndo()) yield return f;
        // Let it grow to its carried size, as a hand needs a moment to move it.
        foreach (var f in session.For(0.5f)) yield return f;
        piece.ReleaseOver(DropTarget(session, x, y));
        foreach (var f in session.SettleUndo()) yield return f;
        foreach (var f in session.For(0.6f)) yield return f;
    }

    static IEnumerable<object?> Return(PlaySession session, Piece piece)
    {
        var pm = session.Manager;
        // Nothing to take back from the tray, and a piece with another lying on it stays.
        if (!piece.onBoard || piece.isLocked || piece.CheckForLayeredPiece() != null) yield break;
        if (pm.boardState is BoardState.pause or BoardState.ballComplete or BoardState.ball)
        {
            pm.Undo();
            foreach (var f in session.SettleUndo()) yield return f;
        }
        piece.TapToReturnToTray();
        foreach (var f in session.For(0.6f)) yield return f;
    }

    /// <summary>The drop target standing for grid location (x, y), on the board or the ring around it; none elsewhere.</summary>
    public static DragDropCollider? DropTarget(PlaySession session, int x, int y)
    {
        foreach (var o in session.Builder.dropCollidersList)
        {
            var d = o.GetComponent<DragDropCollider>();
            if (d != null && (int)d.gridLoc.X == x && (int)d.gridLoc.Y == y) return d;
        }
        return null;
    }
}
