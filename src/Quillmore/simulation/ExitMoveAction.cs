namespace Quillmore.Game;

/// <summary>Leaves a cell: the exit routing runs at the start, then centre to edge.</summary>
public class ExitMoveAction : MoveAction
{
    public ExitMoveAction(Block block, Ball ball, PinballManager? pinballManager) : base(block, ball, pinballManager) { }
}
