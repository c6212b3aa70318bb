/*
 * Runs the command line in process and judges it by exit code, standard output and standard error.
 * Each test passes arguments through Run, then checks the printed text or JSON, or reads back the
 * files the command left in a temporary StoreFolder. Exit code 0 stands for success, 2 for input
 * the command refuses and 1 for a decoded file that cannot be written. The last tests also call
 * ContentLoader and LevelVerifier directly, to show that levels with a name, theme and author pass
 * through the world code as well.
 */
using System.Text.Json;
using Quillmore.Desktop.Cli;
using Quillmore.Game;
using Quillmore.Game.Solver;
using Quillmore.Tests.Stores;

namespace Quillmore.Tests.Custom;

/// <summary>The commands around players' levels: code, play --custom, and solve and verify on files with a player's fields.</summary>
public class CustomCommandTests
{
    /// <summary>
    /// Joins the parts onto the Fixtures folder beside the test binaries, so the result does not
    /// depend on the current directory.
    /// </summary>
    static string Fixture(params string[] parts) => Path.Combine(new[] { AppContext.BaseDirectory, "Fixtures" }.Concat(parts).ToArray());

    /// <summary>
    /// Fresh writers are made for each call, so the returned texts belong to one run and a second
    /// Run in the same test starts empty.
    /// </summary>
    static (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = QuillmoreCommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Code_prints_a_files_code_and_decode_gives_the_level_back()
    {
        using var dir = new StoreFolder();
        var (code, output, error) = Run("code", Fixture("custom", "corner.json"));
        Assert.True(code == 0, error);
        var levelCode = output.Trim();
        // The pattern allows only the prefix and URL-safe base64 characters, with no padding and
        // no inner line break, so the code survives being pasted as one word.
        Assert.Matches("^QM1-[A-Za-z0-9_-]+$", levelCode);

        var (decoded, json, _) = Run("code", "--decode", levelCode);
        Assert.Equal(0, decoded);
        var original = ContentLoader.LoadLevelFile(Fixture("custom", "corner.json"));
        // The expected text is written without hints, so the decoded JSON has to come back without
        // them too.
        Assert.Equal(LevelWriter.ToJson(original, withHints: false), json.Trim());

        var outFile = dir.File("back.json");
        Assert.Equal(0, Run("code", "--decode", levelCode, "--out", outFile).code);
        var back = ContentLoader.LoadLevelFile(outFile);
        Assert.Equal(("Round the corner", 5), (back.name, back.ThemeOrDefault));
        // With --out the folder must hold the named file and nothing else, which also rules out a
        // leftover temporary file.
        Assert.Equal(new[] { "back.json" }, dir.Names());
    }

    [Fact]
    public void Code_refuses_what_it_cannot_use_with_exit_two_and_one_line()
    {
        using var dir = new StoreFolder();
        var broken = dir.File("broken.json");
        // Valid JSON with five rows of three cells, matching the grid size, so the missing start
        // cell is what the loader has to complain about.
        File.WriteAllText(broken, "{\"gridSize\":[3,5],\"cells\":[\"...\",\"...\",\"...\",\"...\",\"...\"]}");
        var good = File.ReadAllText(Fixture("codes", "stored.code")).Trim();
        // Each case pairs arguments with a piece of the expected message. The over-long code is
        // the four characters of the prefix plus MaxCodeLength letters, so it exceeds the maximum
        // by four.
        var cases = new (string[] args, string says)[]
        {
            (new[] { "code" }, "wants a level FILE"),
            (new[] { "code", broken, "--decode", good }, "not both"),
            (new[] { "code", broken, "--out", dir.File("x.json") }, "--out goes with --decode"),
            (new[] { "code", broken }, "no start cell"),
            (new[] { "code", dir.File("missing.json") }, "cannot be read"),
            (new[] { "code", "--decode", "QM1-" + new string('A', LevelCode.MaxCodeLength) }, "16,384"),
            (new[] { "code", "--decode", File.ReadAllText(Fixture("codes", "bomb.code")).Trim() }, "more than 1 MiB"),
            (new[] { "code", "--decode", "QM1-not*base64" }, "not in a code's alphabet"),
            (new[] { "code", "--decode", good, "--out", dir.Path }, "not the folder"),
        };
        foreach (var (args, says) in cases)
        {
            var (code, output, error) = Run(args);
            Assert.True(code == 2, string.Join(" ", args) + ": " + code);
            Assert.Equal("", output);
            Assert.Contains(says, error);
            // TrimEnd drops the closing line break first; after that a single piece means the
            // message was one line.
            Assert.Single(error.TrimEnd().Split('\n'));
        }
        // The case with --out but no --decode names x.json; its absence here shows that a refused
        // command writes nothing.
        Assert.Equal(new[] { "broken.json" }, dir.Names());

        // A file that cannot be written fails the command (exit 1) and leaves nothing behind.
        var (failed, _, why) = Run("code", "--decode", good, "--out", Path.Combine(dir.Path, "no such folder", "x.json"));
        // The code itself is good and only the target folder is absent, so this is a failure while
        // working (1) and not a refused argument (2).
        Assert.Equal(1, failed);
        Assert.Contains("could not be written", why);
        Assert.Equal(new[] { "broken.json" }, dir.Names());
    }

    [Fact]
    public void Play_custom_plays_the_folders_file_in_its_theme_and_records_its_win_by_content()
    {
        using var dir = new StoreFolder();
        var levels = new CustomLevels(dir.Path);
        // File.Copy does not create folders, so the levels folder has to exist before the fixture
        // goes in.
        Directory.CreateDirectory(levels.Folder);
        File.Copy(Fixture("custom", "corner.json"), levels.PathOf("corner"));

        var (code, output, error) = Run("play", "--data", dir.Path, "--custom", "corner", "--moves", Fixture("custom", "corner-moves.json"));
        Assert.True(code == 0, error);
        using var report = JsonDocument.Parse(output);
        Assert.Equal("custom:corner", report.RootElement.GetProperty("level").GetString());
        Assert.Equal("win", report.RootElement.GetProperty("runs")[0].GetProperty("result").GetString());

        var save = dir.OpenSave(new Notices());
        // The save is opened afresh from disk and asked about the level as read from its file, so
        // this passes only if the command stored the win.
        Assert.True(CustomLevels.IsWon(save, levels.Read("corner").Level!));
        // A key that exists but holds false is allowed; only a campaign level marked as completed
        // would fail.
        Assert.DoesNotContain(save.Keys, k => k.StartsWith("CompletedLevel") && save.Load(k, false));
        // The key may be absent or zero. A custom win must not raise the campaign's progress.
        Assert.False(save.KeyExists("HighestLevel") && save.Load("HighestLevel", 0) > 0);

        // Leaves out the cells, so the name is found and the loader refuses the content. With the
        // absent file and the path that climbs out of the folder, three different refusals share
        // exit code 2.
        File.WriteAllText(levels.PathOf("broken"), "{ \"gridSize\": [3, 5] }");
        foreach (var (stem, says) in new[] { ("broken", "field cells: missing"), ("missing", "no such custom level"), ("../corner", "--custom wants the name") })
        {
            var (bad, _, why) = Run("play", "--data", dir.Path, "--custom", stem);
            Assert.Equal(2, bad);
            Assert.Contains(says, why);
        }
        // A custom level and a campaign level cannot be asked for together, even when both
        // arguments would be fine alone.
        Assert.Equal(2, Run("play", "--data", dir.Path, "--custom", "corner", "--level", "0-0").code);
    }

    [Fact]
    public void Solve_and_the_verifier_take_a_players_file_with_its_fields()
    {
        var (code, output, error) = Run("solve", "--level", Fixture("custom", "corner.json"), "--json");
        Assert.True(code == 0, error);
        using var report = JsonDocument.Parse(output);
        Assert.Equal(1, report.RootElement.GetProperty("count").GetInt32());
        // The count alone could come from a search that stopped early; proven is checked beside
        // it.
        Assert.True(report.RootElement.GetProperty("proven").GetBoolean());

        // The verifier's checks on a world whose levels carry a player's fields.
        var worldFile = Path.Combine(ContentPaths.DefaultContentDir(), "worlds", "world00.json");
        var world = ContentLoader.LoadWorldFile(worldFile);
        var level = ContentLoader.LoadLevelFile(Fixture("custom", "corner.json"));
        // Swaps the levels in memory only, with one object in both places; the world file on disk
        // is not touched.
        world.levels = new[] { level, level };
        var check = LevelVerifier.Check(new[] { world }, 0, 1);
        Assert.True(check.Ok, string.Join("; ", check.problems));
    }

    [Fact]
    public void A_world_file_whose_levels_carry_a_players_fields_still_loads()
    {
        var worldFile = Path.Combine(ContentPaths.DefaultContentDir(), "worlds", "world00.json");
        // Puts the three fields in front of each gridSize key in the text, so the loader meets
        // them in all the levels of the world.
        var text = File.ReadAllText(worldFile).Replace("\"gridSize\"", "\"name\": \"Mine\", \"theme\": 2, \"author\": \"Me\", \"gridSize\"");
        var world = ContentLoader.LoadWorldText(text, worldFile, Path.Combine(ContentPaths.DefaultContentDir(), "music"));
        Assert.All(world.levels, l => Assert.Equal(("Mine", 2), (l.name, l.ThemeOrDefault)));
    }
}
