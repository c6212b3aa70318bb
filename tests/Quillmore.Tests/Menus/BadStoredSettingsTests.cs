using Quillmore.Game;

namespace Quillmore.Tests.Menus;

/// <summary>Stored settings that make no sense: the game starts, uses the nearest sound value, and keeps the file as it was.</summary>
public class BadStoredSettingsTests
{
    public static TheoryData<string, System.Action<SaveStore>> Languages() => new()
    {
        { "beyond the list", s => s.Save("Language", 42) },
        { "negative", s => s.Save("Language", -3) },
        { "a string", s => s.Save("Language", "Japanese") },
        { "a float", s => s.Save("Language", 6.5f) },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void AnUnusableLanguageNumberShowsEnglish(string what, System.Action<SaveStore> store)
    {
        var save = SaveStore.InMemory();
        store(save);
        var g = new MenuFixture(save);
        Assert.Equal(LanguageType.english, g.Languages.currentLanguage!.languageType);
        Assert.Equal("Music", g.Languages.music!.text);
        Assert.True(g.Save.KeyExists("Language"), what);
        Assert.DoesNotContain(g.rt.Notices.Messages, m => m.Contains("Language", StringComparison.OrdinalIgnoreCase));
        g.Languages.FrenchButton();   // choosing a language still works and replaces it
        Assert.Equal(2, g.Save.Load<int>("Language"));
    }

    public static TheoryData<string, System.Action<SaveStore>, float> Volumes() => new()
    {
        { "above 100", s => s.Save("MusicVolume", 250f), 100f },
        { "below 0", s => s.Save("MusicVolume", -20f), 0f },
        { "between steps", s => s.Save("MusicVolume", 46f), 50f },
        { "not a number", s => s.Save("MusicVolume", float.NaN), 70f },
        { "infinite", s => s.Save("MusicVolume", float.PositiveInfinity), 100f },
        { "a whole number", s => s.Save("MusicVolume", 30), 30f },
        { "a string", s => s.Save("MusicVolume", "loud"), 70f },
        { "a bool", s => s.Save("MusicVolume", true), 70f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void AVolumeOutsideTheSliderUsesTheNearestStep(string what, System.Action<SaveStore> store, float expected)
    {
        var save = SaveStore.InMemory();
        store(save);
        var g = new MenuFixture(save);
        Assert.Equal(expected, g.Settings.currentMusicVolume);
        Assert.Equal((int)expected + "%", ((UIText)g.Find("settings:music:value")!).text);
        g.rt.Audio.Mixer.GetFloat("MusicVolume", out var db);
        Assert.Equal(SettingsManager.ToDecibels(expected), db, 3);
        Assert.True(float.IsFinite(db), what);
    }

    [Theory]
    [InlineData(-1280, -720)]
    [InlineData(0, 0)]
    [InlineData(100000, 100000)]
    [InlineData(1280, 720)]
    public void ApplyingTheDisplayOptionsStaysWithinTheDisplay(int width, int height)
    {
        var g = new MenuFixture();
        var s = g.Settings;
        s.resolutionsList.Clear();
        s.resolutionsList.Add(new ResItem(width, height));
        s.resoutionOption!.optionsList = new List<string> { "x" };
        s.resoutionOption.UpdateOption(-s.resoutionOption.optionNum);
        s.displayOption!.UpdateOption(1 - s.displayOption.optionNum);
        s.ApplyChanges();
        var display = g.rt.Display.DisplayResolution;
        Assert.InRange(g.rt.ScreenWidth, DisplayFit.MinWidth, display.width);
        Assert.InRange(g.rt.ScreenHeight, DisplayFit.MinHeight, display.height);
        Assert.False(g.rt.FullScreen);
        Assert.Equal(new Vector2(width, height), g.Save.Load<Vector2>("ScreenRes"));
        Assert.False(g.Save.Load<bool>("FullScreen"));
    }

    [Fact]
    public void FullScreenRefusedByTheDisplayStaysWindowed()
    {
        var g = new MenuFixture(before: rt => ((HeadlessDisplay)rt.Display).AllowsFullScreen = false);
        var s = g.Settings;
        s.displayOption!.UpdateOption(-s.displayOption.optionNum);
        s.ApplyChanges();
        Assert.False(g.rt.FullScreen);
        Assert.True(g.Save.Load<bool>("FullScreen"));   // the player's choice stays stored
    }
}
