/*
 * Starts a screen in the real window, lets it run for a set time, and compares the saved picture
 * with the world's colours. Most tests go through Shoot, which returns both the picture and the
 * runtime, so that an element's rectangle can be looked up in the scene and then examined in the
 * pixels. The tutorial test also feeds pointer movement in while the window runs. The narrow
 * window cases at the end only produce pictures and check that the run ended with code 0.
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
    /// The start callback sets up the screen before the timed run, and the optional input callback
    /// is handed on as AfterInputPoll to alter the devices while it runs. The runtime is created
    /// here and not by the host, so the caller can still inspect the scene afterwards. The fixed
    /// seed keeps the runs alike.
    /// </summary>
    static (Picture picture, GameRuntime rt) Shoot(string name, Action<GameRuntime> start, float seconds, int width = 1280, int height = 720, Action<GameRuntime>? input = null)
    {
        string path = TestPictures.TempPng(name);
        var runtime = new GameRuntime(seed: 4);
        var stats = new WindowStats();
        int code = WindowHost.Run(new WindowOptions { ScreenshotPath = path, Seconds = seconds, DrawCursor = false, Width = width, Height = height, AfterInputPoll = input }, start, stats, runtime);
        Assert.Equal(0, code);
        var picture = Picture.Load(path);
        TestPictures.Done(path, name);
        return (picture, runtime);
    }

    /// <summary>
    /// Goes from canvas units to whole window pixels, cutting off the fraction. The element must be
    /// on a canvas.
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
        // With no level given and the screen named, the game opens on the level select and not on
        // a board.
        var (picture, rt) = Shoot("level-select", rt => GameLauncher.Start(rt, content, null, QuillmoreGame.LevelSelectScreen, playerStores: false), 1.5f);
        Assert.True(picture.DistinctColours() > 30, "the picture is nearly blank");
        // The shares are fractions of the picture: the background must fill more than a fifth of
        // it, while the thin frame needs only half a percent.
        Assert.True(picture.Share(world.BackgroundColor, 6) > 0.2, "the world's background is missing");
        Assert.True(picture.Share(world.outerBorder, 6) > 0.005, "the map's frame is missing");
        var first = Quillmore.Game.Harness.ScreenReadout.Find(rt, "level:0-0")!;
        var (x, y) = Centre(rt, first);
        // The open button is drawn in the world's interface colour (its middle holds the label, so look near its edge).
        var (bx, by, bw, _) = first.Rect;
        // For a button 100 units wide this is 12 units in from the left and 50 down. The width
        // serves for the vertical offset too, so the point is on the middle row when the button is
        // as high as it is wide.
        var edge = first.canvas!.CanvasToScreen(new Vector2(bx + bw * 0.12f, by + bw * 0.5f));
        var c = picture.Around(edge.X, edge.Y);
        var want = world.UIBackgroundColor;
        // World colours run from 0 to 1 and picture colours from 0 to 255, hence the scaling; each
        // channel may be off by less than 40.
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
            // The panel is turned on directly, so the level need not be played and won first. It
            // has the rest of the 2.5 seconds to appear before the picture is taken.
            rt.Scene.FindObjectOfType<WorldCompleteManager>()!.TurnOnCanvas(world);
        }, 2.5f);
        var panel = rt.Scene.FindObjectOfType<WorldCompleteManager>()!;
        Assert.Equal(MenuText.English["worldPhrase0"], panel.phrase!.text);
        Assert.True(picture.Share(world.UIBackgroundColor, 12) > 0.4, "the panel's background should cover most of the screen");
        Assert.True(picture.Share(world.UIIconColor, 12) > 0.005, "the titles and the line are drawn in the world's icon colour");
    }

    /// <summary>Pixels within 30 of a colour on every channel, every second pixel of an element's rectangle.</summary>
    static int PixelsOf(Picture picture, UIElement e, Color c)
    {
        var (x, y, w, h) = e.Rect;
        // The rectangle is only scaled, not passed through CanvasToScreen, so this counts on the
        // canvas starting at the window's top left corner.
        var scale = e.canvas!.scaleFactor;
        int n = 0;
        // Steps of two both ways sample about a quarter of the area: an element covering 40 x 40
        // pixels gives at most 400 hits. The limits in the tests are counts of these samples.
        for (int py = (int)(y * scale); py < (int)((y + h) * scale); py += 2)
            for (int px = (int)(x * scale); px < (int)((x + w) * scale); px += 2)
            {
                // An element may reach past the window's edge; those samples are passed over and
                // not read from outside the picture.
                if (px < 0 || py < 0 || px >= picture.Width || py >= picture.Height) continue;
                var p = picture.At(px, py);
                if (Math.Abs(p.r - c.r * 255) < 30 && Math.Abs(p.g - c.g * 255) < 30 && Math.Abs(p.b - c.b * 255) < 30) n++;
            }
        return n;
    }

    /// <summary>
    /// The first tutorial level teaches the launch for the way the player plays. At the first start the game takes
    /// the player to be on the keys until the pointer moves: the space-bar prompt stands on the tray and the hand,
    /// which shows what the pointer does, is hidden. Once the pointer moves, the hand pulls the plunger and the
    /// key prompt goes.
    /// </summary>
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_tutorial_level_teaches_the_launch_with_the_keys_until_the_pointer_moves_then_with_the_hand(bool pointerMoves)
    {
        var content = LoadedContent.Load();
        var world = content.Worlds[0];
        Action<GameRuntime>? input = pointerMoves
            ? rt =>
            {
                // The pointer moves to and fro in the window's top left corner, away from the plunger and the tray.
                var d = rt.Input.Devices;
                d.mouseActivity = true;
                // The height alternates between 30 and 31 with the frame number, so the position
                // differs from one frame to the next and counts as movement, not as a resting
                // pointer.
                d.mousePosition = new Vector2(30, 30 + rt.Time.frameCount % 2);
            }
            : null;
        var (picture, rt) = Shoot(pointerMoves ? "tutorial-pointer" : "tutorial-keys",
            rt => GameLauncher.Start(rt, content, new LevelRef(0, 0, null), null, playerStores: false), 2.5f, input: input);
        var tutorial = rt.Scene.FindObjectOfType<TutorialManager>()!;
        // Single throws unless the level has exactly one aid of the kind, so a missing or doubled
        // hand or key prompt fails here.
        var hand = tutorial.aids.Single(a => a.kind == TutorialKind.hand).element!;
        var key = (TutorialButton)tutorial.aids.Single(a => a.kind == TutorialKind.keyboard).element!;
        Assert.Equal(GameInputBindings.PromptLabel("PullPlunger", "Keyboard"), key.textMesh.text);
        // The scene's state is checked first and the pixels after it, so an aid that is active but
        // not drawn is caught as well.
        Assert.Equal(pointerMoves, hand.activeInHierarchy);
        Assert.Equal(!pointerMoves, key.activeInHierarchy);

        // A hidden element still has its rectangle, so the same count shows that the aid is
        // absent. The limit is 20 and not 0 because what lies beneath may hold a few pixels of a
        // similar colour.
        int handPixels = PixelsOf(picture, hand, world.UIIconColor);
        int keyPixels = PixelsOf(picture, key, world.UIBackgroundColor);
        if (pointerMoves)
        {
            Assert.True(handPixels > 20, $"the hand should be drawn in the world's icon colour where it stands ({handPixels} pixels)");
            Assert.True(keyPixels < 20, $"the space-bar prompt should be gone once the pointer moved ({keyPixels} pixels of its face)");
        }
        else
        {
            Assert.True(keyPixels > 20, $"the space-bar prompt's face should be drawn on the tray ({keyPixels} pixels)");
            Assert.True(handPixels < 20, $"the hand should not show before the pointer moves ({handPixels} pixels)");
        }
    }
}

/// <summary>
/// Takes pictures of both screens in small windows. Nothing in them is compared, so a layout that
/// looks wrong does not fail here; the pictures have to be looked at.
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
        // A level is named only for the game screen; the level select starts with none.
        LevelRef? level = screen == "Game" ? new LevelRef(0, 3, null) : null;
        int code = WindowHost.Run(new WindowOptions { ScreenshotPath = path, Seconds = 2.5f, DrawCursor = false, Width = w, Height = h },
            rt => GameLauncher.Start(rt, content, level, screen, playerStores: false));
        Assert.Equal(0, code);
        TestPictures.Done(path, $"narrow-{screen}-{w}x{h}");
    }
}
