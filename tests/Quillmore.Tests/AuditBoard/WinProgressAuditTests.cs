/*
 * Wins a level and compares the save store and the prefs before and after the light show, which
 * ends about two seconds later. StartAt seeds the progress keys and opens the wanted level; the
 * tests then call Win and advance the clock. Completion keys are checked right after the win,
 * while the current and highest level are checked once the show is over. Progress across worlds is
 * one running index: nine times the world plus the level.
 */
using Quillmore.Game;
using Quillmore.Tests.Board;

namespace Quillmore.Tests.AuditBoard;

/// <summary>What a won level writes to the two stores, and when.</summary>
public class WinProgressAuditTests
{
    /// <summary>
    /// The extra saves run last, so a test can override the defaults, including
    /// HighestPossibleLevel.
    /// </summary>
    static BoardFixture.Game StartAt(int w, int l, Action<SaveStore>? more = null, GameOptions? options = null)
        => BoardFixture.Start(BoardFixture.Worlds(), w, l, options, rt =>
        {
            QuillmoreGame.EnsureProgressKeys(rt, BoardFixture.Worlds());
            rt.Save.Save("HighestPossibleLevel", 99);
            more?.Invoke(rt.Save);
        });

    [Fact]
    public void The_level_is_recorded_at_once_but_the_next_level_is_stored_only_after_the_light_show()
    {
        var g = StartAt(1, 3, s => s.Save("HighestLevel", 5));
        g.Win();
        var save = g.rt.Save;
        Assert.True(save.Load<bool>("CompletedLevel13"));
        g.host.Run(1.9f);
        // While the board flashes it still names the level that was won.
        Assert.Equal(3, g.manager.levelNum);
        Assert.Equal(3, g.rt.Prefs.GetInt("Current Level"));
        Assert.Equal(5, save.Load<int>("HighestLevel"));
        Assert.Equal("2 - 4", g.manager.levelText!.text);
        // Brings the total to 2.05 s, just past the light show; the checks at 1.9 s saw the old
        // values.
        g.host.Run(0.15f);
        Assert.Equal(4, g.manager.levelNum);
        Assert.Equal(4, g.rt.Prefs.GetInt("Current Level"));
        Assert.Equal(4 + 9, save.Load<int>("HighestLevel"));
        // A level win never changes the world to open.
        Assert.Equal(1, g.rt.Prefs.GetInt("Current World"));
        Assert.False(save.Load<bool>("CompletedWorld1"));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(10)]   // two-digit world: CompletedLevel108, CompletedWorld10
    public void Finishing_a_world_records_it_and_unlocks_the_first_level_of_the_next(int world)
    {
        // Levels 0 to 7 are marked done beforehand, so winning level 8 is what completes the
        // world.
        var g = StartAt(world, 8, s => { for (int l = 0; l < 8; l++) s.Save("CompletedLevel" + world + l, true); });
        g.Win();
        var save = g.rt.Save;
        Assert.True(save.Load<bool>("CompletedLevel" + world + "8"));
        Assert.True(save.Load<bool>("CompletedWorld" + world));
        Assert.Contains(world, g.rt.Scene.FindObjectOfType<GoogleAchievementsManager>()!.granted);
        g.host.Run(2.05f);
        // World 4 gives 9 + 36 = 45, the running index of world 5's level 0.
        Assert.Equal(9 + 9 * world, save.Load<int>("HighestLevel"));
        // The stored level is 9, one past the last index 8, and the stored world stays on the one
        // just finished.
        Assert.Equal(9, g.rt.Prefs.GetInt("Current Level"));
        Assert.Equal(world, g.rt.Prefs.GetInt("Current World"));
        Assert.True(g.rt.Scene.FindObjectOfType<WorldCompleteManager>()!.IsShowing);
    }

    [Fact]
    public void Completing_world_one_reads_only_world_ones_keys()
    {
        // "CompletedLevel1" + 0..8 must not be confused with the keys of world 10 ("CompletedLevel10" + level).
        var g = StartAt(1, 8, s =>
        {
            for (int l = 0; l < 9; l++) s.Save("CompletedLevel10" + l, true);
            // Starts at 1 to leave level 0 open. World 10's own keys have one more digit,
            // "CompletedLevel100" to "CompletedLevel108".
            for (int l = 1; l < 8; l++) s.Save("CompletedLevel1" + l, true);
        });
        g.Win();
        // World 1's level 0 ("CompletedLevel10") is still open.
        Assert.False(g.rt.Save.Load<bool>("CompletedWorld1"));
        Assert.False(g.rt.Save.Load<bool>("CompletedWorld10"));
    }

    [Fact]
    public void When_the_map_has_no_further_button_the_last_level_is_played_again_instead_of_the_panel()
    {
        // The limit equals the running index of the level being won (0 * 9 + 8), so the next
        // index, 9, lies beyond it.
        var g = StartAt(0, 8, s => s.Save("HighestPossibleLevel", 8));
        g.Win();
        g.host.Run(2.05f);
        Assert.Equal(8, g.manager.levelNum);
        Assert.Equal(8, g.rt.Prefs.GetInt("Current Level"));
        Assert.False(g.manager.newWorldSetUp);
        Assert.False(g.rt.Scene.FindObjectOfType<WorldCompleteManager>()!.IsShowing);
        // The board is in setup again, not waiting behind a panel, because level 8 is being
        // brought in anew.
        Assert.Equal(BoardState.setup, g.manager.boardState);
    }
}
