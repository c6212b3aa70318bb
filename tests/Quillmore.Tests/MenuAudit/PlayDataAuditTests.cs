using Quillmore.Game.Harness;
using Quillmore.Tests.Board;
using Quillmore.Tests.Stores;
using static Quillmore.Tests.MenuAudit.LevelSelectAuditTests;

namespace Quillmore.Tests.MenuAudit;

/// <summary>
/// <c>quillmore play --data</c> wins a level on the fixture worlds (one launch wins each of their levels)
/// and the folder then holds what a player's win stores: the level, the world when it is complete, the
/// next level and the highest level reached; the level select opens the next level from it.
/// </summary>
public class PlayDataAuditTests
{
    public static TheoryData<string, string, string, string> Wins => new()
    {
        // the store, the level won, the keys afterwards ("pref:" for the preferences), the button opened next
        // A level inside a world: the next index and the global number of the level reached.
        { "allFalse;HighestLevel=0;HighestPossibleLevel=99", "0-0", "CompletedLevel00=true;CompletedWorld0=false;HighestLevel=1;pref:Current Level=1", "level:0-1" },
        // The last level of a world with the other eight won: the world, its achievement, the next world's first button.
        { "allFalse;HighestLevel=8;HighestPossibleLevel=99;" + EightWon, "0-8", "CompletedLevel08=true;CompletedWorld0=true;HighestLevel=9;pref:Current Level=9", "level:1-0" },
        // The last level alone: the world is not complete, but the next world still opens.
        { "allFalse;HighestLevel=8;HighestPossibleLevel=99", "0-8", "CompletedLevel08=true;CompletedWorld0=false;HighestLevel=9;pref:Current Level=9", "level:1-0" },
        // A replayed earlier level never lowers the highest level.
        { "allFalse;HighestLevel=30;HighestPossibleLevel=99", "1-2", "CompletedLevel12=true;HighestLevel=30;pref:Current Level=3", "level:3-3" },
        // The bonus world: complete at once, the highest level and the level to open left alone.
        { "allFalse;HighestLevel=5;HighestPossibleLevel=99;pref:Current Level=0", "11-0", "CompletedLevel110=true;CompletedWorld11=true;HighestLevel=5;pref:Current Level=0", "level:0-5" },
    };

    const string EightWon = "CompletedLevel00=true;CompletedLevel01=true;CompletedLevel02=true;CompletedLevel03=true;CompletedLevel04=true;CompletedLevel05=true;CompletedLevel06=true;CompletedLevel07=true";

    [Theory]
    [MemberData(nameof(Wins))]
    public void A_win_played_on_a_data_folder_stores_what_a_players_win_stores(string seed, string level, string expected, string next)
    {
        using var folder = new StoreFolder();
        Seed(folder, seed);
        var moves = Path.Combine(folder.Path, "moves.json");
        File.WriteAllText(moves, "[{\"do\":\"launch\"}]");
        var output = new StringWriter();
        int code = new PlayCommand().Run(BoardFixture.Worlds(), level, 0, moves, 61f, false, output, new StringWriter(), folder.Path);
        Assert.Equal(0, code);
        Assert.Contains("\"result\": \"win\"", output.ToString());
        var save = folder.OpenSave();
        var prefs = folder.OpenPrefs();
        foreach (var pair in expected.Split(';'))
        {
            var (key, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            string stored = key.StartsWith("pref:") ? prefs.GetInt(key[5..], -99).ToString()
                : value is "true" or "false" ? save.Load(key, !bool.Parse(value)).ToString().ToLowerInvariant()
                : save.Load(key, -99).ToString();
            Assert.True(value == stored, $"{key}: {stored}, not {value}");
        }
        var report = Inspect(folder.Path);
        Assert.Equal("unlocked", Element(report, next).GetProperty("state").GetString());
    }
}

/// <summary>Finishing each world through <c>play --data</c>: its achievement alone is kept, and the settings' achievements panel shows it earned.</summary>
public class AchievementAuditTests
{
    public static TheoryData<int> Worlds() { var d = new TheoryData<int>(); for (int w = 0; w <= 11; w++) d.Add(w); return d; }

    [Theory]
    [MemberData(nameof(Worlds))]
    public void Finishing_a_world_earns_its_achievement_only(int world)
    {
        using var folder = new StoreFolder();
        var seed = "allFalse;HighestPossibleLevel=99";
        if (world < 11) for (int l = 0; l < 8; l++) seed += $";CompletedLevel{world}{l}=true";
        Seed(folder, seed);
        var moves = Path.Combine(folder.Path, "moves.json");
        File.WriteAllText(moves, "[{\"do\":\"launch\"}]");
        int code = new PlayCommand().Run(BoardFixture.Worlds(), world == 11 ? "11-0" : world + "-8", 0, moves, 61f, false, new StringWriter(), new StringWriter(), folder.Path);
        Assert.Equal(0, code);
        var save = folder.OpenSave();
        for (int w = 0; w <= 11; w++)
        {
            Assert.Equal(w == world, save.Load("CompletedWorld" + w, false));
            Assert.Equal(w == world, save.Load(Quillmore.Game.LocalGameServices.Key(Quillmore.Game.GPGSIds.ByWorld[w]), false));
        }
        var report = Inspect(folder.Path, "LevelSelect", "panel:settings", "settings:achievements");
        Assert.True(Element(report, "achievements").GetProperty("visible").GetBoolean());
        for (int w = 0; w <= 11; w++)
            Assert.Equal(w == world ? "Unlocked" : "Locked", Element(report, $"achievement:{w}:state").GetProperty("text").GetString());
    }
}
