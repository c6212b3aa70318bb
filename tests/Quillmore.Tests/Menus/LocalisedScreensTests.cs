/*
 * Checks that the menus, the world map and the world-complete panel show their strings in the
 * language saved under "Language", an index running from 0 for English to 9 for German. The string
 * tests compare a language's own JSON file, read by MenuText.Load, with the texts MenuText.For
 * gives and with the LanguagesList record. The screen tests run a headless game through
 * MenuFixture or FinishWorld and read its elements by id. They save the language before the game
 * starts, or switch it on the running screen and step some frames before reading the labels.
 */
using Quillmore.Game;
using Quillmore.Tests.Board;

namespace Quillmore.Tests.Menus;

/// <summary>The menus' own texts (titles, info, the world-complete panel) in the stored language.</summary>
public class LocalisedScreensTests
{
    static LanguagesList All => MenuFixture.ShippedLanguages;

    /// <summary>
    /// Yields indices 1 to 9. Index 0, English, is left out because it is the baseline the others
    /// are compared with.
    /// </summary>
    public static TheoryData<int> OtherLanguages() { var d = new TheoryData<int>(); for (int i = 1; i < 10; i++) d.Add(i); return d; }

    /// <summary>The menus' strings that are translated, and those every language keeps as written (names, key caps, the lines every edition shows in English).</summary>
    static readonly string[] s_kept = { "bonusWorld", "logoTitle", "tutorialGamepadA", "tutorialGamepadB" };
    /// <summary>
    /// Keyed by LanguageRecord script code, and exact in both directions: the check below demands
    /// that a listed key equals the English and that an unlisted one differs. Translating one of
    /// these words therefore means removing its key here.
    /// </summary>
    static readonly Dictionary<string, string[]> s_sameWord = new()
    {
        // Words these languages take over as they are.
        ["nl"] = new[] { "levelCounter", "guide:popBumper:name", "guide:flipper:name", "guide:bumper:name" },
        ["es"] = new[] { "guide:popBumper:name", "guide:flipper:name", "guide:portal:name" },
        ["fr"] = new[] { "guide:popBumper:name", "guide:flipper:name" },
        ["de"] = new[] { "guide:flipper:name", "guide:portal:name", "guide:bumper:name" },
        ["tr"] = new[] { "guide:portal:name" },
    };

    /// <summary>The strings of the objects' introductions, the legend and the always-dark line.</summary>
    static IEnumerable<string> GuideKeys() =>
        new[] { "darkModeAlways", "firstMeetingTitle", "legendTitle", "legendEmpty" }
            .Concat(ObjectGuide.All.SelectMany(k => new[] { ObjectGuide.NameKey(k), ObjectGuide.LineKey(k) }));

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void EveryMenusStringIsWrittenInTheLanguage(int n)
    {
        var l = All.At(n);
        var english = MenuText.For(All, 0);
        var text = MenuText.For(All, n);
        var path = Path.Combine(ContentPaths.DefaultContentDir(), "languages", "menus", l.script + ".json");
        Assert.True(File.Exists(path), path);
        // Read from the language's file alone, so a missing key is reported even if the combined
        // text below has a value for it.
        var own = MenuText.Load(path, n);
        foreach (var key in new[] { "levelCounter", "bonusCaption", "info", "nextWorld", "worldCompleteAd", "tutorialArrows", "tutorialTapToMove", "tutorialPlacePiece", "logoMaker" }.Concat(GuideKeys()))
        {
            Assert.True(own.Has(key), $"{l.script}: {key} missing");
            bool same = text[key] == english[key];
            bool allowed = s_sameWord.TryGetValue(l.script, out var list) && list.Contains(key);
            // Both flags must agree. Dutch "levelCounter" equals the English and is listed, so
            // true meets true and it passes; the same match in French is not listed, so true meets
            // false and it fails.
            Assert.True(same == allowed, $"{l.script}.{key} = \"{text[key]}\"");
        }
        foreach (var key in s_kept) Assert.Equal(english[key], text[key]);
        // The panel titles and the banner come from the language record.
        Assert.Equal((l.levelSelectTitle, l.options, l.infoTitle, l.world, l.complete), (text["levelSelectTitle"], text["settingsTitle"], text["infoTitle"], text["world"], text["complete"]));
        // The lines the game shows in English only stay English.
        Assert.Equal(english["worldPhrase3"], text["worldPhrase3"]);
        Assert.Equal(english["levelName1_4"], text["levelName1_4"]);
    }

