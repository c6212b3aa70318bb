using Quillmore.Desktop;
using Quillmore.Desktop.Host;
using Quillmore.Game;
using Quillmore.Desktop.Cli;

namespace Quillmore.Tests.Desktop;

/// <summary>The world-complete panel's play triangle as the window draws it, in worlds whose icon colour is as dark as the button.</summary>
[Collection("Window")]
public class IconContrastWindowTests
{
    [WindowTheory]
    [InlineData(4)]   // the icon colour is a dark purple, the button's inner circle a dark red
    [InlineData(8)]
    public void The_world_complete_play_triangle_stands_out_from_the_circle_it_lies_on(int worldNum)
    {
        var content = LoadedContent.Load();
        var world = content.Worlds[worldNum];
        string name = "world-complete-triangle-" + worldNum, path = TestPictures.TempPng(name);
        var runtime = new GameRuntime(seed: 4);
        int code = WindowHost.Run(new WindowOptions { ScreenshotPath = path, Seconds = 2.5f, DrawCursor = false, Width = 1280, Height = 720 }, rt =>
        {
            GameLauncher.Start(rt, content, new LevelRef(worldNum, 8, null), null, playerStores: false);
            rt.Scene.FindObjectOfType<WorldCompleteManager>()!.TurnOnCanvas(world);
        }, new WindowStats(), runtime);
        Assert.Equal(0, code);
        var picture = Picture.Load(path);
        TestPictures.Done(path, name);

        // The triangle's middle against the inner circle just below the triangle, both read from the picture.
        var panel = runtime.Scene.FindObjectOfType<WorldCompleteManager>()!;
        var (x, y, w, h) = panel.nextWorldButton_Triangle!.Rect;
        var canvas = panel.nextWorldButton_Triangle.canvas!;
        var middle = canvas.CanvasToScreen(new Vector2(x + w * 0.45f, y + h / 2));
        var (ix, iy, iw, ih) = panel.nextWorldButton_Inner!.Rect;
        var circle = canvas.CanvasToScreen(new Vector2(ix + iw / 2, iy + ih * 0.85f));
        static Color Seen((double r, double g, double b) p) => new((float)(p.r / 255), (float)(p.g / 255), (float)(p.b / 255));
        var triangle = Seen(picture.Around(middle.X, middle.Y));
        var under = Seen(picture.Around(circle.X, circle.Y));
        Assert.True(Color.Contrast(triangle, under) >= ReadableText.IconContrast,
            $"world {worldNum}: the triangle {triangle.ToBytes()} on {under.ToBytes()} has contrast {Color.Contrast(triangle, under):0.00}");
    }
}
