/*
 * Checks interface pieces without drawing anything: a test builds a GameRuntime, drives it through
 * a HeadlessHost, and reads back the state that the components leave behind. Time passes when the
 * host runs or steps, so a check after Run(1.2f) sees a fade or swing at that moment of simulated
 * time. The pointer tests share Screen, write a mouse position and button into the input devices,
 * then step frames so that the event system notices the change. The colour test starts a whole
 * game screen through BoardFixture instead, because the colours come from the world being played.
 */
using Quillmore.Game;
using Quillmore.Tests.Board;

namespace Quillmore.Tests.Menus;

/// <summary>The shared interface pieces: buttons, panel fades, the music fader and the game screen's colours.</summary>
public class WidgetTests
{
    [Fact]
    public void A_button_goes_down_once_until_it_comes_up_and_a_disabled_one_does_not_go_down()
    {
        var b = new UIButton("b", Color.white) { greyedOut = new UIImage("grey", Color.black) };
        var looks = new List<string>();
        b.triggered += looks.Add;
        // Doubled calls stand for repeated pointer events. The handler hears a change of state and
        // not each call, so two downs and two ups give one "Down" and one "Up", and the down after
        // DisableButton adds nothing to the list.
        b.ButtonDown();
        b.ButtonDown();
        Assert.True(b.isPressed);
        b.ButtonUp();
        b.ButtonUp();
        b.DisableButton();
        b.ButtonDown();
        Assert.Equal(new[] { "Down", "Up" }, looks);
        Assert.True(b.greyedOut!.activeSelf);
        b.EnableButton();
        Assert.False(b.greyedOut.activeSelf);
    }

    [Fact]
    public void A_panel_fade_takes_the_pointer_at_once_and_is_usable_only_when_fully_shown()
    {
        var rt = new GameRuntime();
        var host = new HeadlessHost(rt);
        var owner = rt.Scene.Create("owner").AddComponent(new MusicManager());
        // The panel starts fully hidden, so each flag that turns true later was set by the fade
        // and not by the setup.
        var panel = new UIElement("panel") { alpha = 0, interactable = false, blocksRaycasts = false };
        var fade = new CanvasFadeUtility(owner, panel);
        fade.TurnOnCanvas(0.5f);
        Assert.True(panel.blocksRaycasts);
        Assert.False(panel.interactable);
        // At 1.2 s the fade is under way and by 1.6 s it is done, which fits a wait of 0.5 s
        // followed by about one second of fading. The range is wide so that frame rounding cannot
        // tip it.
        host.Run(1.2f);
        Assert.InRange(panel.alpha, 0.2f, 0.9f);
        Assert.False(panel.interactable);
        host.Run(0.4f);
        Assert.Equal(1f, panel.alpha);
        Assert.True(panel.interactable);
        // Going out mirrors coming in: the panel stops being usable at once but keeps catching the
        // pointer until alpha reaches 0, so a click during the fade does not reach what lies
        // behind it.
        fade.TurnOffCanvas(0);
        Assert.False(panel.interactable);
        Assert.True(panel.blocksRaycasts);
        host.Run(1.05f);
        Assert.Equal(0f, panel.alpha);
        Assert.False(panel.blocksRaycasts);
        Assert.False(fade.IsShowing);
    }

    [Fact]
    public void The_music_fades_in_from_silence_to_the_stored_volume_half_a_second_after_the_screen_opens()
    {
        var rt = new GameRuntime();
        var host = new HeadlessHost(rt);
        rt.Scene.Create("music").AddComponent(new MusicManager());
        Assert.Equal(70f, rt.Save.Load<float>("MusicVolume"));
        rt.Audio.Mixer.GetFloat("MusicVolume", out float db);
        Assert.Equal(-60f, db);
        host.Run(0.52f);
        rt.Audio.Mixer.GetFloat("MusicVolume", out db);
        // The lower bound is below the mixer's -80 for silence on purpose: a volume just above 0
        // converts to less than that, for example 0.001 to -100 dB, and the fade may be there in
        // its first frames.
        Assert.InRange(db, -101f, -30f);
        host.Run(1.2f);
        rt.Audio.Mixer.GetFloat("MusicVolume", out db);
        // By now the fade has arrived: the stored 70 is about -3.1 dB.
        Assert.InRange(db, -3.5f, -3.0f);
    }

