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
        var panel = new UIElement("panel") { alpha = 0, interactable = false, blocksRaycasts = false };
        var fade = new CanvasFadeUtility(owner, panel);
        fade.TurnOnCanvas(0.5f);
        Assert.True(panel.blocksRaycasts);
        Assert.False(panel.interactable);
        host.Run(1.2f);
        Assert.InRange(panel.alpha, 0.2f, 0.9f);
        Assert.False(panel.interactable);
        host.Run(0.4f);
        Assert.Equal(1f, panel.alpha);
        Assert.True(panel.interactable);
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
        Assert.InRange(db, -101f, -30f);
        host.Run(1.2f);
        rt.Audio.Mixer.GetFloat("MusicVolume", out db);
        Assert.InRange(db, -3.5f, -3.0f);
    }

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
        w.UIShadowColor = new Color(0.1f, 0.2f, 0.3f);
        w.UIShadow_DarkMode = new Color(0.01f, 0.02f, 0.03f);
        var g = BoardFixture.Start(worlds, before: rt => rt.Save.Save("DarkMode", darkStored));
        g.UntilPlay();
        var ui = g.rt.Scene.FindObjectOfType<UIManager>()!;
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
        g.host.Step(1);
        g.rt.Input.Devices.keys.Remove(Key.D);
        g.host.Step(1);
        bool after = worldHasDark ? !dark : dark;
        Assert.Equal(after ? w.UIShadow_DarkMode : w.UIShadowColor, ui.buttons[0].depthColor);
    }
}
