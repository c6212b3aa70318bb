using System.Numerics;

namespace Quillmore.Core;

/// <summary>One authored cell of a level.</summary>
public sealed class ABlock
{
    public Vector2 gridLoc;
    /// <summary>The plunger stands here; the ball is launched from this cell heading north.</summary>
    public bool isStart;
    public bool isLocked = true;
    public bool lockedEntry;
    public bool hint;
    public int goalCount;
    public int switchBlockID;
    /// <summary>Floor (filled) or abyss (empty).</summary>
    public BlockState blockState = BlockState.filled;
    /// <summary>Shows the cell's connection-line sprite.</summary>
    public bool switchConnectionOn;
    /// <summary>Rotation of the connection-line sprite.</summary>
    public Direction switchConnectionDirection = Direction.north;
    /// <summary>0 straight line, 1 corner piece, 2 half line.</summary>
    public int ConnectionID;
}
