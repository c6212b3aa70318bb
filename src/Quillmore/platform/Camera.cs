using System.Numerics;

namespace Quillmore.Platform;

/// <summary>
/// An orthographic camera on its object. It looks along the object's forward axis; the view is
/// 2·<see cref="orthographicSize"/> units tall (more on a narrow screen, see <see cref="minimumHalfWidth"/>) and as wide as the screen's aspect allows.
/// Screen points are pixels with the origin at the top-left corner.
/// </summary>
public sealed class Camera : Behaviour
{
    public float orthographicSize { get; set; } = 5f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public Color backgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f);

    public float pixelWidth => Runtime.ScreenWidth;
    public float pixelHeight => Runtime.ScreenHeight;
    public float aspect => pixelHeight <= 0 ? 1 : pixelWidth / pixelHeight;

    /// <summary>
    /// The least half width of the view in world units (0 for none): on a screen too narrow to show that much
    /// at <see cref="orthographicSize"/>, the view grows taller until it does, so a wide board stays whole.
    /// </summary>
    public float minimumHalfWidth { get; set; }

    /// <summary>Half the view's height for a screen of the given aspect: the orthographic size, or more on a narrow screen.</summary>
    public float ViewHalfHeight(float screenAspect) =>
        MathF.Max(orthographicSize, screenAspect > 0 ? minimumHalfWidth / screenAspect : 0f);

    /// <summary>Half the view's height on this screen.</summary>
    public float viewHalfHeight => ViewHalfHeight(aspect);

    /// <summary>A ray from the near plane through a screen point, along the view direction.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var o = gameObject;
        float halfH = viewHalfHeight, halfW = halfH * aspect;
        float vx = (screen.X / pixelWidth) * 2f - 1f;
        float vy = 1f - (screen.Y / pixelHeight) * 2f;
        Vector3 origin = o.position + o.right * (vx * halfW) + o.up * (vy * halfH) + o.forward * nearClipPlane;
        return new Ray(origin, Vector3.Normalize(o.forward));
    }

    /// <summary>The world point seen at a screen point, <paramref name="depth"/> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, float depth)
    {
        var r = ScreenPointToRay(screen);
        return r.origin + r.direction * (depth - nearClipPlane);
    }

    /// <summary>Screen pixel of a world point, with its depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var o = gameObject;
        Vector3 d = world - o.position;
        float x = Vector3.Dot(d, o.right), y = Vector3.Dot(d, o.up), z = Vector3.Dot(d, o.forward);
        float halfH = viewHalfHeight, halfW = halfH * aspect;
        float sx = (x / halfW + 1f) * 0.5f * pixelWidth;
        float sy = (1f - (y / halfH + 1f) * 0.5f) * pixelHeight;
        return new Vector3(sx, sy, z);
    }

    /// <summary>Where a screen point's ray meets the horizontal plane at height <paramref name="y"/>.</summary>
    public bool ScreenToGround(Vector2 screen, float y, out Vector3 hit)
    {
        var ray = ScreenPointToRay(screen);
        var plane = Plane3.FromNormalAndPoint(Vector3.UnitY, new Vector3(0, y, 0));
        if (plane.Raycast(ray, out float enter)) { hit = ray.GetPoint(enter); return true; }
        hit = default;
        return false;
    }
}
