namespace Quillmore.Game;

// The undo of moves and runs builds on these entries; the level flow records runs with them.

/// <summary>One entry of the undo stack.</summary>
public class UndoAction : Action
{
    /// <summary>The entry is a ball run.</summary>
    public bool isBall;
    /// <summary>The cells whose top objects must be restored.</summary>
    public List<Block> blocksList = new();
}

/// <summary>A piece move.</summary>
public class UndoPieceAction : UndoAction
{
    public Piece? piece;

    /// <summary>Shows the piece again and puts it back where it was before the recorded move.</summary>
    public override void HandleStart()
    {
        if (piece == null || piece.IsDestroyed || !piece.IsAttached) return;
        piece.gameObject.SetActive(true);
        piece.Undo();
    }
}

/// <summary>A plunger launch: a whole ball run.</summary>
public class UndoPlungerAction : UndoAction
{
    public SceneObject? ball;
    public PinballManager? pinballManager;
}
