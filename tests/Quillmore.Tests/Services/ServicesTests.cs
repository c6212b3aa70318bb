/*
 * Checks how the game uses its services around the end of a world: sign-in, achievements and the
 * rating prompt. Tests start from AtLastLevelOf, which opens a game on a world's last level, and
 * the prompt tests go on through FinishWorld, which wins, moves on and returns the rating manager.
 * The waits between calls matter, because the prompt and the change of world play out over host
 * time. A second game within a test gets its history through the save.
 */
using Quillmore.Game;
using Quillmore.Tests.Board;

namespace Quillmore.Tests.Services;

public class ServicesTests
{
    /// <summary>
    /// Worlds and levels count from zero: level 8 is the last, and the loop marks 0 to 7 as
    /// completed, so only the test's own win is missing.
    /// </summary>
    static BoardFixture.Game AtLastLevelOf(int world, System.Action<GameRuntime>? more = null)
        => BoardFixture.Start(BoardFixture.Worlds(), world, 8, before: rt =>
        {
            QuillmoreGame.EnsureProgressKeys(rt, BoardFixture.Worlds());
            rt.Save.Save("HighestPossibleLevel", 99);
            for (int l = 0; l < 8; l++) rt.Save.Save("CompletedLevel" + world + l, true);
            // Runs after the common keys are written, so a test's own values win over them.
            more?.Invoke(rt);
        });

    /// <summary>Wins the world's last level and presses the next-world button once the panel is up.</summary>
    static GoogleRatingManager FinishWorld(BoardFixture.Game g)
    {
        g.Win();
        g.host.Run(2.05f);
        g.manager.NextWorldButton();
        g.host.Run(0.2f);
        return g.rt.Scene.FindObjectOfType<GoogleRatingManager>()!;
    }

    [Fact]
    public void SignInSucceedsAtScreenStartAndAFinishedWorldKeepsItsAchievementInTheSaveStore()
    {
        var g = AtLastLevelOf(4);
        g.host.Step();
        var client = Assert.IsType<LocalGameServices>(PlayerConfigurationManager.Find(g.rt)!.gameServices);
        Assert.True(client.signedIn && client.active);
        Assert.Same(ClientConfiguration.Default, g.rt.Scene.FindObjectOfType<GPGSManager>()!.ClientConfiguration);
        // Only the win happens here, without the next-world button, so the achievement has to be
        // granted by the win itself.
        g.Win();
        Assert.True(g.rt.Save.Load<bool>(LocalGameServices.Key(GPGSIds.achievement_cake_it_to_the_limit)));
        Assert.True(client.IsUnlocked(GPGSIds.ByWorld[4]));
        Assert.False(client.IsUnlocked(GPGSIds.ByWorld[3]));
    }

    /// <summary>
    /// Only whole numbers from 0 to 11 name a world: 12 is one past the end, 2.5 lies between two
    /// worlds, and NaN equals nothing. An expected value of -1 matches no index, so the loop then
    /// requires all twelve keys to be unset.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(11f, 11)]
    [InlineData(12f, -1)]
    [InlineData(2.5f, -1)]
    [InlineData(-1f, -1)]
    [InlineData(float.NaN, -1)]
    public void GrantAchievementTakesExactlyTheTwelveWorldNumbers(float worldNum, int unlocked)
    {
        var g = AtLastLevelOf(0);
        g.rt.Scene.FindObjectOfType<GoogleAchievementsManager>()!.GrantAchievement(worldNum);
        for (int w = 0; w < 12; w++)
            Assert.Equal(w == unlocked, g.rt.Save.Load(LocalGameServices.Key(GPGSIds.ByWorld[w]), false));
    }

    [Fact]
    public void AchievementIdsAreEighteenCharactersAndDistinct()
    {
        // The save key is built from the id, so two worlds sharing one would unlock together.
        Assert.All(GPGSIds.ByWorld, id => Assert.Equal(18, id.Length));
        Assert.Equal(12, GPGSIds.ByWorld.Distinct().Count());
    }

    [Fact]
    public void DecliningAfterWorldTwoOffersThePromptAgainAfterWorldFive()
    {
        var g = AtLastLevelOf(2);
        var prompt = FinishWorld(g);
        Assert.True(prompt.IsShowing);
        prompt.laterButton!.Click();
        Assert.False(g.rt.Save.Load<bool>("gameReview"));
        g.host.Run(1f);
        Assert.Equal(3, g.manager.worldNum);
        g.host.Run(1.5f);
        Assert.False(prompt.IsShowing);

        // The stored false stands for a player who declined earlier.
        var later = AtLastLevelOf(5, rt => rt.Save.Save("gameReview", false));
        Assert.True(FinishWorld(later).IsShowing);
    }

    [Fact]
    public void RatingRecordsTheAnswerThanksThePlayerThenSetsUpTheNextWorldAndIsNeverOfferedAgain()
    {
        var g = AtLastLevelOf(2);
        var prompt = FinishWorld(g);
        prompt.rateButton!.Click();
        Assert.True(g.rt.Save.Load<bool>("gameReview"));
        // Three frames are enough for the review to go through and the thanks to appear, but not
        // for the world to change.
        g.host.Step(3);
        Assert.True(prompt.thanksText!.activeInHierarchy);
        Assert.Equal(g.rt.Scene.FindObjectOfType<LanguageManager>()!.currentLanguage!.thanksForRating, prompt.thanksText.text);
        Assert.Equal(2, g.manager.worldNum);   // the thanks stay on screen first
        g.host.Run(prompt.thanksSeconds + 0.5f);
        Assert.Equal(3, g.manager.worldNum);

        var later = AtLastLevelOf(5, rt => rt.Save.Save("gameReview", true));
        var again = FinishWorld(later);
        Assert.False(again.shown);
        later.host.Run(1f);
        Assert.Equal(6, later.manager.worldNum);
    }

    sealed class FailingReviews : IReviewFacility
    {
        /// <summary>
        /// True fails the request itself; false lets it complete with a dummy token, so the failure
        /// comes from the launch instead.
        /// </summary>
        public bool failRequest = true;
        public ReviewRequest RequestReviewFlow() { var r = new ReviewRequest(); if (failRequest) r.Fail(); else r.Complete(new object()); return r; }
        public ReviewRequest LaunchReviewFlow(object token) { var r = new ReviewRequest(); r.Fail(); return r; }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFailedReviewRequestOrLaunchLeavesThePromptUpForLater(bool failRequest)
    {
        var g = AtLastLevelOf(5);
        // Swapped in before the world is finished, so the rate button already meets the failing
        // facility.
        PlayerConfigurationManager.Find(g.rt)!.reviewFacility = new FailingReviews { failRequest = failRequest };
        var prompt = FinishWorld(g);
        prompt.rateButton!.Click();
        g.host.Run(3f);
        // A failure must not move the game on: the world changes only once the later button is
        // clicked.
        Assert.Equal(5, g.manager.worldNum);
        Assert.True(prompt.IsShowing);
        Assert.False(prompt.thanksText!.activeInHierarchy);
        prompt.laterButton!.Click();
        g.host.Run(1f);
        Assert.Equal(6, g.manager.worldNum);
    }
}
