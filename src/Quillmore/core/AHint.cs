using System.Numerics;

namespace Quillmore.Core;

/// <summary>One solution step of a level.</summary>
public sealed class AHint
{
    /// <summary>The board cell the hint concerns.</summary>
    public Vector2 gridLoc;
    /// <summary>The facing the solution needs there.</summary>
    public Direction direction = Direction.north;
    public HintType hintType;
    public HintInteractableType hintInteractableType;
}
