/*
 * Runs the inspect and play commands in process, each test with a StoreFolder of its own, and
 * checks the exit code, the written output and what is left in the store. Inspect builds the
 * request and captures both writers, and Element then picks one entry of the JSON report by its
 * id. Tests that need progress write the save before the run, and tests of persistence reopen the
 * folder's save or prefs after it. Code 0 comes with a report, while a refused request gives code
 * 2 and a message on the error writer.
 */
using System.Text.Json;
using Quillmore.Game.Harness;
using Quillmore.Tests.Board;
using Quillmore.Tests.Stores;

namespace Quillmore.Tests.Menus;

/// <summary><c>quillmore inspect</c> on the fixture worlds with a data folder of its own.</summary>
public class ScreenReadoutTests
{
    static (int code, JsonElement report, string errors) Inspect(string dir, string screen, params string[] presses)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = new ScreenReadout().Run(BoardFixture.Worlds(), new ScreenReadout.Request(screen, null, presses, 2f, dir), output, error);
        // Clone detaches the root from its JsonDocument, so the element does not depend on the
        // document's lifetime. For a non-zero code the report stays default and reading a property
        // from it throws, which is why the tests assert the code first.
        var report = code == 0 ? JsonDocument.Parse(output.ToString()).RootElement.Clone() : default;
        return (code, report, error.ToString());
    }

    /// <summary>
    /// Single throws when the id is missing or occurs twice, so each lookup also checks that the id
    /// is unique in the report.
    /// </summary>
    static JsonElement Element(JsonElement report, string id) =>
        report.GetProperty("elements").EnumerateArray().Single(e => e.GetProperty("id").GetString() == id);

    [Fact]
    public void A_first_run_lists_the_map_with_only_the_first_level_open_and_writes_the_keys()
    {
        using var folder = new StoreFolder();
        var (code, report, _) = Inspect(folder.Path, "LevelSelect");
        Assert.Equal(0, code);
        Assert.Equal("LevelSelect", report.GetProperty("screen").GetString());
        Assert.Equal(0, report.GetProperty("language").GetInt32());
        Assert.False(report.GetProperty("darkMode").GetBoolean());
        Assert.Equal("0/100", Element(report, "counter").GetProperty("text").GetString());
        // Ids count worlds and levels from 0 while captions count from 1, so level:0-0 reads 1-1.
        var first = Element(report, "level:0-0");
        Assert.Equal("button", first.GetProperty("kind").GetString());
        Assert.Equal("1-1", first.GetProperty("text").GetString());
        Assert.Equal("unlocked", first.GetProperty("state").GetString());
        Assert.True(first.GetProperty("selected").GetBoolean());
        Assert.True(first.GetProperty("interactable").GetBoolean());
        var second = Element(report, "level:0-1");
        Assert.Equal("locked", second.GetProperty("state").GetString());
        Assert.False(second.GetProperty("interactable").GetBoolean());
        // Worlds off the centre of the map are out of view.
        Assert.False(Element(report, "level:4-0").GetProperty("visible").GetBoolean());
        Assert.True(Element(report, "panel:levels").GetProperty("visible").GetBoolean());
        Assert.False(Element(report, "panel:info").GetProperty("visible").GetBoolean());
        // The run is a real session: the store now holds the keys it created.
        var save = folder.OpenSave();
        Assert.Equal(99, save.Load<int>("HighestPossibleLevel"));
        Assert.False(save.Load<bool>("CompletedLevel108"));
    }

    [Fact]
    public void A_store_with_progress_shows_stars_the_counter_and_leads_into_the_chosen_level()
    {
        using var folder = new StoreFolder();
        var save = folder.OpenSave();
        save.Save("CompletedWorld0", true);
        save.Save("CompletedWorld8", false);
        // The key is the world number followed directly by the level number, both from 0:
        // CompletedLevel08 belongs to the button level:0-8. These nine wins give the 9/100 on the
        // counter, open level:1-0 and leave level:1-1 locked.
        for (int l = 0; l < 9; l++) save.Save("CompletedLevel0" + l, true);
        save.Save("HighestLevel", 9);

        // The presses run in the order given: the info panel opens first, then the levels panel
        // must be showing again at the end.
        var (code, report, _) = Inspect(folder.Path, "LevelSelect", "panel:info", "panel:levels");
        Assert.Equal(0, code);
        Assert.Equal("9/100", Element(report, "counter").GetProperty("text").GetString());
        Assert.Equal("completed", Element(report, "level:0-8").GetProperty("state").GetString());
        Assert.Equal("unlocked", Element(report, "level:1-0").GetProperty("state").GetString());
        Assert.Equal("locked", Element(report, "level:1-1").GetProperty("state").GetString());
        Assert.True(Element(report, "panel:levels").GetProperty("visible").GetBoolean());

        // A second run on the same folder starts from the stored progress. The press on world:1
        // comes first because a world off the centre is out of view, and a press on a hidden
        // element does nothing.
        var (code2, report2, _) = Inspect(folder.Path, "LevelSelect", "world:1", "level:1-0");
        Assert.Equal(0, code2);
        Assert.Equal("Game", report2.GetProperty("screen").GetString());
        Assert.Equal("2 - 1", Element(report2, "level").GetProperty("text").GetString());
        // The prefs keep the indices from 0, so the level shown as 2 - 1 is stored as world 1,
        // level 0.
        var prefs = folder.OpenPrefs();
        Assert.Equal(1, prefs.GetInt("Current World"));
        Assert.Equal(0, prefs.GetInt("Current Level"));
    }

    /// <summary>
    /// Each row holds one bad name. Where the press is null the screen itself is the unknown one,
    /// and the message must then name the screen instead of the element.
    /// </summary>
    [Theory]
    [InlineData("Menu", null)]
    [InlineData("LevelSelect", "no-such-button")]
    // The button of a level or language that does not exist is no element the game could show.
    [InlineData("LevelSelect", "level:99-0")]
    [InlineData("LevelSelect", "level:0-99")]
    [InlineData("LevelSelect", "level:-1-0")]
    [InlineData("LevelSelect", "level:zero")]
    [InlineData("LevelSelect", "settings:language:10")]
    [InlineData("LevelSelect", "settings:language:-1")]
    [InlineData("Game", "settings:language:one")]
    public void An_unknown_screen_or_element_is_refused_by_name(string screen, string? press)
    {
        using var folder = new StoreFolder();
        var (code, _, errors) = Inspect(folder.Path, screen, press == null ? Array.Empty<string>() : new[] { press });
        Assert.Equal(2, code);
        Assert.Contains(press ?? screen, errors);
    }

    // More game than a run may step, asked for by the settle time and the number of presses, is refused before it starts.
    [Theory]
    [InlineData(600f, 24, "runs 15000 seconds of game")]
    [InlineData(1f, 14400, "14400 presses; one run takes at most 10000")]
    [InlineData(0f, 10001, "10001 presses")]
    public void An_inspect_run_asking_for_hours_of_game_is_refused(float seconds, int presses, string message)
    {
        // The settle time counts once for the opening and once after each press: 600 seconds with
        // 24 presses is 600 x 25 = 15000. The row with 0 seconds adds up to no game time at all,
        // so only the limit on the number of presses can refuse it.
        using var folder = new StoreFolder();
        var output = new StringWriter();
        var error = new StringWriter();
        var request = new ScreenReadout.Request("LevelSelect", null, Enumerable.Repeat("panel:settings", presses).ToArray(), seconds, folder.Path);

        int code = new ScreenReadout().Run(BoardFixture.Worlds(), request, output, error);

        Assert.Equal(2, code);
        Assert.Equal("", output.ToString());
        Assert.Contains(message, error.ToString());
        // The refusal must come before the store is touched, so the folder holds no file
        // afterwards.
        Assert.Empty(folder.Names());
    }

    [Fact]
    public void A_press_on_a_hidden_element_does_nothing()
    {
        using var folder = new StoreFolder();
        // The bonus button lies on the info panel, which is not showing.
        var (code, report, _) = Inspect(folder.Path, "LevelSelect", "bonus");
        // A hidden element is still a known one, so the run succeeds with code 0, unlike the code
        // 2 for an id that does not exist.
        Assert.Equal(0, code);
        Assert.Equal("LevelSelect", report.GetProperty("screen").GetString());
        // Entering a level writes this key, so its absence shows that the press started no game.
        Assert.False(folder.OpenPrefs().HasKey("Current World"));
    }
}

/// <summary>
/// Plays level 0-0 of the default content with a script of a single launch, then looks for the win
/// both in the command's output and in the data folder.
/// </summary>
public class PlayWithDataTests
{
    [Fact]
    public void Play_with_a_data_folder_records_the_win_as_a_players_would_be()
    {
        using var folder = new StoreFolder();
        var moves = Path.Combine(folder.Path, "moves.json");
        File.WriteAllText(moves, "[{\"do\":\"launch\"}]");
        var worlds = ContentLoader.LoadWorlds(ContentPaths.DefaultContentDir());
        var output = new StringWriter();
        int code = new PlayCommand().Run(worlds, "0-0", 0, moves, 61f, false, output, new StringWriter(), folder.Path);
        Assert.Equal(0, code);
        Assert.Contains("\"win\"", output.ToString());
        // The save is opened afresh from the folder after the run, so the win is read from what
        // was stored and not from the command's memory.
        var save = folder.OpenSave(new Notices());
        // The won level is stored at once.
        Assert.True(save.Load<bool>("CompletedLevel00"));
    }
}
