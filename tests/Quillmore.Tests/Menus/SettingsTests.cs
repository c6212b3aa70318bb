/*
 * Drives the settings screen through MenuFixture, either by calling its Settings object or by
 * pressing elements by id, and checks what reaches the mixer, the save store, the labels and the
 * selection. Tests of persistence build a second MenuFixture on the first one's Save, so the new
 * screen has only the stored values to start from. The last test reads element rectangles at
 * several window sizes instead of values.
 */
using Quillmore.Game;

namespace Quillmore.Tests.Menus;

public class SettingsTests
{
    [Theory]
    [InlineData(0f, -60f)]
    [InlineData(10f, -20f)]
    [InlineData(20f, -13.98f)]
    [InlineData(30f, -10.46f)]
    [InlineData(40f, -7.96f)]
    [InlineData(50f, -6.02f)]
    [InlineData(60f, -4.44f)]
    [InlineData(70f, -3.10f)]
    [InlineData(80f, -1.94f)]
    [InlineData(90f, -0.92f)]
    [InlineData(100f, 0f)]
    public void SliderVolumesReachTheMixerInDecibels(float volume, float decibels)
    {
        // The expected values follow 20 x log10(volume / 100): 50 gives -6.02 and 10 gives -20. At
        // 0 the logarithm has no finite value, so the mixer gets a floor of -60.
        var g = new MenuFixture();
        g.Settings.SetMusicVolume(volume);
        g.Settings.SetSoundFXVolume(volume);
        Assert.True(g.rt.Audio.Mixer.GetFloat("MusicVolume", out var music));
        Assert.True(g.rt.Audio.Mixer.GetFloat("SoundEffectsVolume", out var sfx));
        Assert.Equal(decibels, music, 2);
        Assert.Equal(decibels, sfx, 2);
    }

    [Theory]
    [InlineData(0.99f, 90f)]
    [InlineData(1f, 100f)]
    [InlineData(0.05f, 0f)]
    [InlineData(0.31f, 30f)]
    public void SlidersMoveInStepsOfTenRoundingDown(float track, float stored)
    {
        var g = new MenuFixture();
        var slider = Assert.IsType<UISlider>(g.Find("settings:music"));
        // Assigning the value acts like a drag: the track is cut down to a whole ten, stored as a
        // percentage and written back to the slider. 0.99 stores 90, moves the slider to 0.9 and
        // labels it 90%, while 0.05 falls to 0.
        slider.value = track;
        Assert.Equal(stored, g.Save.Load<float>("MusicVolume"));
        Assert.Equal(stored / 100f, slider.value, 4);
        Assert.Equal((int)stored + "%", ((UIText)g.Find("settings:music:value")!).text);
    }

    [Fact]
    public void TheSameVolumeAgainSetsTheMixerButNeitherSavesNorPlaysTheSample()
    {
        var g = new MenuFixture();
        g.Settings.SetSoundFXVolume(40);
        // Counted after the first call, because going from the default 70 to 40 is a real change
        // and may play the sample itself.
        int played = g.rt.Audio.Played.Count;
        // A wrong level is planted in the mixer, so that finding -7.96 at the end proves the
        // second call set it again although the volume was the same.
        g.rt.Audio.Mixer.SetFloat("SoundEffectsVolume", 5f);
        g.Save.Save("SoundFXVolume", 12f);   // a change behind the panel's back shows whether it saves again
        g.Settings.SetSoundFXVolume(40);
        Assert.Equal(12f, g.Save.Load<float>("SoundFXVolume"));
        Assert.Equal(played, g.rt.Audio.Played.Count);
        g.rt.Audio.Mixer.GetFloat("SoundEffectsVolume", out var db);
        Assert.Equal(-7.96f, db, 2);
    }

    [Fact]
    public void FirstRunStoresSeventyForBothVolumes()
    {
        var g = new MenuFixture();
        // The defaults must be in the store itself and not only on the labels.
        Assert.Equal(70f, g.Save.Load<float>("MusicVolume"));
        Assert.Equal(70f, g.Save.Load<float>("SoundFXVolume"));
        Assert.Equal("70%", ((UIText)g.Find("settings:sfx:value")!).text);
    }

