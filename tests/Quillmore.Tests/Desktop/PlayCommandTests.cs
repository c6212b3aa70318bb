/*
 * Drives the play command inside the test process, with string writers in place of the console,
 * and judges it by exit code, JSON report and error text. Two tests parse the report of a playable
 * level, one shipped and one from a fixture file. The others give a level that is malformed or
 * absent and expect exit code 2 with a message that names the problem.
 */
using System.Text.Json;
using Quillmore.Desktop.Cli;

namespace Quillmore.Tests.Desktop;

/// <summary><c>quillmore play</c> without moves: the level built headless, the slide-in over, the final state reported.</summary>
public sealed class PlayCommandTests
{
    static (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = QuillmoreCommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Resolved from the test's output folder, so the working directory does not matter.
    /// </summary>
    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "levels", name);

    [Fact]
    public void AShippedLevelReportsItsBoardAfterTheSlideIn()
    {
        var (code, output, error) = Run("play", "--level", "0-1");
        // The command's error text is the assertion's message, so a failure shows what the command
        // said.
        Assert.True(code == 0, error);
        using var doc = JsonDocument.Parse(output);
        var root = doc.RootElement;
        Assert.Equal("0-1", root.GetProperty("level").GetString());
        // No moves were passed, so there is nothing to list as steps or runs.
        Assert.Equal(0, root.GetProperty("steps").GetArrayLength());
        Assert.Equal(0, root.GetProperty("runs").GetArrayLength());
        var final = root.GetProperty("final");
        Assert.Equal("play", final.GetProperty("boardState").GetString());
        Assert.Equal(0, final.GetProperty("undoDepth").GetInt32());

        var world0 = ContentLoader.LoadWorlds(ContentPaths.DefaultContentDir())[0];
        // Level numbers count from zero: the 1 in "0-1" picks the second entry.
        var level = world0.levels[1];
        var objects = final.GetProperty("objects").EnumerateArray().ToList();
        Assert.Equal(level.interactablesArray.Length, objects.Count);
        // Ordered by x, then y.
        var cells = objects.Select(o => (o.GetProperty("at")[0].GetInt32(), o.GetProperty("at")[1].GetInt32())).ToList();
        // The list is compared with a sorted copy of itself, so (0, 4) must come before (1, 0).
        Assert.Equal(cells.OrderBy(c => c.Item1).ThenBy(c => c.Item2).ToList(), cells);
        // Goal toggles unlit keep the goal shut: goal count and goal state agree.
        int toggles = objects.Count(o => o.GetProperty("type").GetString() == "goalToggle");
        // Nothing has moved yet, so each toggle still counts: two toggles mean a goal count of 2
        // and a shut goal, none means 0 and an open one.
        Assert.Equal(toggles, final.GetProperty("goalCount").GetInt32());
        Assert.Equal(toggles == 0, final.GetProperty("goalOpen").GetBoolean());
        Assert.All(objects, o => Assert.False(o.GetProperty("onPiece").GetBoolean()));
    }

    [Fact]
    public void ALevelFileIsPlayedInTheThemeOfItsWorld()
    {
        var (code, output, error) = Run("play", "--level", Fixture("straight-shot.json"), "--trace");
        Assert.True(code == 0, error);
        using var doc = JsonDocument.Parse(output);
        var final = doc.RootElement.GetProperty("final");
        Assert.Equal("play", final.GetProperty("boardState").GetString());
        // Single both checks that the goal is the only object and returns it.
        var goal = Assert.Single(final.GetProperty("objects").EnumerateArray());
        Assert.Equal("goal", goal.GetProperty("type").GetString());
        Assert.Equal(new[] { 1, 4 }, goal.GetProperty("at").EnumerateArray().Select(e => e.GetInt32()));
        Assert.True(final.GetProperty("goalOpen").GetBoolean(), "with no goal toggle the goal opens");
        // The trace names the board-state changes of the slide-in.
        var events = doc.RootElement.GetProperty("events").EnumerateArray().ToList();
        Assert.Contains(events, e => e.GetProperty("kind").GetString() == "state" && e.GetProperty("name").GetString() == "play");
    }

    [Fact]
    public void ABadLevelFileExitsWithTwoNamingTheFile()
    {
        // The Guid keeps concurrent test runs from writing to the same file.
        var path = Path.Combine(Path.GetTempPath(), $"quillmore-bad-{Guid.NewGuid():N}.json");
        // This is valid JSON, so the refusal must come from the content, where cells is a bare
        // number, and not from the syntax.
        File.WriteAllText(path, "{ \"gridSize\": [3, 5], \"cells\": 7 }");
        try
        {
            var (code, output, error) = Run("play", "--level", path);
            Assert.Equal(2, code);
            Assert.Contains(Path.GetFileName(path), error);
            // Nothing may reach standard output on failure, so a consumer of the JSON is not
            // handed part of a report.
            Assert.Equal("", output);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The first row names a level missing from a world that exists, the second a world that does
    /// not; each has its own message.
    /// </summary>
    [Theory]
    [InlineData("0-99", "no level 99")]
    [InlineData("42-0", "no world 42")]
    public void AShippedLevelThatDoesNotExistExitsWithTwo(string level, string message)
    {
        var (code, _, error) = Run("play", "--level", level);
        Assert.Equal(2, code);
        Assert.Contains(message, error);
    }

    [Fact]
    public void AMissingLevelFileExitsWithTwo()
    {
        var (code, _, error) = Run("play", "--level", "/no/such/level.json");
        Assert.Equal(2, code);
        Assert.Contains("level.json", error);
    }
}
