/*
 * Picks each language through the settings panel, then checks the stored number and the texts
 * shown against the shipped language table. Two separate Inspect runs share one store folder: the
 * first makes the choice and reads the settings, the second enters a level and reads the game
 * screen. The folder is all that links them, so the second run can only know the language from
 * what the first one saved.
 */
using Quillmore.Tests.Menus;
using Quillmore.Tests.Stores;
using static Quillmore.Tests.MenuAudit.LevelSelectAuditTests;

namespace Quillmore.Tests.MenuAudit;

/// <summary>A language chosen in the settings, then the level select and the game screen entered from it in the same session.</summary>
public class LanguageAuditTests
{
    public static TheoryData<int> Languages() { var d = new TheoryData<int>(); for (int n = 0; n < 10; n++) d.Add(n); return d; }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_language_chosen_is_stored_and_followed_by_the_level_select_and_the_game_screen(int n)
    {
        var l = MenuFixture.ShippedLanguages.At(n);
        using var folder = new StoreFolder();
        // From German, so that every choice (English too) is a change.
        Seed(folder, "Language=9");
        var menu = Inspect(folder.Path, "LevelSelect", "panel:settings", "settings:languagePanel", $"settings:language:{n}", "settings:languages:close");
        Assert.Equal(n, menu.GetProperty("language").GetInt32());
        // Opens the store again from the folder, so the choice must have been written out and not
        // just held by the menu.
        Assert.Equal(n, folder.OpenSave().Load<int>("Language"));
        // Closing the language list leaves the settings panel open, so the title is that panel's.
        Assert.Equal(l.options, Element(menu, "title").GetProperty("text").GetString());
        Assert.Equal(l.music, Element(menu, "settings:title:music").GetProperty("text").GetString());
        Assert.Equal(l.clearprogress, Element(menu, "settings:clearProgress").GetProperty("text").GetString());

        // Two seconds per press, as the default of one would read the report before the 1.5 second
        // wipe into the level is over.
        var game = Inspect(folder.Path, 2f, "LevelSelect", "panel:levels", "level:0-0");
        Assert.Equal("Game", game.GetProperty("screen").GetString());
        Assert.Equal(n, game.GetProperty("language").GetInt32());
        Assert.Equal(l.darkMode, Element(game, "darkMode:title").GetProperty("text").GetString());
        Assert.Equal(l.on, Element(game, "darkMode:on").GetProperty("text").GetString());
        // No press opens the review prompt: Element finds an entry by id and its text is compared
        // whether or not it is visible.
        Assert.Equal(l.enjoyingquillmore, Element(game, "review:question").GetProperty("text").GetString());
        Assert.Equal(l.rate, Element(game, "review:rate").GetProperty("text").GetString());
        Assert.Equal(l.later, Element(game, "review:later").GetProperty("text").GetString());
    }
}
