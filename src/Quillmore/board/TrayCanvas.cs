namespace Quillmore.Game;

/// <summary>
/// A screen-space holder for 3D objects (the tray): it keeps its object where the game camera sees the
/// point given in canvas units from the bottom centre of the view, on the board's plane, whatever its
/// parents do, and scales it so one canvas unit is one reference pixel of the view. Its axes stay level
/// with the board.
/// </summary>
public sealed class TrayCanvas : Behaviour
{
    /// <summary>The camera the canvas is bound to.</summary>
    public Camera? worldCamera;
    /// <summary>Canvas units from the bottom centre of the view; y grows upwards.</summary>
    public Vector2 anchoredPosition;
    /// <summary>The scaler's reference resolution.</summary>
    public Vector2 referenceResolution = new(1920, 1080);
    /// <summary>Height of the horizontal plane the holder sits on (where the board lies).</summary>
    public float planeHeight;

    static readonly Quaternion s_level = Quaternion.Identity;

    protected internal override void Update() => Place();

    /// <summary>Moves the holder to its place in front of the camera.</summary>
    public void Place()
    {
        var cam = worldCamera;
        if (cam == null || cam.IsDestroyed || !cam.IsAttached) return;
        var c = cam.gameObject;
        float unit = 2f * cam.viewHalfHeight / MathF.Max(referenceResolution.Y, 1f);
        Vector3 forward = c.forward;
        Vector3 p = c.position
                    + c.right * (anchoredPosition.X * unit)
                    + c.up * (-cam.viewHalfHeight + anchoredPosition.Y * unit);
        // Slide along the view direction onto the board's plane, so the tray lies where the board lies.
        if (MathF.Abs(forward.Y) > 1e-4f) p += forward * ((planeHeight - p.Y) / forward.Y);
        var o = gameObject;
        o.position = p;
        o.rotation = s_level;
        var parentScale = o.parent?.lossyScale ?? Vector3.One;
        o.localScale = new Vector3(unit / parentScale.X, unit / parentScale.Y, unit / parentScale.Z);
    }
}
