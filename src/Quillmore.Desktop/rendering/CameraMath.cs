using System.Numerics;
using Quillmore.Platform;

namespace Quillmore.Desktop.Rendering;

/// <summary>
/// View and projection matrices of the game's orthographic camera, in System.Numerics form
/// (row vectors). The view maps the game's world (y up, x east, z north, camera looking along its
/// forward axis) into OpenGL's view space (camera looking down -z); that map mirrors, so triangle
/// winding flips on screen and the renderer draws with back-face culling off.
/// </summary>
public static class CameraMath
{
    public static Matrix4x4 View(Vector3 position, Vector3 right, Vector3 up, Vector3 forward)
    {
        return new Matrix4x4(
            right.X, up.X, -forward.X, 0,
            right.Y, up.Y, -forward.Y, 0,
            right.Z, up.Z, -forward.Z, 0,
            -Vector3.Dot(position, right), -Vector3.Dot(position, up), Vector3.Dot(position, forward), 1);
    }

    /// <summary>OpenGL-style orthographic projection: depth -1 at the near plane, +1 at the far plane.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far)
    {
        float depth = far - near;
        return new Matrix4x4(
            1f / halfWidth, 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, -2f / depth, 0,
            0, 0, -(far + near) / depth, 1);
    }

    public static Matrix4x4 ViewProjection(Camera camera, float aspect)
    {
        var o = camera.gameObject;
        var rotation = o.rotation;
        var view = View(o.position, Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation),
            Vector3.Transform(Vector3.UnitZ, rotation));
        float halfH = camera.ViewHalfHeight(aspect);
        var proj = Orthographic(halfH * aspect, halfH, camera.nearClipPlane, camera.farClipPlane);
        return view * proj;
    }

    /// <summary>Pixel position (origin top-left) of a world point on a screen of the given size.</summary>
    public static Vector2 ToScreen(Matrix4x4 viewProjection, Vector3 world, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
        return new Vector2((clip.X / clip.W + 1f) * 0.5f * width, (1f - (clip.Y / clip.W + 1f) * 0.5f) * height);
    }
}
