namespace Quillmore.Game;

/// <summary>The anchors inside one built level object.</summary>
public sealed class LevelManager : Behaviour
{
    /// <summary>The root; the top decal hangs here.</summary>
    public SceneObject t_Level = null!;
    public SceneObject t_Blocks = null!;
    public SceneObject t_Interactables = null!;
    public SceneObject t_Balls = null!;
    public SceneObject t_Tray = null!;
    public SceneObject t_DropColliders = null!;
    /// <summary>The screen-space holder of the tray.</summary>
    public SceneObject t_trayCanvas = null!;
    /// <summary>The level's canvas, bound to the game camera at set-up.</summary>
    public TrayCanvas canvas = null!;
    /// <summary>Its scaler (the reference resolution).</summary>
    public TrayCanvas trayCanvasScaler = null!;
}
