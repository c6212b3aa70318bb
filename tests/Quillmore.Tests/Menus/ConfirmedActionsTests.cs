/*
 * Drives the settings actions that ask before they act: clearing progress, unlocking the levels
 * and quitting. They share one question box, and currentAreYouSure holds which action a Yes will
 * carry out. Opening a question sets that mode and closing it returns the mode to quit, so the
 * order of presses decides what Yes does. The tests press the buttons through a MenuFixture, then
 * read the stores, the screen load count and the quit request.
 */
using Quillmore.Game;

namespace Quillmore.Tests.Menus;

public class ConfirmedActionsTests
{
    /// <summary>A store with progress: worlds 0 and 7 finished in part, saved boards, the review answered.</summary>
    static SaveStore Progress()
    {
        var save = SaveStore.InMemory();
        save.Save("CompletedWorld0", true);
        save.Save("CompletedLevel00", true);
        save.Save("CompletedLevel04", true);
        save.Save("CompletedLevel78", true);
        save.Save("HighestLevel", 12);
        save.Save("gameReview", true);
        // The two boards lie on either side of the limit that clearing keeps to: boards of worlds
        // 0 to 5 are removed, so SavedLevel03 goes and SavedLevel75 stays.
        save.Save("SavedLevel03", new List<SavedPiece>());
        save.Save("SavedLevel75", new List<SavedPiece>());
        return save;
    }

    [Fact]
    public void ClearProgressAsksFirstAndNoKeepsEverything()
    {
        var g = new MenuFixture(Progress());
        // The count is taken after the menu has loaded, so a later rise means that the screen was
        // rebuilt. Answering No must not cause one.
        int loads = g.rt.Screens.LoadCount;
        g.Press("settings:clearProgress");
        Assert.True(g.Settings.areyousureOn);
        Assert.True(g.Find("confirm")!.activeSelf);
        Assert.Equal(g.Languages.currentLanguage!.areyousure, ((UIText)g.Find("confirm:question")!).text);
        g.Press("confirm:no");
        Assert.False(g.Settings.areyousureOn);
        // Quit is the idle mode. If the clear mode stayed set after No, a later Yes could erase
        // the progress.
        Assert.Equal(areyousure.quit, g.Settings.currentAreYouSure);
        Assert.True(g.Save.Load<bool>("CompletedLevel00"));
        Assert.Equal(loads, g.rt.Screens.LoadCount);
    }

    [Fact]
    public void ClearProgressYesForgetsEveryWinBoardAndTheReviewAnswer()
    {
        var prefs = PreferencesStore.InMemory();
        prefs.SetInt("Current World", 3);
        prefs.SetInt("Current Level", 5);
        var g = new MenuFixture(Progress(), prefs);
        int loads = g.rt.Screens.LoadCount;
        g.Press("settings:clearProgress");
        g.Press("confirm:yes");
        var save = g.Save;
        // Keys are the world and level numbers written side by side, so world 11 and level 3 read
        // "CompletedLevel113". Levels stop at 8, which keeps the last digit the level and the key
        // unambiguous.
        for (int w = 0; w < 12; w++)
        {
            Assert.False(save.Load<bool>("CompletedWorld" + w));
            for (int l = 0; l < 9; l++)
            {
                Assert.False(save.Load<bool>("CompletedLevel" + w + l));
                if (w <= 5) Assert.False(save.KeyExists("SavedLevel" + w + l));
            }
        }
        // Saved boards of worlds 6 to 11 are not touched.
        Assert.True(save.KeyExists("SavedLevel75"));
        Assert.Equal(0, save.Load<int>("HighestLevel"));
        Assert.False(save.Load<bool>("gameReview"));
        // The world and level to open live in the preferences, a separate store from the save, so
        // clearing has to reset both stores.
        Assert.Equal((0, 0), (prefs.GetInt("Current World"), prefs.GetInt("Current Level")));
        Assert.Equal(loads + 1, g.rt.Screens.LoadCount);          // the screen was rebuilt
        Assert.Equal(QuillmoreGame.LevelSelectScreen, g.rt.Screens.Current);
        Assert.True(save.Load<int>("HighestPossibleLevel") > 0);  // and wrote the map's size again
    }

    [Fact]
    public void UnlockAllRaisesTheHighestLevelAndLeavesStarsAlone()
    {
        var g = new MenuFixture(Progress());
        g.Press("settings:unlockLevels");
        Assert.Equal(areyousure.unlockLevels, g.Settings.currentAreYouSure);
        Assert.Equal(g.Languages.currentLanguage!.areyousure_unlock, ((UIText)g.Find("confirm:question")!).text);
        g.Press("confirm:yes");
        var save = g.Save;
        // Comparing the two stored numbers keeps the test independent of how many levels the map
        // has.
        Assert.Equal(save.Load<int>("HighestPossibleLevel"), save.Load<int>("HighestLevel"));
        // Level 4 was won and level 5 was not. Checking both shows that unlocking neither takes a
        // star away nor hands one out.
        Assert.True(save.Load<bool>("CompletedLevel04"));
        Assert.False(save.Load("CompletedLevel05", false));
        Assert.True(save.KeyExists("SavedLevel03"));
    }

    [Fact]
    public void QuitAsksOnceClosesWhatIsOpenAndYesEndsTheGame()
    {
        var g = new MenuFixture();
        var s = g.Settings;
        // With the language panel open, Quit closes it and does not ask.
        g.Press("settings:languagePanel");
        // An open language panel occupies the same mode field as the questions, which is how Quit
        // can tell that there is something to close first.
        Assert.Equal(areyousure.languagePanel, s.currentAreYouSure);
        s.QuitButton();
        Assert.False(g.Find("settings:languages")!.activeSelf);
        Assert.False(s.areyousureOn);
        // Quit asks; Quit again closes the question; a third asks again.
        s.QuitButton();
        Assert.True(s.areyousureOn);
        Assert.Equal(g.Languages.currentLanguage!.areyousure_quit, s.areyousureText!.text);
        s.QuitButton();
        Assert.False(s.areyousureOn);
        // Closing the question must not count as an answer; the request appears only after Yes.
        Assert.False(g.rt.QuitRequested);
        s.QuitButton();
        g.Press("confirm:yes");
        Assert.True(g.rt.QuitRequested);
    }

    [Fact]
    public void YesAfterClosingAClearQuestionQuitsInsteadOfClearing()
    {
        // Closing any question returns the panel to its idle mode, so the next question is the quit question.
        var g = new MenuFixture(Progress());
        // The clear question sets the clear mode, the first QuitButton closes it and resets the
        // mode, and the second opens the quit question. Yes then quits, and the win in level 0 is
        // still stored.
        g.Press("settings:clearProgress");
        g.Settings.QuitButton();
        g.Settings.QuitButton();
        g.Press("confirm:yes");
        Assert.True(g.rt.QuitRequested);
        Assert.True(g.Save.Load<bool>("CompletedLevel00"));
    }
}
