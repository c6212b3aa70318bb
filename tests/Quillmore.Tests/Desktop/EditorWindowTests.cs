using Quillmore.Desktop;
using Quillmore.Desktop.Cli;
using Quillmore.Desktop.Host;
using Quillmore.Game;
using Quillmore.Game.Harness;

namespace Quillmore.Tests.Desktop;

/// <summary>The level editor drawn in a real window, checked in the picture.</summary>
[Collection("Window")]
public class EditorWindowTests
{
    [WindowFact]
    public void The_editor_draws_the_levels_cells_its_objects_and_the_frame_of_the_selection()
    {
        var content = LoadedContent.Load();
        string file = Path.Combine(AppContext.BaseDirectory, "Fixtures", "editor", "unique.json");
        string path = TestPictures.TempPng("editor");
        var rt = new GameRuntime(seed: 4);
        int code = WindowHost.Run(new WindowOptions { ScreenshotPath = path, Seconds = 1.5f, DrawCursor = false, Width = 1280, Height = 720 },
            r => GameLauncher.Start(r, content, null, EditorEntry.ScreenName, playerStores: false, editFile: file), new WindowStats(), rt);
        Assert.Equal(0, code);
        var picture = Picture.Load(path);
        TestPictures.Done(path, "editor");

        (double r, double g, double b) At(string id, float fx = 0.5f, float fy = 0.5f)
        {
            var e = ScreenReadout.Find(rt, id) ?? throw new Xunit.Sdk.XunitException($"no {id}");
            var (x, y, w, h) = e.Rect;
            var p = e.canvas!.CanvasToScreen(new Vector2(x + w * fx, y + h * fy));
            return picture.Around(p.X, p.Y);
        }
        static bool Near((double r, double g, double b) c, double r, double g, double b) => Math.Abs(c.r - r) < 30 && Math.Abs(c.g - g) < 30 && Math.Abs(c.b - b) < 30;

        // The hole is dark, a floor cell light; the goal's picture has its dark pit in the middle and its cream rim beside it.
        Assert.True(Near(At("editor:cell:1:2"), 31, 31, 41), $"the hole at (1, 2) is {At("editor:cell:1:2")}");
        Assert.True(At("editor:cell:0:2").r > 180, $"the floor at (0, 2) is {At("editor:cell:0:2")}");
        Assert.True(Near(At("editor:cell:1:4"), 20, 20, 31), $"the goal's pit at (1, 4) is {At("editor:cell:1:4")}");
        Assert.True(Near(At("editor:cell:1:4", 0.25f, 0.5f), 250, 242, 219), $"the goal's rim at (1, 4) is {At("editor:cell:1:4", 0.25f, 0.5f)}");
        // The selection starts on the start cell: its frame is drawn just outside the cell.
        Assert.Equal("editor:cell:1:0", ((UIElement)rt.EventSystem.currentSelectedGameObject!).id);
        var frame = At("editor:selection", 0.5f, 0.012f);
        Assert.True(Near(frame, 255, 255, 255) || Near(frame, 0, 0, 0), $"the selection frame is {frame}");
        Assert.Equal("unique", ScreenReadout.Find(rt, "editor:verdict")!.inspectValue);
    }
}

/// <summary>The editor in small and narrow windows: every control stays inside the picture.</summary>
[Collection("Window")]
public class EditorSmallWindowTests
{
    [WindowTheory]
    [InlineData(480, 360)]
    [InlineData(500, 720)]
    public void Every_control_of_the_editor_lies_inside_a_small_window(int width, int height)
    {
        var content = LoadedContent.Load();
        string path = TestPictures.TempPng($"editor-{width}x{height}");
        var rt = new GameRuntime(seed: 4);
        int code = WindowHost.Run(new WindowOptions { ScreenshotPath = path, Seconds = 1f, DrawCursor = false, Width = width, Height = height },
            r => GameLauncher.Start(r, content, null, EditorEntry.ScreenName, playerStores: false), new WindowStats(), rt);
        Assert.Equal(0, code);
        TestPictures.Done(path, $"editor-{width}x{height}");
        var outside = ScreenReadout.Elements(rt).Where(e => e.id!.StartsWith("editor:", StringComparison.Ordinal) && ScreenReadout.IsVisible(e)).Where(e =>
        {
            var (x, y, w, h) = e.Rect;
            var a = e.canvas!.CanvasToScreen(new Vector2(x, y));
            var b = e.canvas.CanvasToScreen(new Vector2(x + w, y + h));
            return a.X < -1 || a.Y < -1 || b.X > width + 1 || b.Y > height + 1;
        }).Select(e => e.id).ToList();
        Assert.Empty(outside);
    }
}