    [Fact]
    public void TheAchievementsPanelListsAllTwelveWorldsWithTheirNamesAndWhichAreEarned()
    {
        var save = SaveStore.InMemory();
        // Only worlds 3 and 11 are earned, so the loop meets both states and also the last entry
        // of the list.
        save.Save("CompletedWorld3", true);
        save.Save("CompletedWorld11", true);
        var g = new MenuFixture(save);
        g.Press("settings:achievements");
        Assert.True(g.Find("achievements")!.activeInHierarchy);
        var s = g.Settings;
        var l = g.Languages.currentLanguage!;
        for (int w = 0; w < 12; w++)
        {
            bool earned = w is 3 or 11;
            Assert.Equal(earned ? l.unlocked : l.locked, ((UIText)g.Find("achievement:" + w + ":state")!).text);
            // Slot 0 holds the look of an achievement not yet earned, and world w has its own in
            // slot w + 1, so world 3 uses slot 4.
            Assert.Equal(s.achievementsSprites[earned ? w + 1 : 0], s.achievementsImageList[w].color);
            var name = ((UIText)g.Find("achievement:" + w + ":name")!).text;
            // A world that is not loaded, or has an empty name, must still show some text in its
            // row.
            var world = g.worlds.FirstOrDefault(x => x.worldNum == w);
            if (world != null && world.name.Length > 0) Assert.Equal(world.name, name);
            else Assert.False(string.IsNullOrWhiteSpace(name));
        }
        // Opening the panel moves the selection to its close button, and closing hands it back to
        // the music slider, so keys and gamepad do not stay on a control that is hidden.
        Assert.Same(s.closeAchievementsButtonSteam, g.rt.EventSystem.currentSelectedGameObject);
        g.Press("achievements:close");
        Assert.False(g.Find("achievements")!.activeInHierarchy);
        Assert.Same(s.musicSlider, g.rt.EventSystem.currentSelectedGameObject);
    }

    [Fact]
    public void SwitchesStoreTheirSettingAndComeBackOnWithTheScreen()
    {
        var g = new MenuFixture();
        Assert.False(g.Save.Load<bool>("DarkMode"));
        Assert.False(g.Save.Load<bool>("TapToHold"));
        g.Press("settings:darkMode");
        g.Press("settings:tapToHold");
        Assert.True(g.Save.Load<bool>("DarkMode"));
        Assert.True(g.Save.Load<bool>("TapToHold"));
        // The same store under a new screen: the switches must read their state from it and fire
        // their On animation without being pressed.
        var again = new MenuFixture(g.Save);
        var dark = again.rt.Scene.FindObjectOfType<DarkModeBooleanSlider>()!;
        var tap = again.rt.Scene.FindObjectOfType<TapToHoldBooleanSlider>()!;
        Assert.True(dark.isOn && tap.isOn);
        Assert.Equal(true, Assert.IsType<UIToggle>(again.Find("settings:tapToHold")).inspectValue);
        Assert.True(dark.animator!.HasFired("On") && tap.animator!.HasFired("On"));
        again.Press("settings:tapToHold");
        Assert.False(again.Save.Load<bool>("TapToHold"));
        Assert.Equal(false, again.Find("settings:tapToHold")!.inspectValue);
        Assert.True(tap.animator.HasFired("Off"));
    }

    [Fact]
    public void CalmLightsAndTheInterfaceSizeComeBackWithTheScreen()
    {
        var g = new MenuFixture();
        g.Press("settings:calmLights");
        g.Press("settings:uiScale:right");
        Assert.True(g.Save.Load<bool>(ComfortSettings.CalmLightsKey));
        Assert.Equal(125, g.Save.Load<int>(ComfortSettings.InterfaceScaleKey));
        var again = new MenuFixture(g.Save);
        Assert.True(again.rt.Scene.FindObjectOfType<CalmLightsBooleanSlider>()!.isOn);
        Assert.Equal("125 %", again.Find("settings:uiScale:value")!.inspectText);
        // A stored size between the steps shows as the nearest one.
        g.Save.Save(ComfortSettings.InterfaceScaleKey, 140);
        // 140 lies 10 away from 150 but 15 away from 125, so rounding down would fail here.
        Assert.Equal("150 %", new MenuFixture(g.Save).Find("settings:uiScale:value")!.inspectText);
    }

