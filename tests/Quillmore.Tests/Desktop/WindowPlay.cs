using Quillmore.Game;

namespace Quillmore.Tests.Desktop;

/// <summary>What the window tests of a run share: the launch as the keys make it, and the check of a line's panel in the picture.</summary>
public static class WindowPlay
{
    /// <summary>
    /// A routine for the window's game: once the board is playable, the plunger pulled to its limit and let go.
    /// <paramref name="found"/> hears of the screen's level controller as soon as it is there.
    /// </summary>
    public static IEnumerator LaunchWhenPlayable(GameRuntime rt, Action<PinballManager> found)
    {
        PinballManager? pm;
        while ((pm = rt.Scene.FindObjectOfType<PinballManager>()) == null || pm.boardState != BoardState.play) yield return null;
        found(pm);
        var plunger = pm.plunger!;
        plunger.PullPlunger();
        while (plunger.z > plunger.pullLimit + 1e-3f) yield return null;
        plunger.ReleasePlunger();
    }

    /// <summary>
    /// A panel of the board's lines as the picture shows it: wholly inside the picture, its face in the world's
    /// interface colour and words drawn on it in another.
    /// </summary>
    public static void PanelIsDrawn(Picture picture, UICanvas canvas, UIElement panel, World world)
    {
        var centre = canvas.CanvasToScreen(panel.anchoredPosition);
        var half = canvas.CanvasToScreen(panel.sizeDelta) / 2;
        Assert.InRange(centre.X - half.X, 0, picture.Width);
        Assert.InRange(centre.X + half.X, 0, picture.Width);
        Assert.InRange(centre.Y - half.Y, 0, picture.Height);
        Assert.InRange(centre.Y + half.Y, 0, picture.Height);
        var face = picture.At((int)(centre.X - half.X + 6), (int)centre.Y);
        var (r, g, b, _) = world.UIBackgroundColor.ToBytes();
        Assert.True(Math.Abs(face.r - r) + Math.Abs(face.g - g) + Math.Abs(face.b - b) < 30, $"the panel's face is {face}");
        int inked = 0;
        for (int y = (int)(centre.Y - half.Y * 0.6f); y <= centre.Y + half.Y * 0.6f; y += 2)
            for (int x = (int)(centre.X - half.X * 0.8f); x < centre.X + half.X * 0.8f; x++)
            {
                var p = picture.At(x, y);
                if (Math.Abs(p.r - r) + Math.Abs(p.g - g) + Math.Abs(p.b - b) > 90) inked++;
            }
        Assert.True(inked > 3, "no words drawn on the panel");
    }

    /// <summary>Whether a panel (centre and size in canvas units) overlaps a rectangle given by its corner and size.</summary>
    public static bool Overlaps(UIElement panel, (float x, float y, float w, float h) rect)
    {
        var (px, py, pw, ph) = (panel.anchoredPosition.X, panel.anchoredPosition.Y, panel.sizeDelta.X, panel.sizeDelta.Y);
        return px - pw / 2 < rect.x + rect.w && px + pw / 2 > rect.x && py - ph / 2 < rect.y + rect.h && py + ph / 2 > rect.y;
    }
}
