namespace Quillmore.Game;

/// <summary>One entry of a board snapshot: a tray piece, or a turnable pop bumper or flipper of the board.</summary>
public sealed class SavedPiece
{
    /// <summary>A piece on the board: its anchor cell; a board object: its cell; (0, 0) for a piece in the tray.</summary>
    public Vector2 gridLoc;
    /// <summary>Rotation about the vertical axis in degrees: the piece's, the pop bumper's, or the flipper's turning part.</summary>
    public float rot;
    /// <summary>The piece lies on top of another piece.</summary>
    public bool isLayeredPiece;
    /// <summary>The entry is a fixed board object, not a piece.</summary>
    public bool isBoardInteractable;
    /// <summary><c>pop</c> or <c>flipper</c> for board objects; <c>none</c> for pieces.</summary>
    public InteractableType type;
    /// <summary>The piece stands on the board.</summary>
    public bool isOnBoard;
}