    [Fact]
    public void TheKeyboardStepsASelectedSliderAndMovesOnFromTheSwitches()
    {
        var g = new MenuFixture();
        // One call is one full press: a step with the key down, then steps with it released.
        // Without the release, the two Lefts in a row would look like one held key. The enum is
        // written with its namespace because this local function takes the simple name Key.
        void Key(Quillmore.Platform.Key k)
        {
            g.rt.Input.Devices.keys.Add(k);
            g.host.Step();
            g.rt.Input.Devices.keys.Remove(k);
            g.host.Step(2);
        }
        // The volume starts at the default 70, so one Right gives 80 and two Lefts then give 60.
        // The slider uses up these keys, and the selection stays on it.
        g.rt.EventSystem.SetSelectedGameObject(g.Settings.musicSlider);
        Key(Quillmore.Platform.Key.Right);
        Assert.Equal(80f, g.Save.Load<float>("MusicVolume"));
        Key(Quillmore.Platform.Key.Left);
        Key(Quillmore.Platform.Key.Left);
        Assert.Equal(60f, g.Save.Load<float>("MusicVolume"));
        Assert.Same(g.Settings.musicSlider, g.rt.EventSystem.currentSelectedGameObject);
        Key(Quillmore.Platform.Key.Down);
        Key(Quillmore.Platform.Key.Down);
        Assert.Same(g.Find("settings:darkMode"), g.rt.EventSystem.currentSelectedGameObject);
        // On a switch, Right moves the selection to the neighbouring control, where on a slider it
        // changes the value.
        Key(Quillmore.Platform.Key.Right);
        Assert.Same(g.Find("settings:fullscreen"), g.rt.EventSystem.currentSelectedGameObject);
    }

    [Theory]
    [InlineData(480, 360)]
    [InlineData(500, 720)]
    [InlineData(1280, 720)]
    [InlineData(1280, 300)]
    [InlineData(3840, 2160)]
    public void EveryControlOfTheSettingsLiesOnScreenAndTheCardsDoNotOverlap(int width, int height)
    {
        // The window size is set in the before callback, so that it is in place when the screen is
        // built.
        var g = new MenuFixture(before: rt => { rt.ScreenWidth = width; rt.ScreenHeight = height; });
        var canvas = g.Find("settings:music")!.canvas!;
        canvas.SyncRoot();
        // The limits are in canvas units, the same as the rectangles, and not in window pixels.
        float w = canvas.canvasWidth, h = canvas.canvasHeight;
        var ids = new[] { "settings:music", "settings:sfx", "settings:darkMode", "settings:tapToHold", "settings:fullscreen", "settings:windowed",
            "settings:resolution", "settings:apply", "settings:languagePanel", "settings:achievements", "settings:clearProgress",
            "settings:unlockLevels", "settings:quit", "settings:music:value", "settings:darkMode:on", "settings:darkMode:off" };
        foreach (var id in ids)
        {
            var (x, y, ew, eh) = g.Find(id)!.Rect;
            // The right and bottom edges get half a unit of slack for rounding, while the left and
            // top edges must not go below 0.
            Assert.True(x >= 0 && y >= 0 && x + ew <= w + 0.5f && y + eh <= h + 0.5f, $"{id} at {x},{y} {ew}x{eh} leaves the {w}x{h} canvas");
        }
        // The parents of these two controls are the left and the right card. They may touch, but
        // not overlap.
        var left = g.Find("settings:music")!.parent!.Rect;
        var right = g.Find("settings:apply")!.parent!.Rect;
        Assert.True(left.x + left.w <= right.x, "the cards overlap");
        g.Press("settings:achievements");
        var panel = g.Find("achievements")!.Rect;
        Assert.True(panel.x >= 0 && panel.x + panel.w <= w + 0.5f, "the achievements panel is wider than the screen");
    }
}
