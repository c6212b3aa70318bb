/*
 * Starts a headless game on a small board and checks that the dark-mode switch, the colours on
 * screen and the stored "DarkMode" value agree. Start writes the setting before the game screen is
 * built, so a test sees what the screen makes of a stored value. The switch is then worked either
 * by a pointer press through MenuFixtureLike or by the D key through KeyD. Both helpers run frames
 * after the input, and the checks depend on those frames having passed.
 */
using Quillmore.Game;
using Quillmore.Tests.Board;

namespace Quillmore.Tests.Menus;

/// <summary>The dark-mode switch of the game screen: it recolours the interface and follows the stored setting.</summary>
public class GameDarkModeTests
{
    /// <summary>
    /// Gives every world the same hasDark flag and two different shadow colours, so a check on a
    /// button's depthColor can tell the dark look from the light one. The game opens on world 0,
    /// level 1.
    /// </summary>
    static BoardFixture.Game Start(bool hasDark, bool storedDark)
    {
        var worlds = BoardFixture.Worlds();
        foreach (var w in worlds)
        {
            w.hasDarkMode = hasDark;
            w.UIShadowColor = new Color(0.4f, 0.2f, 0.2f);
            w.UIShadow_DarkMode = new Color(0.1f, 0.05f, 0.05f);
        }
        // The setting has to be in the save before the screen starts; saved afterwards, it would
        // not test that a stored choice comes back.
        var g = BoardFixture.Start(worlds, 0, 1, before: rt => rt.Save.Save("DarkMode", storedDark));
        g.host.Step(2);
        return g;
    }

    /// <summary>
    /// Goes from stored on to switched off: background, tray icons and button shadows must change
    /// together, and the save must hold false after the press.
    /// </summary>
    [Fact]
    public void AStoredDarkModeComesBackOnTheGameScreenAndTheSwitchTurnsItOff()
    {
        var g = Start(hasDark: true, storedDark: true);
        var world = g.builder.world!;
        var ui = g.rt.Scene.FindObjectOfType<UIManager>()!;
        var slider = Assert.IsType<DarkModeBooleanSlider>(ui.darkMode_Slider);
        Assert.True(slider.IsShown);
        Assert.True(slider.isOn);
        Assert.Equal(world.Background_DarkMode, g.rt.MainCamera!.backgroundColor);
        Assert.All(g.builder.trayManager!.trayIconsList, i => Assert.Equal(world.TrayColor_DarkMode, i.icon!.material.color));
        Assert.All(ui.buttons, b => Assert.Equal(world.UIShadow_DarkMode, b.depthColor));

        var menu = new MenuFixtureLike(g);
        menu.Press("darkMode");
        Assert.False(slider.isOn);
        Assert.False(g.rt.Save.Load<bool>("DarkMode"));
        Assert.Equal(world.BackgroundColor, g.rt.MainCamera!.backgroundColor);
        Assert.All(g.builder.trayManager!.trayIconsList, i => Assert.Equal(world.TrayIconColor, i.icon!.material.color));
        Assert.All(ui.buttons, b => Assert.Equal(world.UIShadowColor, b.depthColor));
        Assert.True(slider.animator!.HasFired("Off"));
    }

    [Fact]
    public void TheDarkModeKeyGoesThroughTheSwitch()
    {
        // Starts from a stored false, so the true read from the save further down can only come
        // from the key press.
        var g = Start(hasDark: true, storedDark: false);
        var slider = g.rt.Scene.FindObjectOfType<UIManager>()!.darkMode_Slider!;
        Assert.False(slider.isOn);
        KeyD(g);
        Assert.True(slider.isOn);
        Assert.True(g.rt.Save.Load<bool>("DarkMode"));
        Assert.Equal(g.builder.world!.Background_DarkMode, g.rt.MainCamera!.backgroundColor);
    }

    /// <summary>
    /// A world that is dark already keeps the switch where the player saw it in the other worlds, greyed out
    /// with a line saying why; neither a press nor the key changes the colours or the stored setting.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWorldWithoutADarkVariantShowsTheSwitchGreyedOutWithItsReasonAndKeepsItsColours(bool storedDark)
    {
        var g = Start(hasDark: false, storedDark: storedDark);
        var slider = Assert.IsType<DarkModeBooleanSlider>(g.rt.Scene.FindObjectOfType<UIManager>()!.darkMode_Slider);
        Assert.True(slider.IsShown);
        Assert.False(slider.bg!.interactable);
        // The greyed switch still shows the stored choice, even though the world's colours do not
        // follow it.
        Assert.Equal(storedDark, slider.isOn);
        var note = Assert.IsType<UIText>(g.rt.Scene.FindById("darkMode:always"));
        Assert.True(note.activeInHierarchy);
        Assert.Equal(MenuText.English["darkModeAlways"], note.text);
        Assert.NotEqual("", note.text);
        Assert.Equal(g.builder.world!.BackgroundColor, g.rt.MainCamera!.backgroundColor);
        // Tries both ways in, the key and a click on the slider's own background, before checking
        // that nothing moved.
        KeyD(g);
        slider.bg.Click();
        g.host.Step(2);
        Assert.Equal(g.builder.world!.BackgroundColor, g.rt.MainCamera!.backgroundColor);
        Assert.Equal(storedDark, g.rt.Save.Load<bool>("DarkMode"));
        Assert.Equal(storedDark, slider.isOn);
    }

    /// <summary>
    /// The counterpart of the greyed-out case: the note object exists here too, but is inactive.
    /// </summary>
    [Fact]
    public void AWorldWithADarkVariantHasNoGreyedSwitchAndNoNote()
    {
        var g = Start(hasDark: true, storedDark: false);
        var slider = g.rt.Scene.FindObjectOfType<UIManager>()!.darkMode_Slider!;
        Assert.True(slider.bg!.interactable);
        Assert.Equal(1f, slider.bg.alpha);
        Assert.False(g.rt.Scene.FindById("darkMode:always")!.activeInHierarchy);
    }

    static void KeyD(BoardFixture.Game g)
    {
        // The key is held for one frame and released for another, so the game sees a whole press
        // and a later call would count as a new one.
        g.rt.Input.Devices.keys.Add(Quillmore.Platform.Key.D);
        g.host.Step();
        g.rt.Input.Devices.keys.Remove(Quillmore.Platform.Key.D);
        g.host.Step();
    }

    /// <summary>Presses on the game screen as a pointer does.</summary>
    sealed class MenuFixtureLike(BoardFixture.Game g)
    {
        public void Press(string id)
        {
            // A missing id fails here instead of as a null reference inside the press.
            var e = g.rt.Scene.FindById(id);
            Assert.NotNull(e);
            Quillmore.Game.Harness.ScreenReadout.Press(g.rt, g.host, e!);
            g.host.Step(3);
        }
    }
}
