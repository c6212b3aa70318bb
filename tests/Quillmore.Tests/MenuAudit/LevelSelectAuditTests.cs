using System.Text;
using System.Text.Json;
using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Tests.Board;
using Quillmore.Tests.Stores;

namespace Quillmore.Tests.MenuAudit;

/// <summary>
/// The level select worked out by hand from its rules and compared through <c>quillmore inspect</c> on a
/// data folder: which buttons are open, passed and starred, the counter, the keys a store gains, which
/// level is preselected and which panel shows after the top bar's presses.
/// </summary>
public class LevelSelectAuditTests
{
    /// <summary>
    /// Seeds a folder from a compact list: "Key=value" pairs for the save store (true/false, whole numbers,
    /// "-" to leave a key out of an all-false store), "pref:Key=value" for the preferences store, and the
    /// words "allFalse" (every key a first run creates, false) or "old8" (the keys of an eight-world store).
    /// </summary>
    internal static void Seed(StoreFolder folder, string seed)
    {
        var save = folder.OpenSave();
        var prefs = folder.OpenPrefs();
        foreach (var part in seed.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (part == "allFalse" || part == "old8")
            {
                int worlds = part == "allFalse" ? 11 : 8;
                for (int w = 0; w < worlds; w++)
                {
                    save.Save("CompletedWorld" + w, false);
                    for (int l = 0; l < 9; l++) save.Save("CompletedLevel" + w + l, false);
                }
                if (part == "allFalse") save.Save("CompletedWorld11", false);
                continue;
            }
            var (key, value) = (part[..part.IndexOf('=')], part[(part.IndexOf('=') + 1)..]);
            if (key.StartsWith("pref:")) { prefs.SetInt(key[5..], int.Parse(value)); continue; }
            if (value == "-") save.DeleteKey(key);
            else if (value is "true" or "false") save.Save(key, value == "true");
            else save.Save(key, int.Parse(value));
        }
    }

    internal static JsonElement Inspect(string dir, string screen = "LevelSelect", params string[] presses) => Inspect(dir, 1f, screen, presses);

