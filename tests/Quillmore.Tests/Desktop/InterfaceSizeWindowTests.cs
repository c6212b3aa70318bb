/*
 * Runs the real window twice on the same level and seed, at an interface size of 100 and then 150
 * percent. The home button's width is counted in the saved picture, while the places of the
 * buttons and the board's right wall are worked out from the runtime, which is still read after
 * WindowHost.Run returns. Each run leaves its width in a dictionary, and the two are compared once
 * both are in.
 */
using Quillmore.Desktop;
using Quillmore.Desktop.Cli;
using Quillmore.Desktop.Host;

namespace Quillmore.Tests.Desktop;

/// <summary>The interface size setting as the window draws the game screen.</summary>
[Collection("Window")]
public class InterfaceSizeWindowTests
{
    /// <summary>The width in pixels of the home button's face, read across its middle row in the picture.</summary>
    static int HomeButtonWidth(Picture picture, GameRuntime runtime, Color face)
    {
        var home = Quillmore.Game.Harness.ScreenReadout.Find(runtime, "home")!;
        var (x, y, w, h) = home.Rect;
        var centre = home.canvas!.CanvasToScreen(new Vector2(x + w / 2, y + h / 2));
        var (fr, fg, fb, _) = face.ToBytes();
        int width = 0;
        for (int px = 0; px < picture.Width; px++)
        {
            var (r, g, b) = picture.At(px, (int)centre.Y);
            // A pixel counts when its three channel differences add up to less than 40. The limit
            // of one button width either side of the centre keeps out things of the same colour
            // farther along the row. Icon pixels of another colour are left out, so the result is
            // the visible face and not its outer span.
            if (Math.Abs(r - fr) + Math.Abs(g - fg) + Math.Abs(b - fb) < 40 && Math.Abs(px - centre.X) < w * home.canvas.scaleFactor) width++;
        }
        return width;
    }

    [WindowFact]
    public void A_larger_interface_draws_the_game_screen_buttons_larger_and_keeps_them_on_screen_and_off_the_board()
    {
        var content = LoadedContent.Load();
        var world = content.Worlds[3];
        var widths = new Dictionary<int, int>();
        foreach (int percent in new[] { 100, 150 })
        {
            string name = $"interface-size-{percent}";
            string path = TestPictures.TempPng(name);
            var runtime = new GameRuntime(seed: 4);
            int code = WindowHost.Run(new WindowOptions { ScreenshotPath = path, Seconds = 1.2f, DrawCursor = false, Width = 1280, Height = 720 }, rt =>
            {
                // Saved before the game starts, so that the size is in place when the screen is
                // built.
                rt.Save.Save(Quillmore.Game.ComfortSettings.InterfaceScaleKey, percent);
                GameLauncher.Start(rt, content, new LevelRef(3, 2, null), null, playerStores: false);
            }, new WindowStats(), runtime);
            Assert.Equal(0, code);
            var picture = Picture.Load(path);
            widths[percent] = HomeButtonWidth(picture, runtime, world.UIBackgroundColor);
            // Every button of the screen stays whole on the screen.
            foreach (var id in new[] { "home", "undo", "restart", "hint", "level" })
            {
                var e = Quillmore.Game.Harness.ScreenReadout.Find(runtime, id)!;
                var (x, y, w, h) = e.Rect;
                var a = e.canvas!.CanvasToScreen(new Vector2(x, y));
                var b = e.canvas.CanvasToScreen(new Vector2(x + w, y + h));
                Assert.True(a.X >= 0 && a.Y >= 0 && b.X <= 1280 && b.Y <= 720, $"{percent} %: {id} reaches {a}..{b}, off the 1280 x 720 window");
            }
            // At a larger size the buttons go down the right edge, clear of the board's walls.
            if (percent > 100)
            {
                var builder = runtime.Scene.FindObjectOfType<Quillmore.Game.PinballBuilder>()!;
                var vp = Quillmore.Desktop.Rendering.CameraMath.ViewProjection(runtime.MainCamera!, 1280 / 720f);
                // The wall's edge is taken as 0.9 world units right of a block's centre, projected
                // to pixels; the largest X over the blocks wins, and empty cells are skipped.
                float boardRight = builder.blockList.Where(c => c != null)
                    .Max(c => Quillmore.Desktop.Rendering.CameraMath.ToScreen(vp, c!.gameObject.position + new Vector3(0.9f, 0, 0), 1280, 720).X);
                foreach (var id in new[] { "home", "undo", "restart", "hint" })
                {
                    var e = Quillmore.Game.Harness.ScreenReadout.Find(runtime, id)!;
                    var (x, _, _, _) = e.Rect;
                    Assert.True(e.canvas!.CanvasToScreen(new Vector2(x, 0)).X > boardRight, $"{percent} %: {id} starts left of the board's right wall at {boardRight}");
                }
            }
            TestPictures.Done(path, name);
        }
        // This comes first because a button that was not found in the picture would give a width
        // of 0 and a meaningless ratio below.
        Assert.True(widths[100] > 40, $"the home button is only {widths[100]} pixels wide at 100 %");
        // The ideal ratio is 1.5, with room for pixel rounding: 80 pixels at 100 % allow 112 to
        // 128 at 150 %.
        Assert.InRange(widths[150] / (double)widths[100], 1.4, 1.6);
    }
}
