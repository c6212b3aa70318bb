/*
 * Checks the start-up screen: the display mode it applies from the store, and the timed logo
 * sequence that leads to the level select. Launch prepares a runtime with a 2560 x 1440 headless
 * display, lets the test fill the store, loads the screen and runs one frame. The display mode is
 * already applied after that frame, while the logo test goes on stepping the returned host.
 */
using Quillmore.Game;
using Quillmore.Tests.Board;

namespace Quillmore.Tests.Menus;

public class StartUpTests
{
    /// <summary>
    /// The order matters: the display and the stored values must be in place before the screen
    /// loads, because the first frame already reads them.
    /// </summary>
    static (GameRuntime rt, HeadlessHost host, HeadlessDisplay display) Launch(Action<GameRuntime>? store = null, bool refuseFullScreen = false)
    {
        var rt = new GameRuntime(seed: 2);
        var display = new HeadlessDisplay(rt, 2560, 1440) { AllowsFullScreen = !refuseFullScreen };
        rt.Display = display;
        store?.Invoke(rt);
        var host = new HeadlessHost(rt);
        QuillmoreGame.Install(rt, BoardFixture.Worlds(), new GameOptions { headless = true });
        rt.Screens.LoadScreen(QuillmoreGame.StartUpScreen);
        host.Step(1);
        return (rt, host, display);
    }

    [Fact]
    public void The_first_launch_fills_the_display_in_full_screen_and_stores_both_keys()
    {
        var (rt, _, display) = Launch();
        Assert.Equal(61, rt.Time.targetFrameRate);
        Assert.Equal(new DisplayMode(2560, 1440, true), display.Applied.Single());
        Assert.True(rt.Save.Load<bool>("FullScreen"));
        Assert.Equal(new Vector2(2560, 1440), rt.Save.Load<Vector2>("ScreenRes"));
    }

    /// <summary>
    /// A size that is too large, negative or of another type is replaced by the display's 2560 x
    /// 1440, but the stored choice of a window is kept. When full screen is refused, the stored
    /// 1600 x 900 is used for a window.
    /// </summary>
    public static TheoryData<string, Action<SaveStore>, DisplayMode, bool> Stored => new()
    {
        // what is stored, the mode the window gets, whether the display refuses full screen
        { "a window of 1280 x 720", s => { s.Save("FullScreen", false); s.Save("ScreenRes", new Vector2(1280, 720)); }, new DisplayMode(1280, 720, false), false },
        { "full screen", s => { s.Save("FullScreen", true); s.Save("ScreenRes", new Vector2(2560, 1440)); }, new DisplayMode(2560, 1440, true), false },
        { "a window larger than the display", s => { s.Save("FullScreen", false); s.Save("ScreenRes", new Vector2(7680, 4320)); }, new DisplayMode(2560, 1440, false), false },
        { "a negative size", s => { s.Save("FullScreen", false); s.Save("ScreenRes", new Vector2(-800, -600)); }, new DisplayMode(2560, 1440, false), false },
        { "a size of another type", s => { s.Save("FullScreen", false); s.Save("ScreenRes", "big"); }, new DisplayMode(2560, 1440, false), false },
        { "full screen on a display that refuses it", s => { s.Save("FullScreen", true); s.Save("ScreenRes", new Vector2(1600, 900)); }, new DisplayMode(1600, 900, false), true },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void The_next_launch_restores_the_stored_display_mode(string what, Action<SaveStore> store, DisplayMode expected, bool refuses)
    {
        var (rt, _, display) = Launch(rt => store(rt.Save), refuses);
        // Exactly one mode change is expected, so a launch may not apply one mode and then correct
        // it. The row's description serves as the failure message.
        Assert.True(display.Applied.Count == 1, what);
        Assert.Equal(expected, display.Applied[0]);
        Assert.Equal(expected.width, rt.ScreenWidth);
        Assert.Equal(expected.fullScreen, rt.FullScreen);
    }

    [Fact]
    public void The_logo_fades_shows_the_title_and_the_level_select_opens_after_five_and_a_fifth_seconds_with_no_world()
    {
        // A world left over from an earlier session, set so that the reset to -1 at the end can be
        // seen.
        var (rt, host, _) = Launch(rt => rt.Prefs.SetInt("Current World", 4));
        double start = rt.Time.time;
        var manager = rt.Scene.FindObjectOfType<StartUpManager>()!;
        var mark = manager.logoCanvasGroup!;
        // The runs add up from the start: the mark is still opaque at 0.9 seconds, half faded at
        // 1.5 and gone at 2.1, and the title is showing by 3.1.
        host.Run(0.9f);
        Assert.Equal(1f, mark.alpha);
        host.Run(0.6f);
        Assert.InRange(mark.alpha, 0.2f, 0.8f);
        host.Run(0.6f);
        Assert.Equal(0f, mark.alpha);
        Assert.False(manager.quillmoreLogo!.activeSelf);
        host.Run(1f);
        Assert.True(manager.quillmoreLogo.activeSelf);
        Assert.True(host.RunUntil(() => rt.Screens.Current == QuillmoreGame.LevelSelectScreen, 5f));
        // Each of the sequence's five waits ends on a frame boundary, so a frame each may be added.
        Assert.InRange(rt.Time.time - start, 5.2 - 0.02, 5.2 + 5.5 / 61);
        // The leftover world 4 has been replaced by -1, which stands for no world.
        Assert.Equal(-1, rt.Prefs.GetInt("Current World"));
        host.Step(2);
        Assert.False(LevelSelectManager.Instance(rt)!.diagonalTransition!.activeSelf);
    }
}