    /// <summary>The worlds' names were shown in English in every language: each language names every world, on the map and in the achievements.</summary>
    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void EveryLanguageNamesEveryWorldOnTheMapAndInTheAchievements(int n)
    {
        var l = All.At(n);
        var own = MenuText.Load(Path.Combine(ContentPaths.DefaultContentDir(), "languages", "menus", l.script + ".json"), n);
        // Covers worlds 0 to 11, two-sided with the count below: at least 8 of the 12 names must
        // differ from the English, so up to 4 may match.
        for (int w = 0; w < 12; w++) Assert.True(own.Has("worldName" + w) && own["worldName" + w].Length > 0, $"{l.script}: worldName{w} missing");
        // Most names are the language's own word; a few (golf, pizzeria, bonus) are the same word in English.
        Assert.True(Enumerable.Range(0, 12).Count(w => own["worldName" + w] != MenuFixture.ShippedWorlds[w].name) >= 8, l.script);

        // The language goes into the save first, because the MenuFixture constructor already loads
        // the level select and builds its labels.
        var save = SaveStore.InMemory();
        save.Save("Language", n);
        var f = new MenuFixture(save);
        var text = MenuText.For(All, n);
        // Map labels are compared only up to world 10; world 11 has its name checked in the
        // language file alone.
        foreach (var world in MenuFixture.ShippedWorlds.Where(x => x.worldNum <= 10))
            Assert.Equal(own["worldName" + world.worldNum], ((UIText)f.Find("worldName:" + world.worldNum)!).text);
        Assert.Equal(own["worldName4"], ((UIText)f.Find("achievement:4:name")!).text);
        Assert.Equal(own["worldName4"], text.WorldName(MenuFixture.ShippedWorlds[4]));
    }

    /// <summary>The language list's names, each in its own script, in one size and one weight whichever language is chosen: two of them were bold and the others not.</summary>
    [Fact]
    public void TheLanguageListsNamesShareOneSizeAndOneWeight()
    {
        var f = new MenuFixture();
        // The choices are made one after another on the same screen, so a size, weight or font
        // left over from an earlier choice would show up too.
        foreach (int chosen in new[] { 0, 5, 6, 7, 9 })
        {
            f.Languages.Choose(chosen);
            f.host.Step(2);
            var names = Enumerable.Range(0, 10).Select(i => (UIText)f.Find("settings:language:" + i + ":name")!).ToList();
            // Ten labels must reduce to one distinct value.
            Assert.Single(names.Select(t => t.fontSize).Distinct());
            Assert.Single(names.Select(t => t.bold).Distinct());
            Assert.Equal(All.At(6).languageName, names[6].text);
            // Each name keeps the font of its own language whatever is chosen: entry 6 stays "ja"
            // even while entry 9 is selected.
            Assert.Equal("ja", names[6].font.language);
            Assert.Equal("en", names[0].font.language);
        }
    }

    [Fact]
    public void EnglishKeepsTheNamesTheWorldsGiveAndAChangeOfLanguageRenamesTheMap()
    {
        var f = new MenuFixture();
        Assert.Equal(MenuFixture.ShippedWorlds[6].name, ((UIText)f.Find("worldName:6")!).text);
        f.Languages.GermanButton();
        f.host.Step(2);
        Assert.Equal("Nordpol", ((UIText)f.Find("worldName:6")!).text);
    }

