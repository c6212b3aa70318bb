/*
 * Checks the ten shipped languages twice: as data, comparing every string field with English, and
 * on the running screens, comparing the texts and fonts shown. The number saved under "Language"
 * links the two, because it is at once the index in the list, the LanguageType value and what both
 * the level select and the game screen read on starting. Texts under "settings:language:" are
 * mostly left out of the checks, since each language button keeps its own name and script whatever
 * is chosen.
 */
using Quillmore.Game;

namespace Quillmore.Tests.Menus;

public class LanguageTests
{
    static LanguagesList All => MenuFixture.ShippedLanguages;

    /// <summary>Words that are the same in English and in that language.</summary>
    static readonly Dictionary<LanguageType, string[]> s_sameAsEnglish = new()
    {
        [LanguageType.spanish] = new[] { "no" },
    };

    /// <summary>
    /// The indices 0 to 9 stand for the ten languages; a new language needs this bound raised, and
    /// the loop in the last test too.
    /// </summary>
    public static TheoryData<int> Languages() { var d = new TheoryData<int>(); for (int i = 0; i < 10; i++) d.Add(i); return d; }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryLanguageHasItsOwnWordsForEveryString(int index)
    {
        var l = All.At(index);
        // The list's order must match the enum, because the saved number is used for both.
        Assert.Equal((LanguageType)index, l.languageType);
        var english = All.At(0);
        foreach (var field in Language.StringFields)
        {
            // The blank check comes before the skip for index 0, so English is held to it as well.
            Assert.False(string.IsNullOrWhiteSpace(l.Get(field)), field);
            if (index == 0) continue;
            bool same = l.Get(field) == english.Get(field);
            bool allowed = s_sameAsEnglish.TryGetValue(l.languageType, out var list) && list.Contains(field);
            // The comparison works both ways: an untranslated string fails, and so does a listed
            // exception that no longer equals English. Spanish "no" gives true and true and
            // passes; any other Spanish field equal to English gives true and false and fails.
            Assert.True(same == allowed, $"{l.languageType}.{field} = \"{l.Get(field)}\"");
        }
    }

    [Fact]
    public void ALanguageFileMissingAStringIsRefusedNamingIt()
    {
        var text = File.ReadAllText(Path.Combine(ContentPaths.DefaultContentDir(), "languages", "08-turkish.json"));
        // Two spaces stand in for the missing string, so blank text has to be refused like an
        // absent one. The search text must match the shipped file exactly; otherwise nothing is
        // replaced, nothing is thrown and the test fails.
        var broken = text.Replace("\"darkMode\": \"Karanlık Mod\"", "\"darkMode\": \"  \"");
        var e = Assert.Throws<ContentException>(() => LanguageReader.LoadText(broken, "tr.json"));
        Assert.Contains("darkMode", e.Message);
        // The name reported is the one passed to the reader, not that of the file on disk.
        Assert.Contains("tr.json", e.Message);
    }

    [Fact]
    public void FirstRunIsEnglishInTheLatinFont()
    {
        var g = new MenuFixture();
        Assert.Equal(0, g.Save.Load<int>("Language"));
        Assert.Equal("Music", g.Languages.music!.text);
        Assert.All(g.Texts().Where(t => !t.name.StartsWith("settings:language:", StringComparison.Ordinal)),
            t => { Assert.Equal("MasseriniSmBold", t.font.name); Assert.Equal("en", t.font.language); });
        Assert.False(g.Languages.music.bold);
    }

    [Fact]
    public void ScrollingWrapsBothWays()
    {
        var g = new MenuFixture();
        // Left from index 0 wraps to 9, German, and right from there wraps back to 0. The save is
        // read after each step because scrolling stores the choice at once.
        g.Languages.ScrollLanguageLeft();
        Assert.Equal(LanguageType.german, g.Languages.currentLanguage!.languageType);
        Assert.Equal(9, g.Save.Load<int>("Language"));
        g.Languages.ScrollLanguageRight();
        Assert.Equal(LanguageType.english, g.Languages.currentLanguage!.languageType);
        Assert.Equal(0, g.Save.Load<int>("Language"));
    }

    [Fact]
    public void JapaneseIsBoldInTheHeitiLookAndKoreanThenNormalInTheGothicLook()
    {
        var g = new MenuFixture();
        g.Press("settings:languagePanel");
        g.Press("settings:language:6");
        var registered = g.Texts().Where(t => !t.name.StartsWith("settings:language:", StringComparison.Ordinal)).ToList();
        Assert.All(registered, t => Assert.Equal(("Heiti", "ja", true), (t.font.name, t.font.language, t.bold)));
        Assert.Equal("効果音", g.Languages.sfx!.text);
        // Korean is chosen straight after Japanese so that the bold setting has to be cleared
        // again, not merely left at its default.
        g.Press("settings:language:7");
        Assert.All(g.Texts().Where(t => !t.name.StartsWith("settings:language:", StringComparison.Ordinal)),
            t => Assert.Equal(("Gothic", "ko", false), (t.font.name, t.font.language, t.bold)));
        // The chosen language's button is inverted; each button keeps its own language's name and script.
        var korean = g.Languages.languageButtons[7];
        Assert.Equal(g.Languages.purple, korean.buttonBase!.color);
        Assert.Equal(g.Languages.beige, g.Languages.languageButtons[6].buttonBase!.color);
        Assert.Equal(("日本語", "ja"), (g.Languages.languageButtons[6].buttonText!.text, g.Languages.languageButtons[6].buttonText!.font.language));
    }

