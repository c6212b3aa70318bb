/*
 * Draws the game screen of each world in a window, in light mode and, where the world has one, in
 * dark mode, and measures whether the level label can be read. Screens supplies the cases; the
 * test saves the mode, starts the first level, takes a screenshot and then asks the finished
 * runtime where the label stood. The pixels inside that rectangle are compared with the world's
 * background colour for the mode.
 */
using Quillmore.Desktop;
using Quillmore.Desktop.Cli;
using Quillmore.Desktop.Host;

namespace Quillmore.Tests.Desktop;

/// <summary>The game screen's level label, drawn in every world in light and dark mode, reads against the background.</summary>
[Collection("Window")]
public class LabelWindowTests
{
    /// <summary>
    /// Yields a light case for each world and a dark one only where hasDarkMode is set, so a world
    /// added to the content is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> Screens()
    {
        var content = LoadedContent.Load();
        foreach (var world in content.Worlds)
        {
            yield return new object[] { world.worldNum, false };
            if (world.hasDarkMode) yield return new object[] { world.worldNum, true };
        }
    }

    [WindowTheory]
    [MemberData(nameof(Screens))]
    public void The_level_label_stands_out_from_the_background(int worldNum, bool dark)
    {
        var content = LoadedContent.Load();
        // The world's number serves as its index, so the list has to be in order of worldNum,
        // starting at 0.
        var world = content.Worlds[worldNum];
        string name = $"label-{worldNum}-{(dark ? "dark" : "light")}";
        string path = TestPictures.TempPng(name);
        var runtime = new GameRuntime(seed: 4);
        int code = WindowHost.Run(new WindowOptions { ScreenshotPath = path, Seconds = 1.2f, DrawCursor = false, Width = 1280, Height = 720 }, rt =>
        {
            // Saved before Start, so the mode is already in place when the first screen is built.
            rt.Save.Save("DarkMode", dark);
            GameLauncher.Start(rt, content, new LevelRef(worldNum, 0, null), null, playerStores: false);
        }, new WindowStats(), runtime);
        Assert.Equal(0, code);
        var picture = Picture.Load(path);
        TestPictures.Done(path, name);

        var label = Quillmore.Game.Harness.ScreenReadout.Find(runtime, "level");
        Assert.NotNull(label);
        var (x, y, w, h) = label!.Rect;
        // Rect is in canvas units; both corners are converted to pixels, because the two differ
        // whenever the canvas is scaled.
        var from = label.canvas!.CanvasToScreen(new Vector2(x, y));
        var to = label.canvas.CanvasToScreen(new Vector2(x + w, y + h));
        var backdrop = dark ? world.Background_DarkMode : world.BackgroundColor;
        // The glyphs, or the edge round them, must be drawn in pixels that stand clearly apart from the background.
        int readable = 0, total = 0;
        for (int py = (int)from.Y; py < (int)to.Y; py++)
            for (int px = (int)from.X; px < (int)to.X; px++)
            {
                var (r, g, b) = picture.At(px, py);
                total++;
                if (Color.Contrast(new Color(r / 255f, g / 255f, b / 255f), backdrop) >= 4.5f) readable++;
            }
        Assert.True(total > 0, "the label has no area on screen");
        // More than one percent is enough, as thin glyphs fill little of their rectangle: a label
        // of 200 by 40 pixels has 8000 and needs at least 81 readable ones.
        Assert.True(readable > total / 100, $"world {worldNum} ({(dark ? "dark" : "light")}): only {readable} of {total} label pixels stand out from the background");
    }
}
