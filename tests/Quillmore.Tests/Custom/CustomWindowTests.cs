/*
 * Drives the level select screen in a real window through a callback that runs after input is
 * polled. The callback moves through two timed steps: it puts a level code on the clipboard and
 * opens the custom panel, then clicks paste. Once the window has closed, the test reads the new
 * level file back from the store folder and compares it with the level the code was made from. It
 * also looks at the screenshot.
 */
using Quillmore.Desktop;
using Quillmore.Desktop.Cli;
using Quillmore.Desktop.Host;
using Quillmore.Game;
using Quillmore.Tests.Desktop;
using Quillmore.Tests.Stores;

namespace Quillmore.Tests.Custom;

/// <summary>The custom panel in a real window: the system clipboard's code pasted into a new file.</summary>
[Collection("Window")]
public class CustomWindowTests
{
    [WindowFact]
    public void A_code_on_the_system_clipboard_is_pasted_as_a_new_file_shown_on_the_panel()
    {
        using var dir = new StoreFolder();
        // It reads the same folder that OpenStores gives the game below, which is how the pasted
        // file can be found afterwards.
        var levels = new CustomLevels(dir.Path);
        var level = ContentLoader.LoadLevelFile(Path.Combine(AppContext.BaseDirectory, "Fixtures", "custom", "corner.json"));
        var code = LevelCode.Encode(level);
        var content = LoadedContent.Load();
        string path = TestPictures.TempPng("custom-paste");
        var runtime = new GameRuntime(seed: 4);
        int step = 0;
        string? readBack = null;
        int exit = WindowHost.Run(new WindowOptions
        {
            ScreenshotPath = path, Seconds = 2.5f, DrawCursor = false,
            AfterInputPoll = rt =>
            {
                // The callback runs many times, so step makes each click happen once. The clicks
                // come after 0.6 and 1.2 seconds, which leaves time for the panel to open and for
                // the result to be drawn before the run ends at 2.5.
                if (step == 0 && rt.Time.time > 0.6)
                {
                    // The window's own clipboard: what a player copied from a chat shows up here.
                    rt.Clipboard.SetText(code);
                    readBack = rt.Clipboard.GetText();
                    Assert.IsType<UIButton>(rt.Scene.FindById("topbar:custom")).Click();
                    step++;
                }
                else if (step == 1 && rt.Time.time > 1.2)
                {
                    Assert.IsType<UIButton>(rt.Scene.FindById("custom:paste")).Click();
                    step++;
                }
            },
        }, rt =>
        {
            GameLauncher.OpenStores(rt, dir.Path);
            GameLauncher.Start(rt, content, null, QuillmoreGame.LevelSelectScreen, playerStores: false);
        }, new WindowStats(), runtime);
        Assert.Equal(0, exit);
        Assert.IsType<RaylibClipboard>(runtime.Clipboard);
        Assert.Equal(code, readBack);
        // Without this count, a run that ended before the second click would fail further down
        // with a less telling message.
        Assert.Equal(2, step);
        var pasted = levels.Read("Round-the-corner");
        Assert.False(pasted.Broken, pasted.Problem);
        Assert.Equal(CustomLevels.ContentKey(level), CustomLevels.ContentKey(pasted.Level!));
        var picture = Picture.Load(path);
        Assert.True(picture.DistinctColours() > 30, "the picture is nearly blank");
        TestPictures.Done(path, "custom-paste");
    }
}
