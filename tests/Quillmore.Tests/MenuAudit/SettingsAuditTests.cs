using System.Text.Json;
using Quillmore.Game;
using Quillmore.Tests.Stores;
using static Quillmore.Tests.MenuAudit.LevelSelectAuditTests;

namespace Quillmore.Tests.MenuAudit;

/// <summary>
/// Every settings control pressed through <c>quillmore inspect</c> on a store with progress, and the
/// stores compared before and after: each control writes its own keys and nothing else, and the two
/// confirmed actions write exactly the keys their rules name.
/// </summary>
public class SettingsAuditTests
{
    /// <summary>Worlds 0 and 7 partly won, boards saved in worlds 0 and 7, the review answered, an achievement kept.</summary>
    const string Progress = "allFalse;CompletedWorld0=true;CompletedLevel00=true;CompletedLevel04=true;CompletedLevel78=true;HighestLevel=12;gameReview=true;pref:Current World=3;pref:Current Level=5";

    static void SeedProgress(StoreFolder folder)
    {
        Seed(folder, Progress);
        var save = folder.OpenSave();
        save.Save("SavedLevel03", new List<SavedPiece> { new() { isOnBoard = true } });
        save.Save("SavedLevel58", new List<SavedPiece>());
        save.Save("SavedLevel75", new List<SavedPiece>());
        save.Save("SavedLevel110", new List<SavedPiece>());
        save.Save("Achievementquillmore.world.00", true);
    }

    /// <summary>Every key of both stores with its value as the file holds it (a saved board reads "board").</summary>
    static Dictionary<string, string> Stores(string dir)
    {
        var all = new Dictionary<string, string>();
        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "save.json"))))
            foreach (var p in doc.RootElement.GetProperty("entries").EnumerateObject())
                all[p.Name] = p.Name.StartsWith("SavedLevel") ? "board" : JsonSerializer.Serialize(p.Value.GetProperty("value"));
        var prefs = Path.Combine(dir, "prefs.json");
        if (File.Exists(prefs))
            using (var doc = JsonDocument.Parse(File.ReadAllText(prefs)))
                foreach (var p in doc.RootElement.GetProperty("values").EnumerateObject())
                    all["pref:" + p.Name] = JsonSerializer.Serialize(p.Value);
        return all;
    }

    /// <summary>The keys that changed, as "key=before>after" in key order ("-" for a missing key).</summary>
    static string Changes(Dictionary<string, string> before, Dictionary<string, string> after) =>
        string.Join(";", before.Keys.Union(after.Keys).Order(StringComparer.Ordinal)
            .Where(k => before.GetValueOrDefault(k) != after.GetValueOrDefault(k))
            .Select(k => $"{k}={before.GetValueOrDefault(k, "-")}>{after.GetValueOrDefault(k, "-")}"));

    static readonly string ClearedBonusLevels = string.Join(";", Enumerable.Range(0, 9).Select(l => $"CompletedLevel11{l}=->false"));

    public static TheoryData<string, string> Controls => new()
    {
        // the presses on the settings panel, the keys they change
        { "settings:darkMode", "DarkMode=false>true" },
        { "settings:darkMode settings:darkMode", "" },
        { "settings:tapToHold", "TapToHold=false>true" },
        { "settings:calmLights", "CalmLights=->true" },
        { "settings:calmLights settings:calmLights", "CalmLights=->false" },
        // The interface size steps 100, 125, 150 % and round again; the shown size is stored at once.
        { "settings:uiScale:right", "InterfaceScale=->125" },
        { "settings:uiScale:right settings:uiScale:right", "InterfaceScale=->150" },
        { "settings:uiScale:left", "InterfaceScale=->150" },
        // A click in the middle of a slider's track: half way, 50.
        { "settings:music", "MusicVolume=70>50" },
        { "settings:sfx", "SoundFXVolume=70>50" },
        { "settings:languagePanel settings:language:6", "Language=0>6" },
        { "settings:languagePanel settings:language:9 settings:languages:close", "Language=0>9" },
        // The display options are stored only by Apply.
        { "settings:windowed", "" },
        { "settings:windowed settings:apply", "FullScreen=->false;ScreenRes=->{\"X\":1920,\"Y\":1080}" },
        { "settings:fullscreen settings:apply", "FullScreen=->true;ScreenRes=->{\"X\":1920,\"Y\":1080}" },
        { "settings:achievements achievements:close", "" },
        { "settings:quit confirm:no", "" },
        { "settings:unlockLevels confirm:no", "" },
        { "settings:clearProgress confirm:no", "" },
        // Unlocking all: "HighestLevel" takes the number of buttons; stars, boards and the rest stay.
        { "settings:unlockLevels confirm:yes", "HighestLevel=12>99" },
        // Clearing: the boards of worlds 0 to 5 go, every world's flags and levels (the bonus world's
        // too) become false, the highest level 0, the world and level to open 0, the review answer false.
        // The screen is rebuilt, which writes the map's size again; settings and achievements stay.
        { "settings:clearProgress confirm:yes",
            "CompletedLevel00=true>false;CompletedLevel04=true>false;CompletedLevel78=true>false;" + ClearedBonusLevels +
            ";CompletedWorld0=true>false;HighestLevel=12>0;SavedLevel03=board>-;SavedLevel58=board>-;gameReview=true>false;pref:Current Level=5>0;pref:Current World=3>0" },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Each_control_writes_its_own_keys_and_the_confirmed_actions_exactly_theirs(string presses, string changes)
    {
        using var folder = new StoreFolder();
        SeedProgress(folder);
        Inspect(folder.Path, "LevelSelect", "panel:settings");
        var before = Stores(folder.Path);
        Inspect(folder.Path, "LevelSelect", new[] { "panel:settings" }.Concat(presses.Split(' ')).ToArray());
        var expected = changes.Split(';', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal);
        Assert.Equal(string.Join(";", expected), Changes(before, Stores(folder.Path)));
    }

    [Fact]
    public void After_clearing_the_map_shows_only_the_first_level_open_and_unlocking_all_opens_every_button_with_its_stars()
    {
        using var folder = new StoreFolder();
        SeedProgress(folder);
        var cleared = Inspect(folder.Path, "LevelSelect", "panel:settings", "settings:clearProgress", "confirm:yes");
        Assert.Equal("0/100", Element(cleared, "counter").GetProperty("text").GetString());
        Assert.Equal("unlocked", Element(cleared, "level:0-0").GetProperty("state").GetString());
        Assert.Equal("locked", Element(cleared, "level:0-1").GetProperty("state").GetString());
        Assert.Equal("Locked", Element(cleared, "achievement:0:state").GetProperty("text").GetString());

        using var other = new StoreFolder();
        SeedProgress(other);
        var unlocked = Inspect(other.Path, "LevelSelect", "panel:settings", "settings:unlockLevels", "confirm:yes");
        Assert.Equal("3/100", Element(unlocked, "counter").GetProperty("text").GetString());
        Assert.Equal("completed", Element(unlocked, "level:0-4").GetProperty("state").GetString());
        Assert.Equal("completed", Element(unlocked, "level:7-8").GetProperty("state").GetString());
        Assert.Equal("unlocked", Element(unlocked, "level:10-8").GetProperty("state").GetString());
        Assert.True(Element(unlocked, "level:10-8").GetProperty("interactable").GetBoolean());
    }
}
