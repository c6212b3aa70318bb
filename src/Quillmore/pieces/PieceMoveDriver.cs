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

    public void Carry(PlayMove move, PlaySession session, JsonObject step)
    {
        var tray = session.Builder.trayManager ?? throw new InvalidOperationException("the game screen has no tray");
        if (move.piece >= tray.pieceList.Count) throw new InvalidOperationException($"there is no piece {move.piece} in the tray");
        var piece = tray.pieceList[move.piece];
        // The harness plays with the pointer: a turned piece on the board is dropped again where it lies.
        var cursor = PlayerConfigurationManager.Find(session.Runtime)?.cursorManager;
        if (cursor != null) cursor.useKeyboard = false;
        switch (move.kind)
        {
            case "place":
                for (int t = 0; t < move.turns; t++) Turn(session, piece, true);
                Place(session, piece, move.x, move.y);
                break;
            case "rotate":
                Turn(session, piece, move.clockwise);
                break;
            case "return":
                Return(session, piece);
                break;
        }
        // The move's own "piece" comes back as well as the piece's "index", so readers of either name find it.
        step["piece"] = move.piece;
        var report = PlayReport.Piece(move.piece, piece);
        foreach (var (k, v) in report) step[k] = v?.DeepClone();
        step["boardState"] = session.Manager.boardState.ToString();
        step["undoDepth"] = session.Manager.undoActionQueue?.Actions.Count ?? 0;
    }

    /// <summary>Runs until an undo that the move asked for has ended.</summary>
    static void Settle(PlaySession session)
    {
        var pm = session.Manager;
        session.Host.RunUntil(() => pm.boardState is not BoardState.undo, 30f);
    }

    static void Turn(PlaySession session, Piece piece, bool clockwise)
    {
        piece.SetRotation(clockwise);
        Settle(session);
        session.Host.Run(0.3f);
    }

    static void Place(PlaySession session, Piece piece, int x, int y)
    {
        if (piece.isLocked) return;
        piece.PickUp();
        Settle(session);
        // Let it grow to its carried size, as a hand needs a moment to move it.
        session.Host.Run(0.5f);
        piece.ReleaseOver(DropTarget(session, x, y));
        Settle(session);
        session.Host.Run(0.6f);
    }

    static void Return(PlaySession session, Piece piece)
    {
        var pm = session.Manager;
        // Nothing to take back from the tray, and a piece with another lying on it stays.
        if (!piece.onBoard || piece.isLocked || piece.CheckForLayeredPiece() != null) return;
        if (pm.boardState is BoardState.pause or BoardState.ballComplete or BoardState.ball)
        {
            pm.Undo();
            Settle(session);
        }
        piece.TapToReturnToTray();
        session.Host.Run(0.6f);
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
