/*
 * Runs a fixture level as a custom play on a headless game and checks where the game goes next and
 * what it stores. Game builds a runtime whose prefs and save live in a temporary folder, attaches
 * a host and installs the game. Each test then calls CustomPlay.Start before PlaySession.Attach,
 * and lets the host run until the board reaches the play state. From there it launches or leaves,
 * and waits for the return screen before reading the stores.
 */
using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Tests.Simulation;
using Quillmore.Tests.Stores;

namespace Quillmore.Tests.Custom;

/// <summary>A player's level on the real game screen: its look, its win, and what the win leaves alone.</summary>
public class CustomPlayTests
{
    static Level Straight() => ContentLoader.LoadLevelFile(Path.Combine(AppContext.BaseDirectory, "Fixtures", "levels", "straight-shot.json"));

    /// <summary>
    /// The stores are opened in the caller's folder, so that folder has to outlive the returned
    /// runtime. Prefs and Save are in place before Install runs.
    /// </summary>
    static (GameRuntime rt, HeadlessHost host) Game(StoreFolder dir)
    {
        var rt = new GameRuntime(seed: 0) { Prefs = dir.OpenPrefs(), Save = dir.OpenSave() };
        var host = new HeadlessHost(rt);
        QuillmoreGame.Install(rt, SimFixture.Worlds, new GameOptions { headless = true });
        return (rt, host);
    }

    [Fact]
    public void A_won_custom_level_is_recorded_by_content_and_leads_back_without_touching_the_worlds_progress()
    {
        using var dir = new StoreFolder();
        var (rt, host) = Game(dir);
        // Known progress is planted before the play starts, so the assertions at the end can tell
        // kept values from defaults. World 2 also differs from theme 6, so a play that wrote its
        // theme as the current world would show.
        rt.Save.Save("HighestLevel", 4);
        rt.Prefs.SetInt("Current World", 2);
        rt.Prefs.SetInt("Current Level", 3);
        var level = Straight();
        level.name = "Long Shot";
        var request = CustomPlay.Start(rt, level, theme: 6, stem: "long-shot", QuillmoreGame.LevelSelectScreen, recordWin: true);
        var session = PlaySession.Attach(host);
        Assert.True(host.RunUntil(() => session.Manager.boardState == BoardState.play, 10f));
        Assert.Equal(6, session.Manager.worldNum);
        Assert.Same(SimFixture.Worlds[6].sfxSet, session.Manager.GetCurrentWorld().sfxSet);
        Assert.Equal("Long Shot", session.Manager.levelText!.text);

        Assert.Equal("win", session.Launch().result);
        Assert.True(request.Won);
        Assert.True(host.RunUntil(() => rt.Screens.Current == QuillmoreGame.LevelSelectScreen, 20f));
        // Straight() loads the fixture afresh, without the name "Long Shot", yet finds the win:
        // the record follows the puzzle's content and ignores its label.
        Assert.True(CustomLevels.IsWon(rt.Save, Straight()));
        Assert.Null(CustomPlay.Current(rt));
        // Nothing of the shipped worlds moved: no level completed, the highest level and the place on the map kept.
        Assert.Equal(4, rt.Save.Load<int>("HighestLevel"));
        Assert.Equal((2, 3), (rt.Prefs.GetInt("Current World"), rt.Prefs.GetInt("Current Level")));
        // A key may be present and hold false, so the value is looked at as well as the name.
        Assert.DoesNotContain(rt.Save.Keys, k => k.StartsWith("CompletedLevel") && rt.Save.Load(k, false));
        Assert.DoesNotContain(rt.Save.Keys, k => k.StartsWith("CompletedWorld") && rt.Save.Load(k, false));
        // The win is on disk, as every store write is.
        Assert.True(CustomLevels.IsWon(dir.OpenSave(new Notices()), Straight()));
    }

    [Fact]
    public void A_test_play_records_nothing_and_goes_back_to_the_screen_it_came_from()
    {
        using var dir = new StoreFolder();
        var (rt, host) = Game(dir);
        rt.Screens.Register("Elsewhere", _ => { });
        // With recordWin false the request still reports Won, while the save holds no win for this
        // content. The two answers are separate.
        var request = CustomPlay.Start(rt, Straight(), theme: 0, stem: null, "Elsewhere", recordWin: false);
        var session = PlaySession.Attach(host);
        Assert.True(host.RunUntil(() => session.Manager.boardState == BoardState.play, 10f));
        Assert.Equal("win", session.Launch().result);
        Assert.True(host.RunUntil(() => rt.Screens.Current == "Elsewhere", 20f));
        Assert.True(request.Won);
        Assert.False(CustomLevels.IsWon(rt.Save, Straight()));
    }

    [Fact]
    public void Home_from_a_custom_level_opens_the_custom_panel_next()
    {
        using var dir = new StoreFolder();
        var (rt, host) = Game(dir);
        CustomPlay.Start(rt, Straight(), theme: 11, stem: "x", QuillmoreGame.LevelSelectScreen, recordWin: true);
        var session = PlaySession.Attach(host);
        Assert.True(host.RunUntil(() => session.Manager.boardState == BoardState.play, 10f));
        session.Manager.MainMenu();
        Assert.True(host.RunUntil(() => rt.Screens.Current == QuillmoreGame.LevelSelectScreen, 10f));
        Assert.False(CustomLevels.IsWon(rt.Save, Straight()));
        // The screen's name changes before the panel is looked for, so the host runs one more
        // second to let the screen settle.
        host.Run(1f);
        var panel = Quillmore.Game.Harness.ScreenReadout.Find(rt, "panel:custom");
        Assert.True(panel != null && Quillmore.Game.Harness.ScreenReadout.IsVisible(panel));
        Assert.False(Quillmore.Game.Harness.ScreenReadout.IsVisible(Quillmore.Game.Harness.ScreenReadout.Find(rt, "map")!));
    }
}
