/*
 * Checks what the next-world button does once the last level of a world (index 8) is won.
 * FinishWorld seeds the save, wins that level and runs the clock until the panel is set up. The
 * tests then press NextWorldButton and run the clock further, because the change of world or
 * screen comes with a delay. The manager and the stored prefs count worlds and levels from zero,
 * while the label counts from one.
 */
using Quillmore.Game;
using Quillmore.Tests.Board;

namespace Quillmore.Tests.AuditBoard;

/// <summary>The world-complete panel's next-world button: demo limit, rating prompt, the last regular worlds.</summary>
public class NextWorldAuditTests
{
    /// <summary>
    /// The review argument has three states: true or false stores that answer, null deletes the key
    /// so that no answer exists. The saves come after EnsureProgressKeys so that they have the last
    /// word over what it wrote.
    /// </summary>
    static BoardFixture.Game FinishWorld(int world, bool demo = false, bool? review = null)
    {
        var g = BoardFixture.Start(BoardFixture.Worlds(), world, 8, new GameOptions { headless = true, isDemoBuild = demo }, rt =>
        {
            QuillmoreGame.EnsureProgressKeys(rt, BoardFixture.Worlds());
            rt.Save.Save("HighestPossibleLevel", 99);
            if (review is { } r) rt.Save.Save("gameReview", r); else rt.Save.DeleteKey("gameReview");
        });
        g.Win();
        g.host.Run(2.05f);
        Assert.True(g.manager.newWorldSetUp);
        return g;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void Once_the_player_agreed_to_review_worlds_two_and_five_move_straight_on(int world)
    {
        var g = FinishWorld(world, review: true);
        g.manager.NextWorldButton();
        Assert.False(g.rt.Scene.FindObjectOfType<GoogleRatingManager>()!.shown);
        g.host.Run(0.65f);
        Assert.Equal(world + 1, g.manager.worldNum);
        Assert.Equal(world + 1, g.rt.Prefs.GetInt("Current World"));
        Assert.Equal(0, g.rt.Prefs.GetInt("Current Level"));
        // Finishing world 2 gives worldNum 3, shown as "4 - 1".
        Assert.Equal((world + 2) + " - 1", g.manager.levelText!.text);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Other_worlds_never_ask_for_a_review(int world)
    {
        var g = FinishWorld(world);
        g.manager.NextWorldButton();
        Assert.False(g.rt.Scene.FindObjectOfType<GoogleRatingManager>()!.shown);
        Assert.False(g.rt.Save.Load<bool>("gameReview"));
        g.host.Run(0.65f);
        Assert.Equal(world + 1, g.manager.worldNum);
    }

    [Fact]
    public void World_nine_still_leads_on_to_world_ten()
    {
        var g = FinishWorld(9, review: true);
        g.manager.NextWorldButton();
        g.host.Run(0.65f);
        Assert.Equal(10, g.manager.worldNum);
        Assert.Equal("11 - 1", g.manager.levelText!.text);
        Assert.Same(g.worlds[10].levels[0], g.builder.currentLevel);
        g.UntilPlay();
        Assert.Equal("Game", g.rt.Screens.Current);
    }

    [Fact]
    public void A_demo_build_after_world_two_returns_without_asking_for_a_review()
    {
        var g = FinishWorld(2, demo: true);
        g.manager.NextWorldButton();
        Assert.False(g.rt.Scene.FindObjectOfType<GoogleRatingManager>()!.shown);
        // FinishWorld deleted the key, so its absence shows that the button press stored no
        // answer, not even false.
        Assert.False(g.rt.Save.KeyExists("gameReview"));
        g.host.Run(1.55f);
        Assert.Equal("LevelSelect", g.rt.Screens.Current);
        Assert.Equal(2, g.rt.Prefs.GetInt("Current World"));
    }
}
