using System.Numerics;

namespace Quillmore.Core;

/// <summary>One fixed board object, or one slot of a tray piece.</summary>
public sealed class AInteractable
{
    /// <summary>Board cell of a fixed object; for piece slots the slot's place in the piece decides instead.</summary>
    public Vector2 gridLoc;
    public InteractableType interactableType;
    /// <summary>Initial facing.</summary>
    public Direction direction = Direction.north;
    public bool isLocked;
    public bool isInteractable;
    public bool isRotator;
    public bool isClockwise;
    /// <summary>The object stands on a filler base.</summary>
    public bool isFiller;
    public int switchInteractableID;
}
