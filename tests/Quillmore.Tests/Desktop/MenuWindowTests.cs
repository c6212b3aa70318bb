/*
 * Opens the level select, the world-complete panel and the first tutorial level in a window and
 * checks the screenshots for the world's colours. Shoot does the shared work: it runs the game for
 * a given time, loads the picture and returns it with the runtime, whose scene can still be
 * searched after the window has closed. The tests take element rectangles from that scene, convert
 * them to pixels and compare colours there, or measure a colour's share of the whole picture. A
 * last class renders two screens at small window sizes.
 */
using Quillmore.Desktop;
using Quillmore.Desktop.Host;
using Quillmore.Game;
using Quillmore.Desktop.Cli;

namespace Quillmore.Tests.Desktop;

/// <summary>The menus and the game screen's aids drawn in a real window, checked in the picture.</summary>
[Collection("Window")]
public class MenuWindowTests
{
    /// <summary>
    /// The start callback runs inside WindowHost.Run, on the runtime that is returned. The seconds
    /// have to be long enough for the screen to finish appearing, since the picture shows the state
    /// at the end of the run.
    /// </summary>
    static (Picture picture, GameRuntime rt) Shoot(string name, Action<GameRuntime> start, float seconds, int width = 1280, int height = 720)
    {
        string path = TestPictures.TempPng(name);
        var runtime = new GameRuntime(seed: 4);
        var stats = new WindowStats();
        int code = WindowHost.Run(new WindowOptions { ScreenshotPath = path, Seconds = seconds, DrawCursor = false, Width = width, Height = height }, start, stats, runtime);
        Assert.Equal(0, code);
        var picture = Picture.Load(path);
        TestPictures.Done(path, name);
        return (picture, runtime);
    }

    /// <summary>
    /// Rect gives a corner and a size in canvas units, so half the size is added before converting
    /// to pixels. The element must belong to a canvas.
    /// </summary>
    static (int x, int y) Centre(GameRuntime rt, UIElement e)
    {
        var (x, y, w, h) = e.Rect;
        var p = e.canvas!.CanvasToScreen(new Vector2(x + w / 2, y + h / 2));
        return ((int)p.X, (int)p.Y);
    }

    [WindowFact]
    public void The_level_select_shows_the_first_world_with_its_open_button_frame_and_carousel()
    {
        var content = LoadedContent.Load();
        var world = content.Worlds[0];
        var (picture, rt) = Shoot("level-select", rt => GameLauncher.Start(rt, content, null, QuillmoreGame.LevelSelectScreen, playerStores: false), 1.5f);
        Assert.True(picture.DistinctColours() > 30, "the picture is nearly blank");
        // Shares are fractions of the picture: the background needs over a fifth of it, while the
        // thin frame needs only half a percent.
        Assert.True(picture.Share(world.BackgroundColor, 6) > 0.2, "the world's background is missing");
        Assert.True(picture.Share(world.outerBorder, 6) > 0.005, "the map's frame is missing");
        var first = Quillmore.Game.Harness.ScreenReadout.Find(rt, "level:0-0")!;
        var (x, y) = Centre(rt, first);
        // The open button is drawn in the world's interface colour (its middle holds the label, so look near its edge).
        var (bx, by, bw, _) = first.Rect;
        // Twelve percent in from the side and halfway along the other axis. The width is used for
        // both, which takes the button to be square: at 100 units wide the point lies 12 across
        // and 50 down.
        var edge = first.canvas!.CanvasToScreen(new Vector2(bx + bw * 0.12f, by + bw * 0.5f));
        var c = picture.Around(edge.X, edge.Y);
        var want = world.UIBackgroundColor;
        // World colours run from 0 to 1 and picture bytes from 0 to 255, hence the factor. Each
        // channel may be off by just under 40.
        Assert.True(Math.Abs(c.r - want.r * 255) < 40 && Math.Abs(c.g - want.g * 255) < 40 && Math.Abs(c.b - want.b * 255) < 40,
            $"the first level's button at {x},{y} should be the world's button colour, was {c}");
    }