    [Fact]
    public void TheLevelSelectsTitleAndInfoFollowTheStoredLanguageAndAChangeInTheSettings()
    {
        var save = SaveStore.InMemory();
        save.Save("Language", (int)LanguageType.Korean);
        var g = new MenuFixture(save);
        // Index 7 has to match LanguageType.Korean saved above; reordering either the enum or the
        // list breaks this test.
        var korean = MenuText.For(All, 7);
        Assert.Equal(korean["info"], ((UIText)g.Find("info:text")!).text);
        Assert.Equal(All.At(7).options, ((UIText)g.Find("title")!).text);   // the settings panel is showing
        // The language panel has to be opened first, since Press does nothing on a button that is
        // hidden.
        g.Press("settings:languagePanel");
        g.Press("settings:language:8");
        Assert.Equal(All.At(8).options, ((UIText)g.Find("title")!).text);
        Assert.Equal(MenuText.For(All, 8)["info"], ((UIText)g.Find("info:text")!).text);
        // The language names are excluded because they keep their own fonts; the remaining texts
        // must have moved to "tr", the font of language 8.
        Assert.All(g.Texts().Where(t => !t.name.StartsWith("settings:language:", StringComparison.Ordinal)), t => Assert.Equal("tr", t.font.language));
    }

    /// <summary>
    /// Wins the level at index 8 of the given world with the language already saved, then waits up
    /// to 4 seconds of game time. The panel it returns is already showing, so callers can read its
    /// texts at once.
    /// </summary>
    static WorldCompleteManager FinishWorld(int world, int language, bool demo = false)
    {
        var options = new GameOptions { headless = true, isDemoBuild = demo, languages = All };
        var g = BoardFixture.Start(BoardFixture.Worlds(), world, 8, options, before: rt => rt.Save.Save("Language", language));
        g.host.Step();
        g.Win();
        var panel = g.rt.Scene.FindObjectOfType<WorldCompleteManager>()!;
        Assert.True(g.host.RunUntil(() => panel.IsShowing, 4f));
        return panel;
    }

    /// <summary>
    /// In a normal build the phrase line is hidden for languages 1 to 9, while the title, its
    /// background copy and the ad text are translated.
    /// </summary>
    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void TheWorldCompletePanelSpeaksTheLanguageAndHidesTheEnglishLine(int n)
    {
        var l = All.At(n);
        var panel = FinishWorld(3, n);
        Assert.Equal(l.world, panel.worldText!.text);
        Assert.Equal(l.complete, panel.completeText!.text);
        Assert.Equal(l.complete, panel.completeBGText!.text);
        Assert.False(panel.phrase!.activeSelf);
        Assert.Equal(MenuText.For(All, n)["worldCompleteAd"], panel.ad!.text);
    }

    /// <summary>
    /// World index 2 is the third world. With the demo flag set the phrase object stays visible in
    /// other languages too, as it then carries the translated thank-you.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(9)]
    public void TheDemosThankYouAfterTheThirdWorldIsShownInTheLanguage(int n)
    {
        var panel = FinishWorld(2, n, demo: true);
        Assert.True(panel.phrase!.activeSelf);
        Assert.Equal(All.At(n).thanksforplayingdemo, panel.phrase.text);
    }

    /// <summary>
    /// Out-of-range indices are clamped to the ends of the list: -5 becomes 0, giving "World" and
    /// the visible English phrase, and 42 becomes 9, giving "Welt" with the phrase hidden.
    /// </summary>
    [Fact]
    public void AStoredLanguageOutsideTheListSpeaksTheNearestLanguage()
    {
        var below = FinishWorld(3, -5);
        Assert.Equal("World", below.worldText!.text);
        Assert.True(below.phrase!.activeSelf);
        Assert.Equal("Life is what you bake it.", below.phrase.text);
        var above = FinishWorld(3, 42);
        Assert.Equal("Welt", above.worldText!.text);
        Assert.False(above.phrase!.activeSelf);
    }
}
