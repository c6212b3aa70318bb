using System.Text.Json.Nodes;
using Quillmore.Game;
using Quillmore.Game.Generator;
using Quillmore.Game.Harness;
using Quillmore.Tests.Simulation;
using Quillmore.Tests.Stores;

namespace Quillmore.Tests.Generator;

/// <summary>The daily puzzle: the day's request, the streak, the kept file, and the button on the level select.</summary>
[Collection(nameof(DailyClock))]
public sealed class DailyPuzzleTests
{
    // A Monday: its puzzle is easy, so the tests that make one stay quick.
    static readonly DateOnly Monday = new(2027, 1, 4);

    public static TheoryData<DateOnly, Difficulty> Weekdays => new()
    {
        { new DateOnly(2027, 1, 4), Difficulty.easy },
        { new DateOnly(2027, 1, 5), Difficulty.easy },
        { new DateOnly(2027, 1, 6), Difficulty.medium },
        { new DateOnly(2027, 1, 7), Difficulty.medium },
        { new DateOnly(2027, 1, 8), Difficulty.hard },
        { new DateOnly(2027, 1, 9), Difficulty.hard },
        { new DateOnly(2027, 1, 10), Difficulty.expert },
    };

    [Theory]
    [MemberData(nameof(Weekdays))]
    public void TheDifficultyRisesThroughTheWeekAndTheThemeMovesOnEachDay(DateOnly day, Difficulty expected)
    {
        Assert.Equal(expected, DailyPuzzle.DifficultyOn(day));
        Assert.Equal((DailyPuzzle.WorldOn(day) + 1) % WorldKit.Worlds, DailyPuzzle.WorldOn(day.AddDays(1)));
        Assert.NotEqual(DailyPuzzle.SeedOn(day), DailyPuzzle.SeedOn(day.AddDays(1)));
    }