    [Fact]
    public void TheDisplayStepperKeepsItsOptionInTheNewLanguage()
    {
        var g = new MenuFixture();
        var mode = g.Settings.displayOption!;
        // The headless window is windowed, so the stepper starts there; stepping right wraps to full screen and back.
        Assert.Equal("Windowed", mode.displayText!.text);
        // With two options, right from index 1 wraps to 0 and left from 0 wraps back to 1, which
        // is the index the language change must keep.
        mode.ToggleRight();
        Assert.Equal("Full Screen", mode.displayText.text);
        mode.ToggleLeft();
        g.Languages.GermanButton();
        Assert.Equal(1, mode.optionNum);
        Assert.Equal("Fenster", mode.displayText.text);
        // The option list itself is replaced by the new language's words, in the same order, so
        // the kept index still means windowed.
        Assert.Equal(new[] { "Vollbild", "Fenster" }, mode.optionsList);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheStoredLanguageIsFollowedByTheLevelSelectAndTheGameScreen(int index)
    {
        var save = SaveStore.InMemory();
        // The number is stored before the fixture is built, since the screen reads it while
        // opening.
        save.Save("Language", index);
        var g = new MenuFixture(save);
        var l = All.At(index);
        Assert.Equal(l, g.Languages.currentLanguage);
        Assert.Equal(l.music, g.Languages.music!.text);
        Assert.Equal(l.achievements, ((UIButton)g.Find("settings:achievements")!).caption);
        Assert.All(g.Texts().Where(t => !t.name.StartsWith("settings:language:", StringComparison.Ordinal)), t => Assert.Equal(l.script, t.font.language));

        // The game screen reads the same number when it starts.
        QuillmoreGame.StartGame(g.rt, 0, 0);
        g.host.Step(2);
        var game = g.rt.Scene.FindObjectOfType<LanguageManager>()!;
        Assert.Equal(l, game.currentLanguage);
        var rating = g.rt.Scene.FindObjectOfType<GoogleRatingManager>()!;
        Assert.Equal(l.enjoyingquillmore, rating.enjoyingText!.text);
        Assert.Equal(l.later, rating.laterButton!.caption);
        Assert.Equal(l.script, rating.laterButton.captionFont.language);
        // No text is left out here, unlike on the level select: every text found on the game
        // screen must use the chosen script.
        Assert.All(g.Texts(), t => Assert.Equal(l.script, t.font.language));
    }

    /// <summary>The settings' texts as the headless inspection reports them.</summary>
    static Dictionary<string, string> SettingsTexts(MenuFixture g)
    {
        // Keyed by element id, so that the same element can be compared across languages.
        var texts = new Dictionary<string, string>();
        foreach (var e in Quillmore.Game.Harness.ScreenReadout.Describe(g.rt)["elements"]!.AsArray())
        {
            var id = (string)e!["id"]!;
            if (e["text"] is not { } t) continue;
            if (!id.StartsWith("settings:", StringComparison.Ordinal) && !id.StartsWith("confirm:", StringComparison.Ordinal) && !id.StartsWith("achievement", StringComparison.Ordinal) && id != "title") continue;
            if (id.StartsWith("settings:language:", StringComparison.Ordinal) || id.EndsWith(":name", StringComparison.Ordinal)) continue;   // names, each in its own language
            if (id is "settings:music:value" or "settings:sfx:value" or "settings:resolution:value" or "settings:uiScale:value" or "confirm:question") continue;   // numbers, and no question asked
            texts[id] = (string)t!;
        }
        return texts;
    }

    [Fact]
    public void AfterChoosingEachLanguageEverySettingsTextIsItsOwn()
    {
        var g = new MenuFixture();
        var english = SettingsTexts(g);
        // Guards the comparisons below: if the id filter matched little or nothing, they would
        // pass without checking anything.
        Assert.True(english.Count > 30);
        Assert.All(english, kv => Assert.False(string.IsNullOrWhiteSpace(kv.Value), kv.Key));
        for (int n = 1; n < 10; n++)
        {
            // The languages panel is opened and closed again each round, so the elements reported
            // are the same set as in the English reading.
            g.Press("settings:languagePanel");
            g.Press("settings:language:" + n);
            g.Press("settings:languages:close");
            var texts = SettingsTexts(g);
            Assert.Equal(english.Keys.Order(), texts.Keys.Order());
            var type = All.At(n).languageType;
            foreach (var (id, text) in texts)
            {
                Assert.False(string.IsNullOrWhiteSpace(text), $"{type}: {id} is empty");
                // This exception goes by element id, while the table at the top goes by field
                // name; a further shared word shown in the settings has to be entered in both.
                bool allowed = type == LanguageType.spanish && id == "confirm:no";   // "No" in both
                Assert.True(allowed || text != english[id], $"{type}: {id} still reads \"{text}\"");
            }
        }
    }
}
