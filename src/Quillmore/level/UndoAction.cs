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
}

/// <summary>A plunger launch: a whole ball run.</summary>
public class UndoPlungerAction : UndoAction
{
    public SceneObject? ball;
    public PinballManager? pinballManager;
}
