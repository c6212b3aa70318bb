namespace Quillmore.Game;

// The pieces code fills in dragging, dropping, rotating and returning; this is the shape the level flow uses.

/// <summary>A tray piece.</summary>
public class Piece : Behaviour
{
    public BlinkingManager? blinkingManager;
    public Vector2 gridSize;
    public TrayIcon? trayIcon;
    public bool isRotationLocked;
    public Vector2 rotatedGridSize;
    public Vector2 currentGridSize;
    public bool hasFiller;
    public SceneObject? trayLoc;
    public Vector2 trayGridLoc;
    public int firstRowWidth;
    public int secondRowWidth;
    public int pieceIndex;
    public UIEventSystem? eventSystem;
    /// <summary>The selection frame.</summary>
    public SceneObject? corners;
    public bool isOnBoard;
    public bool isLocked;
    public bool isLayered;
    public Direction direction;
    public List<SceneObject> currentInteractables = new();
    public List<Interactable> currentInteractablesList = new();
    public List<Block> placedBlocks = new();
    public List<Direction> undoDirectionsList = new();
    public PinballBuilder? pinballBuilder;
    public PinballManager? pinballManager;

    /// <summary>Sends the piece back to its tray slot.</summary>
    public virtual void ReturnToTray() { }

    /// <summary>Restores the previous placement (undo of a piece move).</summary>
    public virtual void Undo() { }
}
