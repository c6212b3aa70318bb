using System.Globalization;
using System.Text.Json.Nodes;

namespace Quillmore.Game.Generator;

/// <summary>
/// The puzzle of the day: generated from the date (its seed), with the difficulty of its weekday (easy on
/// Monday and Tuesday, medium Wednesday and Thursday, hard Friday and Saturday, expert on Sunday) and the
/// theme and mechanisms of a world that moves on by one each day. Every player gets the same puzzle on the
/// same day and version of the game; once made it is kept in the data folder (daily/YYYY-MM-DD.json), so an
/// update of the game never changes a day's puzzle. Days are counted in UTC, so the day is the same
/// everywhere.
/// </summary>
public static class DailyPuzzle
{
    /// <summary>The clock the day is read from (the tests set their own).</summary>
    public static Func<DateTime> Clock { get; set; } = () => DateTime.UtcNow;

    public static DateOnly Today => DateOnly.FromDateTime(Clock().ToUniversalTime());

    public static Difficulty DifficultyOn(DateOnly day) => day.DayOfWeek switch
    {
        DayOfWeek.Monday or DayOfWeek.Tuesday => Difficulty.easy,
        DayOfWeek.Wednesday or DayOfWeek.Thursday => Difficulty.medium,
        DayOfWeek.Friday or DayOfWeek.Saturday => Difficulty.hard,
        _ => Difficulty.expert,
    };

    /// <summary>The world whose theme and mechanisms the day's puzzle has: one further each day, round all twelve.</summary>
    public static int WorldOn(DateOnly day) => day.DayNumber % WorldKit.Worlds;

    /// <summary>The day as a number, yyyymmdd.</summary>
    public static long SeedOn(DateOnly day) => day.Year * 10000L + day.Month * 100 + day.Day;

    public static string Name(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The folder the days' puzzles are kept in; null when the game keeps its stores in memory.</summary>
    public static string? Folder(GameRuntime rt) => rt.Save.Folder is { } f ? Path.Combine(f, "daily") : null;

    public static string? FileOf(GameRuntime rt, DateOnly day) => Folder(rt) is { } f ? Path.Combine(f, Name(day) + ".json") : null;

    /// <summary>Generates the day's puzzle (on the caller's thread) and returns its file text.</summary>
    public static string Make(World[] worlds, DateOnly day, Action<double>? progress, CancellationToken cancel)
    {
        var puzzle = PuzzleGenerator.Generate(worlds, WorldOn(day), DifficultyOn(day), SeedOn(day), new GenerateOptions
        {
            // The day's puzzle must come for everyone: the time only bounds the wait, never the level made.
            budgetSeconds = 600,
            expectedSeconds = DifficultyOn(day) == Difficulty.expert ? 20 : 4,
            progress = progress,
            cancel = cancel,
        });
        var json = puzzle.level;
        json["name"] = Name(day);
        json["theme"] = puzzle.world;
        json["daily"] = Name(day);
        return BoardSketch.Write(json);
    }

    /// <summary>A kept puzzle read back: the level and its theme; null when the text is not a whole puzzle of that day.</summary>
    public static (Level level, int theme)? Read(string text, DateOnly day)
    {
        try
        {
            var node = JsonNode.Parse(text) as JsonObject;
            if (node?["daily"]?.GetValue<string>() != Name(day)) return null;
            int theme = node["generated"]!["world"]!.GetValue<int>();
            if (theme < 0 || theme >= WorldKit.Worlds) return null;
            var level = ContentLoader.LoadLevelText(text, Name(day) + ".json");
            return (level, theme);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or ContentException or InvalidOperationException or FormatException or NullReferenceException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Writes a day's puzzle beside its place and moves it there whole, so a cut-short write never leaves half a file.</summary>
    public static void Keep(string file, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        string temp = file + ".tmp";
        File.WriteAllText(temp, text + "\n");
        File.Move(temp, file, overwrite: true);
    }

    /// <summary>
    /// Keeps a day's puzzle unless a whole puzzle of that day is kept already (made by another hand meanwhile):
    /// a kept puzzle is never replaced, a damaged file is.
    /// </summary>
    public static void KeepUnlessKept(string file, string text, DateOnly day)
    {
        try
        {
            if (File.Exists(file) && Read(File.ReadAllText(file), day) != null) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        Keep(file, text);
    }

    // ---- wins and the streak ----

    const string LastWinKey = "DailyLastWin", StreakKey = "DailyStreak";
    static string WonKey(DateOnly day) => "DailyWon" + Name(day);

    public static bool WonOn(SaveStore save, DateOnly day) => save.Load(WonKey(day), false);

    /// <summary>
    /// Records a win of the day's puzzle: the day, and the streak (one more when the last win was the day
    /// before, else one). A second win on the same day changes nothing. The worlds' progress is not touched.
    /// </summary>
    public static void RecordWin(SaveStore save, DateOnly day)
    {
        if (WonOn(save, day)) return;
        var last = LastWin(save);
        int streak = last == day.AddDays(-1) ? save.Load(StreakKey, 0) + 1 : 1;
        using var batch = save.BatchWrites();
        save.Save(WonKey(day), true);
        save.Save(StreakKey, streak);
        save.Save(LastWinKey, Name(day));
    }

    static DateOnly? LastWin(SaveStore save) =>
        DateOnly.TryParseExact(save.Load(LastWinKey, ""), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;

    /// <summary>The streak as it stands on <paramref name="today"/>: kept while the last win was today or yesterday, else none.</summary>
    public static int Streak(SaveStore save, DateOnly today)
    {
        var last = LastWin(save);
        return last == today || last == today.AddDays(-1) ? save.Load(StreakKey, 0) : 0;
    }
}
