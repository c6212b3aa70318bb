using System.Numerics;

namespace Quillmore.Core;

/// <summary>One tray piece. Slot of column d and row i is entry i + d*h of <see cref="interactablesArray"/>.</summary>
public sealed class APiece
{
    /// <summary>Footprint in cells: x = w columns, y = h rows.</summary>
    public Vector2 gridSize;
    public bool isRotationLocked;
    public List<AInteractable> interactablesArray = new();

    public int Width => (int)gridSize.X;
    public int Height => (int)gridSize.Y;

    /// <summary>The slot at piece column d, row i, or null outside the piece.</summary>
    public AInteractable? SlotAt(int d, int i)
    {
        if (d < 0 || i < 0 || d >= Width || i >= Height) return null;
        int k = i + d * Height;
        return k < interactablesArray.Count ? interactablesArray[k] : null;
    }
}
