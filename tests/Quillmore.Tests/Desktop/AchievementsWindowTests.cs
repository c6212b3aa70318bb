/*
 * Opens the achievements panel in a real window at several sizes and languages, then checks its
 * layout and its pixels. The callback opens the settings panel and then clicks its achievements
 * button, with pressed counting the steps. After the window closes, the positions come from the
 * runtime's scene and the drawn text from the screenshot. OnScreen turns canvas units into window
 * pixels, so that the two can be compared with each other and with the window's size.
 */
using Quillmore.Desktop;
using Quillmore.Desktop.Cli;
using Quillmore.Desktop.Host;
using Quillmore.Game;
using Quillmore.Game.Harness;

namespace Quillmore.Tests.Desktop;

/// <summary>The achievements panel drawn in a real window: what earns each achievement is written in its entry and fits it.</summary>
[Collection("Window")]
public class AchievementsWindowTests
{
    [WindowTheory]
    [InlineData(480, 360, 0)]
    [InlineData(1280, 720, 0)]
    [InlineData(480, 360, 8)]
    [InlineData(480, 360, 9)]
    [InlineData(1280, 720, 6)]
    [InlineData(480, 360, 5)]
    [InlineData(1280, 720, 7)]
    public void Every_entry_shows_what_earns_it_inside_its_own_box_and_the_window(int width, int height, int language)
    {
        var content = LoadedContent.Load();
        string name = $"achievements-{width}x{height}-{language}";
        string path = TestPictures.TempPng(name);
        var rt = new GameRuntime(seed: 4);
        int pressed = 0;
        int code = WindowHost.Run(new WindowOptions
        {
            ScreenshotPath = path, Seconds = 2f, DrawCursor = false, Width = width, Height = height,
            AfterInputPoll = r =>
            {
                // The achievements button is clicked half a second after its settings panel opens,
                // and the run lasts 2 seconds, so the second panel has about one second to appear
                // before the end. The counter keeps a step from repeating on later polls.
                if (pressed == 0 && r.Time.time > 0.5) { ((UIPanel)r.Scene.FindById("panel:settings")!).open!(); pressed++; }
                else if (pressed == 1 && r.Time.time > 1.0) { ((UIButton)r.Scene.FindById("settings:achievements")!).Click(); pressed++; }
            },
        }, r =>
        {
            // The language and the finished world are saved before Start, so they are already in
            // the store when the game comes up.
            r.Save.Save("Language", language);
            r.Save.Save("CompletedWorld3", true);
            GameLauncher.Start(r, content, null, QuillmoreGame.LevelSelectScreen, playerStores: false);
        }, new WindowStats(), rt);
        Assert.Equal(0, code);
        var picture = Picture.Load(path);
        TestPictures.Done(path, name);

        (float x0, float y0, float x1, float y1) OnScreen(UIElement e)
        {
            // Rect gives a corner and a size in canvas units. Both opposite corners are converted
            // as points, which takes in the canvas's scale and offset together.
            var (x, y, w, h) = e.Rect;
            var a = e.canvas!.CanvasToScreen(new Vector2(x, y));
            var b = e.canvas.CanvasToScreen(new Vector2(x + w, y + h));
            return (a.X, a.Y, b.X, b.Y);
        }
        // A missing element fails with its id in the message, where a plain null would surface
        // later without saying which one was absent.
        UIElement Find(string id) => ScreenReadout.Find(rt, id) ?? throw new Xunit.Sdk.XunitException($"no {id}");

        var panel = OnScreen(Find("achievements"));
        // One pixel of slack on each side absorbs rounding in the conversion from canvas units.
        Assert.True(panel.x0 >= -1 && panel.y0 >= -1 && panel.x1 <= width + 1 && panel.y1 <= height + 1, $"the panel {panel} leaves the {width}x{height} window");
        // The colour of the bare card is taken 12 pixels in from the panel's left edge, at half
        // its height. It is the background that the ink count measures against, so this spot has
        // to stay free of text and pictures.
        var card = picture.Around(panel.x0 + 12, (panel.y0 + panel.y1) / 2);
        for (int w = 0; w < 12; w++)
        {
            var rule = (UIText)Find($"achievement:{w}:rule");
            Assert.True(ScreenReadout.IsVisible(rule), $"world {w}'s line is hidden");
            Assert.False(string.IsNullOrWhiteSpace(rule.text), $"world {w} says nothing of what earns it");
            // The wrapped line stays in its box: it never runs out of its entry into the one below.
            Assert.True(rule.wrappedHeight <= rule.sizeDelta.Y + 0.5f, $"world {w}'s \"{rule.text}\" takes {rule.wrappedHeight:0} of {rule.sizeDelta.Y:0} units");
            var box = OnScreen(rule);
            Assert.True(box.x0 >= panel.x0 && box.x1 <= panel.x1 && box.y0 >= panel.y0 && box.y1 <= panel.y1, $"world {w}'s line {box} leaves the panel {panel}");
            var state = OnScreen(Find($"achievement:{w}:state"));
            var title = OnScreen(Find($"achievement:{w}:name"));
            // y grows downwards, so each part's lower edge must lie at or above the next one's
            // upper edge: name, then state, then line. Half a pixel of overlap is let through.
            Assert.True(title.y1 <= state.y0 + 0.5f && state.y1 <= box.y0 + 0.5f, $"world {w}: name, state and line overlap");
            var entry = OnScreen(Find($"achievement:{w}"));
            Assert.True(box.y1 <= entry.y1 + 0.5f, $"world {w}'s line runs out of its entry");
            // The line is really drawn: ink in its box that the plain card does not have.
            int ink = 0;
            for (int y = (int)box.y0; y < (int)box.y1; y++)
                for (int x = (int)box.x0; x < (int)box.x1; x++)
                {
                    var (r, g, b) = picture.At(x, y);
                    // The differences of the three channels are added up. Against a card of (240,
                    // 240, 240), a pixel of (190, 190, 190) differs by 150 and counts as ink,
                    // while (210, 210, 210) differs by 90 and does not, so faint edges of letters
                    // are passed over.
                    if (Math.Abs(r - card.r) + Math.Abs(g - card.g) + Math.Abs(b - card.b) > 120) ink++;
                }
            // The layout checks above would also pass for text that was placed but never painted;
            // a few strongly differing pixels are enough to rule that out.
            Assert.True(ink >= 8, $"world {w}'s line \"{rule.text}\" left no ink ({ink} pixels)");
        }
    }
}