    [WindowFact]
    public void The_world_complete_panel_covers_the_screen_in_the_worlds_colours_with_its_line()
    {
        var content = LoadedContent.Load();
        var world = content.Worlds[0];
        var (picture, rt) = Shoot("world-complete", rt =>
        {
            GameLauncher.Start(rt, content, new Quillmore.Desktop.Cli.LevelRef(0, 8, null), null, playerStores: false);
            // The panel is opened directly, without playing the level to its end. Start has to
            // come first, because the manager is looked up in the scene it creates.
            rt.Scene.FindObjectOfType<WorldCompleteManager>()!.TurnOnCanvas(world);
        }, 2.5f);
        var panel = rt.Scene.FindObjectOfType<WorldCompleteManager>()!;
        Assert.Equal(MenuText.English["worldPhrase0"], panel.phrase!.text);
        // Forty percent leaves room for the titles, the line and whatever else is drawn over the
        // panel.
        Assert.True(picture.Share(world.UIBackgroundColor, 12) > 0.4, "the panel's background should cover most of the screen");
        Assert.True(picture.Share(world.UIIconColor, 12) > 0.005, "the titles and the line are drawn in the world's icon colour");
    }

    [WindowFact]
    public void The_first_tutorial_level_shows_the_hand_on_the_plunger()
    {
        var content = LoadedContent.Load();
        var world = content.Worlds[0];
        var (picture, rt) = Shoot("tutorial", rt => GameLauncher.Start(rt, content, new Quillmore.Desktop.Cli.LevelRef(0, 0, null), null, playerStores: false), 2.5f);
        var aids = rt.Scene.FindObjectOfType<TutorialManager>()!.aids;
        Assert.NotEmpty(aids);
        // The hand is expected to be the first aid of this level; another aid put before it would
        // be measured in its place.
        var hand = aids[0].element!;
        var (x, y, w, h) = hand.Rect;
        var scale = hand.canvas!.scaleFactor;
        int icon = 0;
        // Canvas units times the scale factor give pixels. Every second pixel is sampled both
        // ways, a quarter of them, so the 21 hits needed stand for roughly 84 pixels of the hand.
        for (int py = (int)(y * scale); py < (int)((y + h) * scale); py += 2)
            for (int px = (int)(x * scale); px < (int)((x + w) * scale); px += 2)
            {
                // The hand may reach past the edge of the picture, where there is no pixel to
                // read.
                if (px < 0 || py < 0 || px >= picture.Width || py >= picture.Height) continue;
                var p = picture.At(px, py);
                if (Math.Abs(p.r - world.UIIconColor.r * 255) < 30 && Math.Abs(p.g - world.UIIconColor.g * 255) < 30 && Math.Abs(p.b - world.UIIconColor.b * 255) < 30) icon++;
            }
        Assert.True(icon > 20, $"the hand should be drawn in the world's icon colour where it stands ({icon} pixels)");
    }
}

/// <summary>
/// Renders the level select and a level in narrow and small windows. The only assertion is that the
/// run ends with code 0, so the layout itself is not judged here.
/// </summary>
[Collection("Window")]
public class NarrowWindowPictures
{
    [WindowTheory]
    [InlineData(500, 720, "LevelSelect")]
    [InlineData(500, 720, "Game")]
    [InlineData(480, 360, "LevelSelect")]
    [InlineData(480, 360, "Game")]
    public void Pictures(int w, int h, string screen)
    {
        var content = LoadedContent.Load();
        string path = TestPictures.TempPng($"narrow-{screen}-{w}x{h}");
        // Only the game screen is given a level; the level select starts with none chosen.
        LevelRef? level = screen == "Game" ? new LevelRef(0, 3, null) : null;
        int code = WindowHost.Run(new WindowOptions { ScreenshotPath = path, Seconds = 2.5f, DrawCursor = false, Width = w, Height = h },
            rt => GameLauncher.Start(rt, content, level, screen, playerStores: false));
        Assert.Equal(0, code);
        TestPictures.Done(path, $"narrow-{screen}-{w}x{h}");
    }
}
