/*
 * Runs the game in a real window at several sizes, then projects the board's cells into screen
 * pixels and checks them against the window's bounds and the interface's rectangles. The window
 * run has to come first: the camera, the blocks and the interface elements are read afterwards
 * from the same runtime that was handed to the host. The saved picture is not examined, only
 * passed on to be kept or deleted.
 */
using Quillmore.Desktop;
using Quillmore.Desktop.Cli;
using Quillmore.Desktop.Host;
using Quillmore.Game;

namespace Quillmore.Tests.Desktop;

/// <summary>A narrow window shows the whole board, clear of the buttons down its side and the dark-mode switch.</summary>
[Collection("Window")]
public class NarrowBoardWindowTests
{
    [WindowTheory]
    [InlineData(0, 500, 720)]
    [InlineData(3, 500, 720)]   // six cells wide
    [InlineData(7, 500, 720)]   // two boards side by side
    [InlineData(3, 1280, 720)]
    public void Every_cell_is_on_screen_and_clear_of_the_interface(int world, int width, int height)
    {
        var content = LoadedContent.Load();
        var runtime = new GameRuntime(seed: 4);
        string path = TestPictures.TempPng($"narrow-board-{world}-{width}");
        int code = WindowHost.Run(new WindowOptions { ScreenshotPath = path, Seconds = 1.5f, DrawCursor = false, Width = width, Height = height },
            rt => GameLauncher.Start(rt, content, new LevelRef(world, 0, null), null, playerStores: false), new WindowStats(), runtime);
        Assert.Equal(0, code);
        TestPictures.Done(path, $"narrow-board-{world}-{width}");

        var camera = runtime.MainCamera!;
        var builder = runtime.Scene.FindObjectOfType<PinballBuilder>()!;
        // The corners of every cell (a cell is one unit square about its block's position).
        var cells = builder.blockList.Where(b => b != null && !b.IsDestroyed)
            .SelectMany(b => new[] { (-0.45f, -0.45f), (0.45f, -0.45f), (-0.45f, 0.45f), (0.45f, 0.45f) }
                .Select(d => camera.WorldToScreenPoint(b!.gameObject.position + new Vector3(d.Item1, 0, d.Item2)))).ToList();
        // With no blocks found, the loop below would pass without testing a single point.
        Assert.NotEmpty(cells);
        // An id that finds nothing, or an inactive element, fails the property pattern and drops
        // out.
        var obstacles = new[] { "home", "undo", "restart", "hint", "darkMode", "darkMode:title" }
            .Select(id => Quillmore.Game.Harness.ScreenReadout.Find(runtime, id))
            .Where(e => e is { activeInHierarchy: true })
            .Select(e =>
            {
                var (x, y, w, h) = e!.Rect;
                // Opposite corners go from canvas to screen units to be comparable with the cells'
                // points; the containment test below needs a to be the smaller corner on both
                // axes.
                var a = e.canvas!.CanvasToScreen(new Vector2(x, y));
                var b = e.canvas.CanvasToScreen(new Vector2(x + w, y + h));
                return (id: e.name, a, b);
            }).ToList();
        Assert.Contains(obstacles, o => o.id.Length > 0);
        foreach (var p in cells)
        {
            Assert.InRange(p.X, 0, width);
            Assert.InRange(p.Y, 0, height);
            foreach (var (id, a, b) in obstacles)
                Assert.False(p.X >= a.X && p.X <= b.X && p.Y >= a.Y && p.Y <= b.Y, $"a cell at {p.X:F0},{p.Y:F0} lies under {id}");
        }
    }
}
