/*
 * Starts the menu on stores holding unusable language, volume and display values, and checks both
 * the setting in force and what the player sees. The first class tries one bad setting at a time
 * in memory, or applies display options to a running menu. The second writes many bad values to a
 * folder, reopens it and starts the menu from that. Out-of-range numbers are pulled to the nearest
 * usable value, while values of an unusable kind fall back to a default.
 */
using Quillmore.Game;

namespace Quillmore.Tests.Menus;

/// <summary>Stored settings that make no sense: the game starts, uses the nearest sound value, and keeps the file as it was.</summary>
public class BadStoredSettingsTests
{
    /// <summary>
    /// Whole numbers outside the list go to its nearest end: 42 gives german and -3 gives english.
    /// The other kinds of value give english, so 6.5f is not rounded to a neighbouring language.
    /// </summary>
    public static TheoryData<string, System.Action<SaveStore>, LanguageType> Languages() => new()
    {
        { "beyond the list", s => s.Save("Language", 42), LanguageType.german },
        { "negative", s => s.Save("Language", -3), LanguageType.english },
        { "a string", s => s.Save("Language", "Japanese"), LanguageType.english },
        { "a float", s => s.Save("Language", 6.5f), LanguageType.english },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void AnUnusableLanguageNumberShowsTheNearestLanguage(string what, System.Action<SaveStore> store, LanguageType shown)
    {
        var save = SaveStore.InMemory();
        store(save);
        var g = new MenuFixture(save);
        var l = g.Languages.currentLanguage!;
        Assert.Equal(shown, l.languageType);
        // The language must also reach the screen: one check reads the music label, the next the
        // info text, so a language that is chosen but not applied fails.
        Assert.Equal(l.music, g.Languages.music!.text);
        Assert.Equal(MenuText.For(MenuFixture.ShippedLanguages, (int)shown)["info"], ((UIText)g.Find("info:text")!).text);
        // Starting must neither remove the stored key nor raise a notice about it. Only the key's
        // presence is checked here, not its value.
        Assert.True(g.Save.KeyExists("Language"), what);
        Assert.DoesNotContain(g.rt.Notices.Messages, m => m.Contains("Language", StringComparison.OrdinalIgnoreCase));
        g.Languages.FrenchButton();   // choosing a language still works and replaces it
        // French is number 2. Reading it back as an int also shows that a stored string or float
        // was replaced by a proper number.
        Assert.Equal(2, g.Save.Load<int>("Language"));
    }

    /// <summary>
    /// Usable numbers are limited to 0 to 100 and rounded to a step of ten, so 46 gives 50 and 250
    /// gives 100. Infinity counts as above 100, but NaN has no nearest step and gives 70, as the
    /// string and the bool do.
    /// </summary>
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
        // The logarithm of zero is minus infinity, so the row that ends at volume 0 passes only if
        // the conversion to decibels has a floor.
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
        // With a single entry left in the list, Apply can only pick the size under test. The
        // option's labels are cut to one as well, to keep the two lists the same length.
        s.resolutionsList.Clear();
        s.resolutionsList.Add(new ResItem(width, height));
        s.resoutionOption!.optionsList = new List<string> { "x" };
        // UpdateOption moves by an offset, so passing minus the current index lands on 0 wherever
        // the option stood; from 2, the offset is -2.
        s.resoutionOption.UpdateOption(-s.resoutionOption.optionNum);
        // The same trick lands on option 1, which is windowed: from 0 the offset is 1, from 1 it
        // is 0.
        s.displayOption!.UpdateOption(1 - s.displayOption.optionNum);
        s.ApplyChanges();
        var display = g.rt.Display.DisplayResolution;
        Assert.InRange(g.rt.ScreenWidth, DisplayFit.MinWidth, display.width);
        Assert.InRange(g.rt.ScreenHeight, DisplayFit.MinHeight, display.height);
        Assert.False(g.rt.FullScreen);
        // The limits apply to the window, not to the store: a request of -1280 by -720 is saved
        // just as it was picked.
        Assert.Equal(new Vector2(width, height), g.Save.Load<Vector2>("ScreenRes"));
        Assert.False(g.Save.Load<bool>("FullScreen"));
    }

    [Fact]
    public void FullScreenRefusedByTheDisplayStaysWindowed()
    {
        // The refusal is set up before the menu is built, so the display already disallows full
        // screen when the choice is applied.
        var g = new MenuFixture(before: rt => ((HeadlessDisplay)rt.Display).AllowsFullScreen = false);
        var s = g.Settings;
        // Option 0 is full screen.
        s.displayOption!.UpdateOption(-s.displayOption.optionNum);
        s.ApplyChanges();
        Assert.False(g.rt.FullScreen);
        Assert.True(g.Save.Load<bool>("FullScreen"));   // the player's choice stays stored
    }
}

/// <summary>A save file with nonsense in every setting, read from disk as a player's game reads it.</summary>
public class BadSettingsFileTests
{
    [Fact]
    public void TheGameStartsOnAFileOfBadSettingsAndKeepsTheProgressInIt()
    {
        using var folder = new Quillmore.Tests.Stores.StoreFolder();
        var written = folder.OpenSave();
        written.Save("CompletedLevel00", true);
        written.Save("HighestLevel", 1);
        written.Save("Language", 42);
        written.Save("MusicVolume", 500f);
        written.Save("SoundFXVolume", "quiet");
        written.Save("DarkMode", 3);
        written.Save("FullScreen", false);
        written.Save("ScreenRes", new Vector2(-5, 1e9f));
        // A second store is opened on the same folder, so the values below come back through the
        // file and not from the object that wrote them.
        var save = folder.OpenSave();
        // Restoring the display mode in the before callback makes the stored size, with its
        // negative width and huge height, reach the window, which the range checks below need.
        var g = new MenuFixture(save, before: rt => StartUpManager.RestoreDisplayMode(rt));
        Assert.Equal(QuillmoreGame.LevelSelectScreen, g.rt.Screens.Current);
        Assert.Equal(100f, g.Settings.currentMusicVolume);
        Assert.Equal(70f, g.Settings.currentSoundFXVolume);
        Assert.Equal(LanguageType.german, g.Languages.currentLanguage!.languageType);
        var display = g.rt.Display.DisplayResolution;
        Assert.InRange(g.rt.ScreenWidth, DisplayFit.MinWidth, display.width);
        Assert.InRange(g.rt.ScreenHeight, DisplayFit.MinHeight, display.height);
        Assert.False(g.rt.FullScreen);
        // The progress in the same file is still there, and the file still opens.
        Assert.True(g.Save.Load<bool>("CompletedLevel00"));
        Assert.Equal("completed", StateOf(g, "level:0-0"));
        // Opening the folder once more shows that the file can still be read after the menu has
        // run on it.
        Assert.True(folder.OpenSave().Load("CompletedLevel00", false));
    }

    /// <summary>
    /// Looks the element up in the screen readout. A missing element or state gives an empty
    /// string, so the caller's comparison fails with a clear difference instead of an exception.
    /// </summary>
    static string StateOf(MenuFixture g, string id)
    {
        var report = Quillmore.Game.Harness.ScreenReadout.Describe(g.rt);
        foreach (var e in report["elements"]!.AsArray())
            if ((string?)e!["id"] == id) return (string?)e["state"] ?? "";
        return "";
    }
}
