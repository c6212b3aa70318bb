using Quillmore.Game;
using Quillmore.Game.Harness;


namespace Quillmore.Tests.Stores;

/// <summary>A player's save holding values of the wrong kind: the game still starts, plays and records a win.</summary>
public class BadSaveGameTests
{
    const string Header = "{\"format\":\"quillmore-save\",\"version\":1,\"entries\":{";

    [Theory]
    // A switch stored as a number, the highest level as text, a completed flag as a number, a count far out of range.
    [InlineData("\"DarkMode\":{\"type\":\"int\",\"value\":1}")]
    [InlineData("\"HighestLevel\":{\"type\":\"string\",\"value\":\"3\"}")]
    [InlineData("\"CompletedLevel00\":{\"type\":\"int\",\"value\":0}")]
    [InlineData("\"CompletedWorld0\":{\"type\":\"string\",\"value\":\"no\"}")]
    [InlineData("\"HighestPossibleLevel\":{\"type\":\"int\",\"value\":1000000000000}")]
    [InlineData("\"gameReview\":{\"type\":\"float\",\"value\":0.5}")]
    [InlineData("\"TapToHold\":{\"type\":\"list:X\",\"value\":[]}")]
    [InlineData("\"MusicVolume\":{\"type\":\"string\",\"value\":\"loud\"}")]
    public void The_game_starts_and_a_win_is_recorded(string badEntry)
    {
        using var folder = new StoreFolder();
        File.WriteAllText(folder.File("save.json"),
            Header + badEntry + ",\"CompletedLevel05\":{\"type\":\"bool\",\"value\":true}}}");
        var rt = new GameRuntime(folder.OpenPrefs(), folder.OpenSave(), seed: 0);
        var host = new HeadlessHost(rt);
        var worlds = ContentLoader.LoadWorlds(ContentPaths.DefaultContentDir());
        QuillmoreGame.Install(rt, worlds, new GameOptions { headless = true });

        rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
        host.Run(1f);
        QuillmoreGame.StartGame(rt, 0, 0);
        var session = PlaySession.Attach(host);
        Assert.True(host.RunUntil(() => session.Manager.boardState == BoardState.play, 10f));
        // World 0's first level is won by the plunger alone.
        Assert.Equal("win", session.Launch().result);
        host.Run(4f);

        var reopened = folder.OpenSave(new Notices());
        Assert.True(reopened.Load<bool>("CompletedLevel00"));
        Assert.True(reopened.Load<bool>("CompletedLevel05"));
        Assert.True(reopened.Load<int>("HighestLevel") >= 1);
        Assert.Single(folder.Notices.Messages, m => m.Contains("could not be used"));
    }
}

/// <summary>Store writes are batched: once per frame or screen load, yet the file is current after each.</summary>
public class StoreBatchTests
{
    [Fact]
    public void A_screen_start_that_creates_a_hundred_keys_writes_the_save_once_and_completely()
    {
        using var folder = new StoreFolder();
        var save = folder.OpenSave();
        int writes = 0;
        save.File!.AfterWriteStep = step => { if (step == "renamed") writes++; };
        var rt = new GameRuntime(folder.OpenPrefs(), save, seed: 0);
        var host = new HeadlessHost(rt);
        QuillmoreGame.Install(rt, ContentLoader.LoadWorlds(ContentPaths.DefaultContentDir()), new GameOptions { headless = true });

        // Loaded from outside a frame, as the launcher does: the screen builds and its first frame starts its objects.
        QuillmoreGame.StartGame(rt, 0, 0);
        host.Step(1);

        Assert.InRange(writes, 1, 2);
        var onDisk = folder.OpenSave(new Notices());
        Assert.True(onDisk.Keys.Count() >= 12 * 10, "every completion key is on disk");
        Assert.Equal(save.Keys, onDisk.Keys);

        // Outside a frame a change is on disk at once; inside, at the end of the frame.
        save.Save("HighestLevel", 4);
        Assert.Equal(4, folder.OpenSave(new Notices()).Load<int>("HighestLevel"));
        int before = writes;
        using (rt.BatchStoreWrites())
        {
            for (int i = 0; i < 50; i++) save.Save("HighestLevel", 10 + i);
            Assert.Equal(4, folder.OpenSave(new Notices()).Load<int>("HighestLevel"));
        }
        Assert.Equal(before + 1, writes);
        Assert.Equal(59, folder.OpenSave(new Notices()).Load<int>("HighestLevel"));
    }
}