    public static TheoryData<int[], int, int> Streaks => new()
    {
        // Days won (counted from Monday), the day looked from, the streak shown.
        { new[] { 0 }, 0, 1 },
        { new[] { 0, 1, 2 }, 2, 3 },
        // Shown the day after the last win still, gone the day after that.
        { new[] { 0, 1 }, 2, 2 },
        { new[] { 0, 1 }, 3, 0 },
        // A missed day starts again at one; a second win on one day counts once.
        { new[] { 0, 2 }, 2, 1 },
        { new[] { 0, 0, 1 }, 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void WinsMakeAStreakThatAMissedDayEnds(int[] won, int lookedFrom, int streak)
    {
        var save = SaveStore.InMemory();
        foreach (int d in won) DailyPuzzle.RecordWin(save, Monday.AddDays(d));
        Assert.Equal(streak, DailyPuzzle.Streak(save, Monday.AddDays(lookedFrom)));
        Assert.All(won, d => Assert.True(DailyPuzzle.WonOn(save, Monday.AddDays(d))));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"gridSize\": [3, 5], \"cells\": [\"...\"")]
    [InlineData("not json")]
    public void AKeptFileThatIsNotAWholePuzzleIsNotRead(string text) => Assert.Null(DailyPuzzle.Read(text, Monday));

    [Fact]
    public void AKeptPuzzleReadsBackForItsDayOnly()
    {
        string text = DailyPuzzle.Make(SimFixture.Worlds, Monday, null, default);
        var read = DailyPuzzle.Read(text, Monday);
        Assert.NotNull(read);
        Assert.Equal(DailyPuzzle.WorldOn(Monday), read!.Value.theme);
        Assert.Null(DailyPuzzle.Read(text, Monday.AddDays(1)));
        // The same day gives the same puzzle.
        Assert.Equal(text, DailyPuzzle.Make(SimFixture.Worlds, Monday, null, default));
        // A level the loader refuses is no puzzle either, whatever its day says.
        var broken = JsonNode.Parse(text)!.AsObject();
        broken["cells"] = new JsonArray("...");
        Assert.Null(DailyPuzzle.Read(broken.ToJsonString(), Monday));
    }

    static (GameRuntime rt, HeadlessHost host) LevelSelect(StoreFolder dir)
    {
        var rt = new GameRuntime(seed: 0) { Prefs = dir.OpenPrefs(), Save = dir.OpenSave() };
        var host = new HeadlessHost(rt);
        QuillmoreGame.Install(rt, SimFixture.Worlds, new GameOptions { headless = true });
        rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
        host.Run(1f);
        return (rt, host);
    }

    static DailyButton Button(GameRuntime rt) => rt.Scene.FindObjectOfType<DailyButton>() ?? throw new InvalidOperationException("no daily button");

    /// <summary>A kept puzzle won by a bare launch, so the test can win it without placing pieces.</summary>
    static void KeepStraightShot(StoreFolder dir, DateOnly day)
    {
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "levels", "straight-shot.json")))!.AsObject();
        json["daily"] = DailyPuzzle.Name(day);
        json["name"] = DailyPuzzle.Name(day);
        json["generated"] = new JsonObject { ["seed"] = 1, ["world"] = 3, ["difficulty"] = "easy", ["score"] = 10 };
        DailyPuzzle.Keep(Path.Combine(dir.Path, "daily", DailyPuzzle.Name(day) + ".json"), json.ToJsonString());
    }

    [Fact]
    public void AWinRecordsTheDayAndTheStreakOnTheButtonAndLeavesTheWorldsAlone()
    {
        using var clock = new DailyClock(Monday);
        using var dir = new StoreFolder();
        KeepStraightShot(dir, Monday);
        var (rt, host) = LevelSelect(dir);
        rt.Save.Save("HighestLevel", 4);
        var before = rt.Save.Keys.ToDictionary(k => k, k => rt.Save.Load(k, false));
        Assert.Equal("0", Button(rt).button.caption);

        Button(rt).Open();
        var session = PlaySession.Attach(host);
        Assert.True(host.RunUntil(() => rt.Screens.Current == QuillmoreGame.GameScreen && session.Manager.boardState == BoardState.play, 10f));
        Assert.Equal(3, session.Manager.worldNum);
        Assert.Equal(DailyPuzzle.Name(Monday), session.Manager.levelText!.text);
        Assert.Equal("win", session.Launch().result);
        Assert.True(host.RunUntil(() => rt.Screens.Current == QuillmoreGame.LevelSelectScreen, 20f));
        host.Run(0.5f);

        Assert.True(DailyPuzzle.WonOn(rt.Save, Monday));
        Assert.Equal("1", Button(rt).button.caption);
        // The level panel opens, not the players' own levels; the worlds' progress is as it was.
        Assert.False(CustomPlay.TakeOpenCustomPanel(rt));
        Assert.Equal(4, rt.Save.Load<int>("HighestLevel"));
        Assert.All(before.Where(e => e.Key.StartsWith("Completed")), e => Assert.Equal(e.Value, rt.Save.Load(e.Key, false)));
        // The next day the streak still shows, and a win then makes it two.
        clock.Set(Monday.AddDays(1));
        DailyPuzzle.RecordWin(dir.OpenSave(new Notices()), Monday.AddDays(1));
        Assert.Equal(2, DailyPuzzle.Streak(dir.OpenSave(new Notices()), Monday.AddDays(1)));
    }

    [Fact]
    public void TheFirstPressMakesAndKeepsTheDaysPuzzleAndADamagedFileIsMadeAgainWithOneNotice()
    {
        using var clock = new DailyClock(Monday);
        using var dir = new StoreFolder();
        var (rt, host) = LevelSelect(dir);
        string file = Path.Combine(dir.Path, "daily", DailyPuzzle.Name(Monday) + ".json");
        Button(rt).Open();
        Assert.True(host.RunUntil(() => rt.Screens.Current == QuillmoreGame.GameScreen, 10f));
        Assert.True(File.Exists(file));
        string made = File.ReadAllText(file);
        Assert.Equal(DailyPuzzle.Make(SimFixture.Worlds, Monday, null, default) + "\n", made);

        // Damaged on disk: the next press makes the same puzzle again and says so once.
        foreach (var damage in new[] { made[..(made.Length / 2)], "{ broken" })
        {
            rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
            host.Run(1f);
            File.WriteAllText(file, damage);
            Button(rt).Open();
            Assert.True(host.RunUntil(() => rt.Screens.Current == QuillmoreGame.GameScreen, 10f));
            Assert.Equal(made, File.ReadAllText(file));
        }
        string damaged = MenuText.English["dailyDamaged"];
        Assert.Single(rt.Notices.Messages, m => m == damaged);
    }

    [Fact]
    public void InTheWindowThePuzzleIsMadeOnAWorkerThreadWhileTheRingShowsProgress()
    {
        using var clock = new DailyClock(Monday);
        using var dir = new StoreFolder();
        var (rt, host) = LevelSelect(dir);
        var button = Button(rt);
        button.waitForWork = false;
        button.Open();
        Assert.True(button.Busy);
        Assert.All(button.ring, dot => Assert.True(dot.activeSelf));
        // The screen keeps running frames while the work goes on.
        var real = System.Diagnostics.Stopwatch.StartNew();
        while (button.Busy && real.Elapsed.TotalSeconds < 60)
        {
            host.Step(1);
            Thread.Sleep(2);
        }
        Assert.False(button.Busy);
        Assert.True(host.RunUntil(() => rt.Screens.Current == QuillmoreGame.GameScreen, 10f));
    }
    /// <summary>Waits in real time for the worker ahead to finish its days.</summary>
    static void AwaitAhead(DailyAhead ahead)
    {
        var real = System.Diagnostics.Stopwatch.StartNew();
        while (ahead.Running && real.Elapsed.TotalSeconds < 120) Thread.Sleep(20);
        Assert.False(ahead.Running);
    }

    public static TheoryData<string> TodaysFile => new() { "kept", "missing", "damaged" };

    [Theory]
    [MemberData(nameof(TodaysFile))]
    public void TheWorkerAheadMakesTheMissingDaysAndNeverReplacesAKeptOrDamagedFile(string today)
    {
        using var clock = new DailyClock(Monday);
        using var dir = new StoreFolder();
        var tuesday = Monday.AddDays(1);
        string folder = Path.Combine(dir.Path, "daily");
        string mondayFile = Path.Combine(folder, DailyPuzzle.Name(Monday) + ".json"), tuesdayFile = Path.Combine(folder, DailyPuzzle.Name(tuesday) + ".json");
        if (today == "kept") KeepStraightShot(dir, Monday);
        Directory.CreateDirectory(folder);
        if (today == "damaged") File.WriteAllText(mondayFile, "{ broken");
        // A write cut short the last time left its half beside the place: it is never read as the puzzle.
        string tuesdayPuzzle = DailyPuzzle.Make(SimFixture.Worlds, tuesday, null, default) + "\n";
        File.WriteAllText(tuesdayFile + ".tmp", tuesdayPuzzle[..(tuesdayPuzzle.Length / 2)]);
        string? mondayBefore = File.Exists(mondayFile) ? File.ReadAllText(mondayFile) : null;

        var (rt, host) = LevelSelect(dir);
        AwaitAhead(DailyAhead.Start(rt, SimFixture.Worlds, Monday)!);

        Assert.Equal(tuesdayPuzzle, File.ReadAllText(tuesdayFile));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        Assert.Equal(today == "missing" ? DailyPuzzle.Make(SimFixture.Worlds, Monday, null, default) + "\n" : mondayBefore, File.ReadAllText(mondayFile));

        // The button opens today's puzzle only (a damaged one made again, with its notice); the next day's waits for its day.
        Button(rt).Open();
        Assert.True(host.RunUntil(() => rt.Screens.Current == QuillmoreGame.GameScreen, 10f));
        Assert.Equal(DailyPuzzle.Name(Monday), PlaySession.Attach(host).Manager.levelText!.text);
        Assert.Equal(today == "damaged", rt.Notices.Messages.Contains(MenuText.English["dailyDamaged"]));
        Assert.NotNull(DailyPuzzle.Read(File.ReadAllText(mondayFile), Monday));

        clock.Set(tuesday);
        rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
        host.Run(1f);
        var button = Button(rt);
        button.waitForWork = false;
        button.Open();
        Assert.False(button.Busy);
        Assert.True(host.RunUntil(() => rt.Screens.Current == QuillmoreGame.GameScreen, 10f));
        Assert.Equal(DailyPuzzle.Name(tuesday), PlaySession.Attach(host).Manager.levelText!.text);
        Assert.Equal(tuesdayPuzzle, File.ReadAllText(tuesdayFile));
    }

    [Fact]
    public void APressWaitsForThePuzzleTheWorkerIsMakingAndClosingTheGameStopsItWithNothingHalfKept()
    {
        // A Sunday: its expert puzzle takes long enough to press and close while it is being made.
        var sunday = Monday.AddDays(6);
        using var clock = new DailyClock(sunday);
        using var dir = new StoreFolder();
        var (rt, host) = LevelSelect(dir);
        var ahead = DailyAhead.Start(rt, SimFixture.Worlds, sunday)!;
        var real = System.Diagnostics.Stopwatch.StartNew();
        while (ahead.Making(sunday) == null && real.Elapsed.TotalSeconds < 10) Thread.Sleep(5);

        var button = Button(rt);
        button.waitForWork = false;
        button.Open();
        Assert.True(button.JoinedAhead);
        Assert.True(button.Busy);
        host.Step(5);
        Assert.All(button.ring, dot => Assert.True(dot.activeSelf));

        rt.Close();
        Assert.False(ahead.Running);
        host.Step(5);
        Assert.False(button.Busy);
        Assert.Equal(QuillmoreGame.LevelSelectScreen, rt.Screens.Current);
        string folder = Path.Combine(dir.Path, "daily");
        Assert.True(!Directory.Exists(folder) || Directory.GetFiles(folder).Length == 0);
        // A closed game starts no new work.
        Assert.False(DailyAhead.Start(rt, SimFixture.Worlds, sunday)!.Running);
    }
}

/// <summary>Sets the daily puzzle's clock for one test; the tests that use it run one at a time.</summary>
[CollectionDefinition(nameof(DailyClock), DisableParallelization = true)]
public sealed class DailyClock : IDisposable
{
    public DailyClock() { }
    public DailyClock(DateOnly day) => Set(day);
    public void Set(DateOnly day) => DailyPuzzle.Clock = () => day.ToDateTime(new TimeOnly(12, 0), DateTimeKind.Utc);
    public void Dispose() => DailyPuzzle.Clock = () => DateTime.UtcNow;
}