    /// <summary>An inspect run of <paramref name="seconds"/> at the start and after each press (the wipe into a level takes 1.5).</summary>
    internal static JsonElement Inspect(string dir, float seconds, string screen, params string[] presses)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = new ScreenReadout().Run(BoardFixture.Worlds(), new ScreenReadout.Request(screen, null, presses, seconds, dir), output, error);
        Assert.True(code == 0, error.ToString());
        return JsonDocument.Parse(output.ToString()).RootElement.Clone();
    }

    internal static JsonElement Element(JsonElement report, string id) =>
        report.GetProperty("elements").EnumerateArray().Single(e => e.GetProperty("id").GetString() == id);

    /// <summary>Each world's nine buttons as letters: L locked, u open, * starred (completed), a space between worlds.</summary>
    static string Map(JsonElement report)
    {
        var sb = new StringBuilder();
        for (int w = 0; w <= 10; w++)
        {
            if (w > 0) sb.Append(' ');
            for (int l = 0; l < 9; l++)
                sb.Append(Element(report, $"level:{w}-{l}").GetProperty("state").GetString() switch
                {
                    "locked" => 'L',
                    "unlocked" => 'u',
                    "completed" => '*',
                    var s => throw new Xunit.Sdk.XunitException("state " + s),
                });
        }
        return sb.ToString();
    }

    static string Selected(JsonElement report) =>
        string.Join(",", report.GetProperty("elements").EnumerateArray()
            .Where(e => e.GetProperty("selected").GetBoolean()).Select(e => e.GetProperty("id").GetString()));

    const string Locked = "LLLLLLLLL";
    const string Open = "uuuuuuuuu";
    static string Rest(int from, string world = Locked) => string.Join(" ", Enumerable.Repeat(world, 11 - from));

    public static TheoryData<string, string, string, string> Progress => new()
    {
        // case (the store), counter, the map, the button preselected
        // The unlock rule: button s (1-based along the map) opens when s = HighestLevel + 1 or it is the
        // one chosen last in this run (the first, in a fresh run), and is passed when s <= HighestLevel.
        { "", "0/100", "uLLLLLLLL " + Rest(1), "level:0-0" },
        { "HighestLevel=0", "0/100", "uLLLLLLLL " + Rest(1), "level:0-0" },
        // Nine buttons open; the ninth (1-9) is the next to play, so it is preselected.
        { "allFalse;HighestLevel=8", "0/100", Open + " " + Rest(1), "level:0-8" },
        // World 0 finished: the first button of world 1 opens; the carousel stays on world 0 (no world
        // stored) and a finished world preselects its first level.
        { "allFalse;HighestLevel=9;" + World0Won, "9/100", "********* uLLLLLLLL " + Rest(2), "level:0-0" },
        // Back from world 1's first level: the carousel opens on world 1, its next level preselected.
        { "allFalse;HighestLevel=9;pref:Current World=1;" + World0Won, "9/100", "********* uLLLLLLLL " + Rest(2), "level:1-0" },
        { "allFalse;HighestLevel=10;pref:Current World=1", "0/100", Open + " uuLLLLLLL " + Rest(2), "level:1-1" },
        // Every button but the last passed, the last one open: all 99 playable.
        { "allFalse;HighestLevel=98;pref:Current World=10", "0/100", Rest(0, Open), "level:10-8" },
        // A world whose buttons are all locked preselects its first.
        { "allFalse;HighestLevel=47;pref:Current World=7", "0/100", string.Join(" ", Enumerable.Repeat(Open, 5)) + " uuuLLLLLL " + Rest(6), "level:7-0" },
        // The ninth button starred: the world counts as finished for the preselection even while its
        // earlier levels are not.
        { "allFalse;HighestLevel=8;CompletedLevel08=true", "1/100", "uuuuuuuu* " + Rest(1), "level:0-0" },
        // The counter: completed levels of worlds 0 to 10 (a two-digit world too), and one for a finished
        // bonus world; the bonus world's own level keys do not count. A locked button keeps its lock
        // (and shows its star under it): the inspection calls it locked.
        { "allFalse;HighestLevel=2;CompletedLevel00=true;CompletedLevel01=true;CompletedLevel108=true;CompletedWorld11=true;CompletedLevel110=true", "4/100", "**uLLLLLL " + Rest(1), "level:0-2" },
        // A bonus world finished and nothing else: 1 of 99.
        { "allFalse;CompletedWorld11=true", "1/100", "uLLLLLLLL " + Rest(1), "level:0-0" },
        // A stored world beyond the map or below zero moves nothing: world 0 stays centred.
        { "allFalse;HighestLevel=12;pref:Current World=11", "0/100", Open + " uuuuLLLLL " + Rest(2), "level:0-8" },
        { "allFalse;HighestLevel=12;pref:Current World=20", "0/100", Open + " uuuuLLLLL " + Rest(2), "level:0-8" },
        { "allFalse;HighestLevel=12;pref:Current World=-1", "0/100", Open + " uuuuLLLLL " + Rest(2), "level:0-8" },
        { "allFalse;HighestLevel=12;pref:Current World=1", "0/100", Open + " uuuuLLLLL " + Rest(2), "level:1-3" },
    };

    const string World0Won = "CompletedLevel00=true;CompletedLevel01=true;CompletedLevel02=true;CompletedLevel03=true;CompletedLevel04=true;CompletedLevel05=true;CompletedLevel06=true;CompletedLevel07=true;CompletedLevel08=true;CompletedWorld0=true";

    [Theory]
    [MemberData(nameof(Progress))]
    public void The_map_the_counter_and_the_preselected_level_follow_the_stored_progress(string seed, string counter, string map, string selected)
    {
        using var folder = new StoreFolder();
        Seed(folder, seed);
        var report = Inspect(folder.Path);
        Assert.Equal(counter, Element(report, "counter").GetProperty("text").GetString());
        Assert.Equal(map, Map(report));
        Assert.Equal(selected, Selected(report));
        // Whatever it held, the store now says how many buttons the map has.
        Assert.Equal(99, folder.OpenSave().Load<int>("HighestPossibleLevel"));
    }

    public static TheoryData<string, string, string> KeyInitialisation => new()
    {
        // case (the store), the keys afterwards as "key=value" that must hold, the counter
        // First run: every world's flag and every level key of worlds 0 to 10 false, the bonus flag too.
        { "", "CompletedWorld0=false;CompletedWorld11=false;CompletedLevel00=false;CompletedLevel108=false;CompletedLevel78=false", "0/100" },
        // An eight-world store with world 0 won: worlds 8 to 10 and the flags 8 to 11 appear, worlds 0 to 7 keep theirs.
        { "old8;HighestLevel=9;" + World0Won, "CompletedWorld0=true;CompletedLevel08=true;CompletedLevel78=false;CompletedLevel80=false;CompletedLevel108=false;CompletedWorld8=false;CompletedWorld11=false", "9/100" },
        // A store missing only its "CompletedWorld0" keeps the levels it records as won.
        { "allFalse;CompletedWorld0=-;CompletedLevel03=true;CompletedLevel85=true", "CompletedWorld0=false;CompletedLevel03=true;CompletedLevel85=true", "2/100" },
        // A store missing "CompletedWorld8" keeps a finished bonus world and the world 8 levels it has.
        { "allFalse;CompletedWorld8=-;CompletedLevel80=true;CompletedWorld11=true", "CompletedWorld8=false;CompletedLevel80=true;CompletedWorld11=true", "2/100" },
        // A store without "CompletedWorld11" gains it as false and counts no bonus.
        { "allFalse;CompletedWorld11=-;CompletedLevel00=true", "CompletedWorld11=false;CompletedLevel00=true", "1/100" },
    };

    [Theory]
    [MemberData(nameof(KeyInitialisation))]
    public void Missing_progress_keys_are_created_false_and_the_keys_already_there_keep_their_values(string seed, string expected, string counter)
    {
        using var folder = new StoreFolder();
        Seed(folder, seed);
        var report = Inspect(folder.Path);
        var save = folder.OpenSave();
        foreach (var pair in expected.Split(';'))
        {
            var (key, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..] == "true");
            Assert.True(save.KeyExists(key), key + " missing");
            Assert.True(value == save.Load<bool>(key), key);
        }
        Assert.Equal(counter, Element(report, "counter").GetProperty("text").GetString());
    }

    public static TheoryData<string, string, string> Panels => new()
    {
        // the presses (top-bar buttons or a panel opened directly), the panel shown, its title
        { "", "levels", "Levels" },
        { "topbar:a", "settings", "Settings" },
        { "topbar:a topbar:a", "levels", "Levels" },
        { "topbar:b", "info", "Info" },
        { "topbar:b topbar:b", "levels", "Levels" },
        { "topbar:a topbar:b", "info", "Info" },
        { "topbar:b topbar:a", "settings", "Settings" },
        { "topbar:a topbar:b topbar:b", "levels", "Levels" },
        { "panel:levels", "levels", "Levels" },
        { "panel:settings panel:settings", "settings", "Settings" },
        { "panel:info panel:info", "info", "Info" },
        { "panel:info topbar:a", "settings", "Settings" },
        { "panel:settings panel:info panel:levels", "levels", "Levels" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void One_panel_shows_after_the_top_bar_presses_and_a_press_on_the_panel_shown_keeps_it(string presses, string shown, string title)
    {
        using var folder = new StoreFolder();
        var report = Inspect(folder.Path, "LevelSelect", presses.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        foreach (var p in new[] { "levels", "settings", "info" })
            Assert.Equal(p == shown, Element(report, "panel:" + p).GetProperty("visible").GetBoolean());
        Assert.Equal(title, Element(report, "title").GetProperty("text").GetString());
        // Each panel shown puts the selection where its rules say: the music slider, the bonus button.
        if (shown == "settings") Assert.True(Element(report, "settings:music").GetProperty("selected").GetBoolean());
        if (shown == "info") Assert.True(Element(report, "bonus").GetProperty("selected").GetBoolean());
        // Back on the level panel the selection is on the level to play next, not on a hidden control.
        if (shown == "levels") Assert.Equal("level:0-0", Selected(report));
    }

    [Theory]
    [InlineData(Key.I)]
    [InlineData(Key.S)]
    public void Back_from_another_panel_by_key_the_arrows_and_enter_reach_the_levels_again(Key other)
    {
        var f = new Menus.LevelSelectScreenFixture(rt => rt.Save.Save("HighestLevel", 8));
        var d = f.rt.Input.Devices;
        void Tap(Key k) { d.keys.Add(k); f.host.Step(1); d.keys.Remove(k); f.host.Step(1); }
        Tap(other);
        f.host.Run(0.3f);
        Tap(Key.L);
        f.host.Run(0.3f);
        Assert.Same(f.Button(0, 8), f.rt.EventSystem.currentSelectedGameObject);
        Tap(Key.Left);
        Assert.Same(f.Button(0, 7), f.rt.EventSystem.currentSelectedGameObject);
        Tap(Key.Enter);
        f.host.Run(1.6f);
        Assert.Equal("Game", f.rt.Screens.Current);
        Assert.Equal(7, f.rt.Prefs.GetInt("Current Level"));
    }
}
