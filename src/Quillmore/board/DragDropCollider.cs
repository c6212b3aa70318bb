namespace Quillmore.Game;

/// <summary>An invisible drop target: the grid position a dragged piece is over, one ring beyond the board.</summary>
public sealed class DragDropCollider : Behaviour
{
    public Vector2 gridLoc;
}
