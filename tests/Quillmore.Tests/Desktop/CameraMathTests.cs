/*
 * Compares two independent routes from a world point to a pixel: the camera's own
 * WorldToScreenPoint, and the matrix from CameraMath followed by ToScreen. A second test checks
 * depth alone, with a view at the origin along the plain axes.
 */
using Quillmore.Desktop.Rendering;

namespace Quillmore.Tests.Desktop;

/// <summary>The renderer's view and projection must put every point where the game's camera says it is (picking relies on it).</summary>
public sealed class CameraMathTests
{
    [Theory]
    [InlineData(72f, 0f, 0f, 6f, 1280, 720)]
    [InlineData(90f, 0f, 0f, 4f, 1280, 720)]
    [InlineData(60f, 30f, 0f, 9f, 800, 800)]
    [InlineData(72f, 90f, 10f, 5f, 1920, 1080)]
    public void ProjectionMatchesTheCameraOwnScreenMapping(float pitch, float yaw, float roll, float size, int width, int height)
    {
        // WorldToScreenPoint is given no picture size, so the runtime must hold the same size that
        // ToScreen receives.
        var runtime = new GameRuntime { ScreenWidth = width, ScreenHeight = height };
        var o = runtime.Scene.Create("Camera");
        var camera = o.AddComponent(new Camera { orthographicSize = size });
        o.localEulerAngles = new Vector3(pitch, yaw, roll);
        o.localPosition = new Vector3(3, 40, -28);
        // The cast matters: 1280 / 720 in integers would be 1 instead of 1.78.
        var vp = CameraMath.ViewProjection(camera, width / (float)height);

        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 3), new Vector3(-2, 1.5f, 7), new Vector3(5, -1, -3) })
        {
            var expected = camera.WorldToScreenPoint(p);
            var actual = CameraMath.ToScreen(vp, p, width, height);
            Assert.InRange(actual.X, expected.X - 0.05f, expected.X + 0.05f);
            Assert.InRange(actual.Y, expected.Y - 0.05f, expected.Y + 0.05f);
        }
    }

    [Fact]
    public void DepthRunsFromNearToFarPlane()
    {
        var view = CameraMath.View(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        // Vector4.Transform multiplies the vector from the left, so the view has to come first in
        // the product.
        var vp = view * CameraMath.Orthographic(10, 5, 0.3f, 1000f);
        // Depth runs from -1 at the near plane to 1 at the far plane, compared to three decimals.
        Assert.Equal(-1f, Vector4.Transform(new Vector4(0, 0, 0.3f, 1), vp).Z, 3);
        Assert.Equal(1f, Vector4.Transform(new Vector4(0, 0, 1000f, 1), vp).Z, 3);
    }
}