    /// <summary>
    /// The expected values follow 20 * log10(volume / 100): 10 gives 20 * log10(0.1) = -20, and 100
    /// gives 0. Zero has no logarithm, so it is a case of its own at -80, which makes the curve
    /// jump there instead of falling steadily. Values are compared to two decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(0.001f, -100f)]
    [InlineData(10f, -20f)]
    [InlineData(70f, -3.098f)]
    [InlineData(100f, 0f)]
    public void Slider_volumes_become_decibels_and_silence_is_the_mixers_floor(float volume, float decibels) =>
        Assert.Equal(decibels, MusicManager.ToDecibels(volume), 2);

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_game_screen_takes_the_worlds_colours_and_its_dark_mode(bool worldHasDark, bool darkStored)
    {
        var worlds = BoardFixture.Worlds();
        var w = worlds[0];
        w.hasDarkMode = worldHasDark;
        // The light and dark shadow colours differ, so a button that took the wrong one fails the
        // comparison.
        w.UIShadowColor = new Color(0.1f, 0.2f, 0.3f);
        w.UIShadow_DarkMode = new Color(0.01f, 0.02f, 0.03f);
        var g = BoardFixture.Start(worlds, before: rt => rt.Save.Save("DarkMode", darkStored));
        g.UntilPlay();
        var ui = g.rt.Scene.FindObjectOfType<UIManager>()!;
        // A stored dark mode counts when the world has a dark variant too; either one alone leaves
        // the light colours.
        bool dark = worldHasDark && darkStored;
        Assert.All(ui.buttons, b =>
        {
            Assert.Equal(w.UIBackgroundColor, b.color);
            Assert.Equal(w.UIIconColor, b.iconColor);
            Assert.Equal(dark ? w.UIShadow_DarkMode : w.UIShadowColor, b.depthColor);
        });
        Assert.Equal(dark ? w.UIShadow_DarkMode : w.UIBackgroundColor, g.manager.levelText!.color);
        Assert.Equal(dark ? w.Background_DarkMode : w.BackgroundColor, g.rt.MainCamera!.backgroundColor);
        // The "DarkMode" key flips it where the world has a dark variant.
        g.rt.Input.Devices.keys.Add(Key.D);
        // The key is held for one frame and then released for another, which makes a single press.
        // In a world without a dark variant the press must change nothing, so the expected state
        // stays as it was.
        g.host.Step(1);
        g.rt.Input.Devices.keys.Remove(Key.D);
        g.host.Step(1);
        bool after = worldHasDark ? !dark : dark;
        Assert.Equal(after ? w.UIShadow_DarkMode : w.UIShadowColor, ui.buttons[0].depthColor);
    }

    /// <summary>
    /// Fixes the screen at 1920 by 1080, so that (960, 540) is the middle of the canvas, where the
    /// tests place their buttons. Callers convert canvas points with CanvasToScreen before writing
    /// them as the mouse position.
    /// </summary>
    static (GameRuntime rt, HeadlessHost host, UICanvas canvas) Screen()
    {
        var rt = new GameRuntime { ScreenWidth = 1920, ScreenHeight = 1080 };
        var host = new HeadlessHost(rt);
        QuillmoreGame.EnsurePlayerConfiguration(rt, new GameOptions { headless = true });
        var canvas = rt.Scene.Create("canvas").AddComponent(new UICanvas());
        return (rt, host, canvas);
    }

    [Fact]
    public void A_held_button_repeats_every_frame_until_it_is_let_go_or_left()
    {
        var (rt, host, canvas) = Screen();
        var b = canvas.Add(new UIButton("hold", Color.white) { anchoredPosition = Vector2.Zero, sizeDelta = new Vector2(200, 200) });
        var h = rt.Scene.Create("h").AddComponent(new PointerDownUpHandler { _button = b });
        int repeats = 0, downs = 0, ups = 0;
        h.whilePointerPressed += () => repeats++;
        h.onPointerDown += () => downs++;
        h.onPointerUp += () => ups++;
        host.Step(1);
        var d = rt.Input.Devices;
        d.mousePosition = canvas.CanvasToScreen(new Vector2(960, 540));
        host.Step(1);
        d.mouseButtons[0] = true;
        host.Step(5);
        Assert.Equal(1, downs);
        // The button is held for five frames; one extra repeat is allowed for the frame of the
        // press itself.
        Assert.InRange(repeats, 5, 6);
        d.mousePosition = new Vector2(10, 10);
        host.Step(3);
        // The count is taken a few frames after the pointer has left, so a last repeat while
        // leaving does no harm; from then on it must stand still.
        int afterLeaving = repeats;
        host.Step(3);
        Assert.Equal(afterLeaving, repeats);
        // The mouse button is still held here, so this up comes from leaving the button and not
        // from letting go.
        Assert.True(ups >= 1);
        // A disabled button does not start a hold.
        d.mouseButtons[0] = false;
        host.Step(1);
        b.DisableButton();
        d.mousePosition = canvas.CanvasToScreen(new Vector2(960, 540));
        host.Step(1);
        // Calls the handler directly, past the event system, so it is the handler's own check of
        // the disabled button that keeps downs at 1.
        h.PointerDown();
        host.Step(3);
        Assert.Equal(1, downs);
    }

    [Fact]
    public void A_hover_shows_the_highlight_and_the_pointing_hand_and_leaving_hides_it()
    {
        var (rt, host, canvas) = Screen();
        var b = canvas.Add(new UIButton("hover", Color.white) { sizeDelta = new Vector2(200, 200) });
        var light = b.Add(new UIImage("light", Color.white));
        light.SetActive(false);
        rt.Scene.Create("h").AddComponent(new PointerEnterExitHandler { target = b, highlight = light });
        host.Step(1);
        var d = rt.Input.Devices;
        d.mousePosition = canvas.CanvasToScreen(new Vector2(960, 540));
        host.Step(2);
        Assert.True(light.activeSelf);
        Assert.Equal("Point", rt.Input.cursorShape);
        d.mousePosition = new Vector2(5, 5);
        host.Step(2);
        Assert.False(light.activeSelf);
        Assert.Equal("Open", rt.Input.cursorShape);
    }

    [Fact]
    public void A_spinner_turns_once_per_cycle_and_a_swing_goes_out_and_back()
    {
        var (rt, host, _) = Screen();
        // Here speed is the seconds for a full turn: at 2, half a second gives a quarter turn, 90
        // degrees. One frame adds about 3 degrees, hence the upper bound of 93. For the swing,
        // pulseAmount is the share of a turn it reaches: 0.25 * 360 = 90 degrees after one second,
        // and back at 0 after two.
        var spin = rt.Scene.Create("spin").AddComponent(new RotationCycle { speed = 2f, y = true, z = false });
        var swing = rt.Scene.Create("swing").AddComponent(new RotationCycle { speed = 1f, pulse = true, pulseAmount = 0.25f, z = true });
        // Whole frames of 1/61 s: each check allows the part of a frame the run goes past the mark.
        host.Run(0.5f);
        Assert.InRange(MathUtil.Wrap360(spin.gameObject.localEulerAngles.Y), 89f, 93f);
        host.Run(0.5f);
        Assert.InRange(MathUtil.Wrap360(swing.gameObject.localEulerAngles.Z), 88f, 90.5f);
        host.Run(1f);
        // The shift by 10 keeps angles just under zero from reading as nearly 360: 359.7 becomes
        // 369.7, wraps to 9.7, and ends as -0.3, inside the range.
        Assert.InRange(MathUtil.Wrap360(swing.gameObject.localEulerAngles.Z + 10f) - 10f, -0.5f, 2f);
    }
}
