/*
 * Checks CustomLevels, which keeps players' levels as JSON files in a levels folder under the data
 * folder. A file is addressed by its stem, the name without .json, and the tests follow stems
 * through saving, listing, reading, renaming, copying and deleting in a temporary StoreFolder.
 * Operations report failure through a result with Ok and Problem, while PathOf throws on an unsafe
 * stem. Wins are looked up by a level's content and not by its file name, so they survive a rename
 * and also hold for a copy.
 */
using Quillmore.Game;
using Quillmore.Tests.Stores;

namespace Quillmore.Tests.Custom;

/// <summary>The custom folder: names, listing through the loader, and writes that never lose a file.</summary>
public class CustomFolderTests
{
    static string LevelFixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "levels", name);
    /// <summary>
    /// Loads a new object on each call, so a test may change its name or ball count without
    /// touching another test's level.
    /// </summary>
    static Level Straight() => ContentLoader.LoadLevelFile(LevelFixture("straight-shot.json"));

    [Theory]
    [InlineData("my-level", true)]
    [InlineData("My level 2", true)]
    [InlineData("niveau_été", true)]
    [InlineData("关卡", true)]
    [InlineData("", false)]
    [InlineData("../escape", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData(".hidden", false)]
    [InlineData("two.dots", false)]
    [InlineData(" lead", false)]
    [InlineData("trail ", false)]
    [InlineData("nul\0", false)]
    [InlineData("line\nbreak", false)]
    [InlineData("CON", false)]
    [InlineData("lpt1", false)]
    [InlineData("emoji😀", false)]
    [InlineData("new", false)]
    [InlineData("Paste", false)]
    [InlineData("new level", true)]
    public void Only_plain_names_are_file_names(string stem, bool safe)
    {
        Assert.Equal(safe, CustomLevels.IsSafeStem(stem));
        // The temporary folder only serves to compute paths here; nothing is written to it.
        var levels = new CustomLevels(Path.GetTempPath());
        if (safe) Assert.Equal(Path.Combine(levels.Folder, stem + ".json"), levels.PathOf(stem));
        else Assert.Throws<ArgumentException>(() => levels.PathOf(stem));
        // Pins the length limit at its edge: 64 characters pass and 65 do not.
        Assert.True(CustomLevels.IsSafeStem(new string('a', 64)));
        Assert.False(CustomLevels.IsSafeStem(new string('a', 65)));
    }

    [Theory]
    [InlineData("My Level!", "My-Level")]
    [InlineData("../../etc/passwd", "etc-passwd")]
    [InlineData("  spaced  out  ", "spaced-out")]
    [InlineData("???", "level")]
    [InlineData(null, "level")]
    [InlineData("CON", "level")]
    [InlineData("New", "level")]
    public void A_name_becomes_a_safe_file_name(string? name, string stem)
    {
        // Refused characters become a single dash per run and none stay at the ends, so
        // "../../etc/passwd" gives "etc-passwd". Spaces turn into dashes too, although a stem may
        // hold them. When nothing is left, or the result is a reserved word such as CON or New,
        // the stem is "level".
        Assert.Equal(stem, CustomLevels.StemFor(name));
        // Whatever StemFor returns must be accepted by IsSafeStem, or saving under it would throw
        // in PathOf.
        Assert.True(CustomLevels.IsSafeStem(CustomLevels.StemFor(name)));
    }

    [Fact]
    public void A_missing_folder_is_created_and_a_new_file_never_replaces_one()
    {
        using var dir = new StoreFolder();
        var levels = new CustomLevels(dir.Path);
        // Listing must cope with an absent folder and must not create it; the first save does
        // that.
        Assert.Empty(levels.List());
        Assert.False(Directory.Exists(levels.Folder));

        var first = levels.Save(Straight(), "mine", overwrite: false);
        Assert.True(first.Ok, first.Problem);
        Assert.True(File.Exists(Path.Combine(dir.Path, "levels", "mine.json")));
        // Keeps the exact text, so that the refused save below can be shown to have left the file
        // unchanged.
        var before = File.ReadAllText(first.Path);

        var other = Straight();
        // The ball count tells the two levels apart: it must not reach the file on the refused
        // save and must be there after the overwrite.
        other.ballCount = 2;
        var second = levels.Save(other, "mine", overwrite: false);
        Assert.False(second.Ok);
        Assert.Contains("already exists", second.Problem);
        Assert.Equal(before, File.ReadAllText(first.Path));
        // FreeStem looks for the first unused name, and "mine" is taken, so it adds a number
        // starting at 2.
        Assert.Equal("mine-2", levels.FreeStem("mine"));

        // Saving over on purpose (the editor saving the file it opened) replaces it whole.
        var again = levels.Save(other, "mine", overwrite: true);
        Assert.True(again.Ok, again.Problem);
        Assert.Equal(2, ContentLoader.LoadLevelFile(first.Path).ballCount);
        // No temporary file is left beside it.
        Assert.Equal(new[] { "mine.json" }, Directory.GetFileSystemEntries(levels.Folder).Select(Path.GetFileName).ToArray());
    }

    [Fact]
    public void Many_saves_of_one_name_at_once_keep_exactly_one_file_and_tell_the_others()
    {
        using var dir = new StoreFolder();
        var levels = new CustomLevels(dir.Path);
        // Each parallel run writes only the slot of its own index, so the array needs no lock.
        var results = new CustomSaveResult[16];
        Parallel.For(0, results.Length, i =>
        {
            var l = Straight();
            // The ball count carries the index, so the file that remains tells which save wrote
            // it.
            l.ballCount = i + 1;
            results[i] = levels.Save(l, "race", overwrite: false);
        });
        // A check for the file followed by a plain write would let two saves both report success;
        // exactly one may.
        var winner = Assert.Single(results, r => r.Ok);
        Assert.All(results.Where(r => !r.Ok), r => Assert.Contains("already exists", r.Problem));
        // The file is whole and is the winner's level.
        var saved = ContentLoader.LoadLevelFile(winner.Path);
        // If the save at index 4 won, the file must hold 5 balls. Any other number would mean that
        // a loser's data replaced the winner's.
        Assert.Equal(Array.IndexOf(results, winner) + 1, saved.ballCount);
        // The fifteen refused saves must have cleaned up any temporary files of their own.
        Assert.Single(Directory.GetFileSystemEntries(levels.Folder));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_and_nothing_is_claimed()
    {
        using var dir = new StoreFolder();
        // A file stands where the folder belongs: the folder cannot be made (as on a read-only disk).
        File.WriteAllText(Path.Combine(dir.Path, "levels"), "not a folder");
        var levels = new CustomLevels(dir.Path);
        // The failure comes from creating the folder, and Save has to turn it into a result
        // instead of letting the exception out.
        var result = levels.Save(Straight(), "mine", overwrite: false);
        Assert.False(result.Ok);
        Assert.Contains("could not be saved", result.Problem);
        Assert.DoesNotContain("\n", result.Problem);
        // List must also treat a plain file in the folder's place as having no levels.
        Assert.Empty(levels.List());
    }

    [Theory]
    [InlineData("read-only")]
    [InlineData("full")]
    public void A_read_only_or_full_disk_is_reported_and_leaves_no_temporary_file(string how)
    {
        using var disk = LimitedFolder.Create(how);
        if (disk == null) return; // this machine can neither mount a small disk nor take write permission away
        var levels = new CustomLevels(disk.Path);
        // The folder is made before the limit applies, so the failure under test is writing the
        // file and not creating the folder.
        Directory.CreateDirectory(levels.Folder);
        disk.Limit();
        var result = levels.Save(Straight(), "mine", overwrite: false);
        Assert.False(result.Ok);
        Assert.Contains("could not be saved", result.Problem);
        Assert.DoesNotContain("\n", result.Problem);
        // On a full disk a temporary file may be created before the write fails, so an empty
        // folder shows that it was removed again.
        Assert.Empty(Directory.GetFileSystemEntries(levels.Folder));
    }

    [Fact]
    public void The_list_reads_every_file_through_the_loader_and_greys_out_what_it_refuses()
    {
        using var dir = new StoreFolder();
        var levels = new CustomLevels(dir.Path);
        Directory.CreateDirectory(levels.Folder);
        // Writes straight to disk, past the checks in Save, so the folder can hold names and
        // contents that the game would not write itself.
        void Put(string name, string text) => File.WriteAllText(Path.Combine(levels.Folder, name), text);
        // The fields are put in front of gridSize, which turns a plain fixture into a level with a
        // name, theme and author.
        Put("good.json", File.ReadAllText(LevelFixture("straight-shot.json")).Replace("\"gridSize\"", "\"name\": \"Good one\", \"theme\": 4, \"author\": \"Me\", \"gridSize\""));
        Put("Apple.json", File.ReadAllText(LevelFixture("solve-free.json")));
        Put("bad-json.json", "{ \"gridSize\": [3, 5], ");
        Put("no-start.json", "{\"gridSize\":[3,5],\"cells\":[\"...\",\"...\",\"...\",\"...\",\"...\"]}");
        // The start cell is present and the grid is complete; the theme given as text instead of a
        // number is the one thing wrong.
        Put("bad theme.json", "{\"gridSize\":[3,5],\"theme\":\"3\",\"cells\":[\"...\",\"...\",\"...\",\"...\",\".S.\"]}");
        Put("empty.json", "");
        // The content is a valid level, so only the extra dot in the name can make this entry
        // broken.
        Put("two.dots.json", File.ReadAllText(LevelFixture("solve-free.json")));
        Put("notes.txt", "not a level");
        Put(".mine.json.0123.tmp", "half a save");
        // A file far larger than any level is refused by its size, without being read.
        using (var f = new FileStream(Path.Combine(levels.Folder, "huge.json"), FileMode.Create)) f.SetLength(200L << 20);

        var list = levels.List();
        // The text file and the temporary file are left out because they do not end in .json,
        // while refused levels stay in the list. "bad theme" stands before "bad-json" because a
        // space sorts before a hyphen.
        Assert.Equal(new[] { "Apple", "bad theme", "bad-json", "empty", "good", "huge", "no-start", "two.dots" }, list.Select(e => e.Stem).ToArray());
        var byStem = list.ToDictionary(e => e.Stem);
        Assert.False(byStem["good"].Broken);
        Assert.Equal(("Good one", 4, "Me"), (byStem["good"].DisplayName, byStem["good"].Theme, byStem["good"].Level!.author));
        // Without a name in the file the stem is shown, and without a theme the entry reports 0.
        Assert.Equal(("Apple", 0), (byStem["Apple"].DisplayName, byStem["Apple"].Theme));
        var expected = new Dictionary<string, string>
        {
            ["bad-json"] = "not valid JSON",
            ["no-start"] = "no start cell",
            ["bad theme"] = "field theme: expected a number",
            ["empty"] = "empty",
            ["huge"] = "larger than 1 MiB",
            ["two.dots"] = "the file name may hold only",
        };
        foreach (var (stem, says) in expected)
        {
            var e = byStem[stem];
            Assert.True(e.Broken, stem);
            Assert.Contains(says, e.Problem);
            Assert.DoesNotContain("\n", e.Problem);
            // A broken file has no level to take a name from, so the player sees its stem.
            Assert.Equal(stem, e.DisplayName);
        }
    }

    [Fact]
    public async Task A_pipe_named_like_a_level_is_listed_without_being_opened()
    {
        // The test relies on the mkfifo command, which Windows does not have.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new StoreFolder();
        var levels = new CustomLevels(dir.Path);
        Directory.CreateDirectory(levels.Folder);
        var fifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(levels.Folder, "pipe.json"));
        // The pipe must exist before the listing starts, or the list would be empty.
        fifo!.WaitForExit();
        Assert.Equal(0, fifo.ExitCode);
        // Opening a pipe with no writer would wait for ever; the list must come back at once.
        var listing = Task.Run(() => levels.List());
        // WhenAny returns whichever task ends first. If List blocked on the pipe, the delay would
        // win and the test would fail after 20 seconds instead of hanging the whole run.
        Assert.Same(listing, await Task.WhenAny(listing, Task.Delay(TimeSpan.FromSeconds(20))));
        var entry = Assert.Single(await listing);
        Assert.True(entry.Broken);
        Assert.Contains("not a plain file", entry.Problem);
        // Copying it is refused the same way, without opening it.
        var copy = Task.Run(() => levels.Duplicate("pipe"));
        Assert.Same(copy, await Task.WhenAny(copy, Task.Delay(TimeSpan.FromSeconds(20))));
        Assert.Contains("not a plain file", (await copy).Problem);
    }

    [Fact]
    public void Rename_duplicate_and_delete_keep_other_files_and_the_star()
    {
        using var dir = new StoreFolder();
        var levels = new CustomLevels(dir.Path);
        var save = SaveStore.InMemory();
        Assert.True(levels.Save(Straight(), "first", overwrite: false).Ok);
        Assert.True(levels.Save(ContentLoader.LoadLevelFile(LevelFixture("solve-free.json")), "second", overwrite: false).Ok);
        // Records the win from the level's content alone; no file name is handed over.
        CustomLevels.RecordWin(save, levels.Read("first").Level!);

        // Three separate refusals: the target is taken, the target is not a safe name, and the
        // source does not exist.
        Assert.Contains("already exists", levels.Rename("first", "second").Problem);
        Assert.Contains("cannot be a file name", levels.Rename("first", "../first").Problem);
        Assert.Contains("no level file", levels.Rename("nothing", "x").Problem);
        var renamed = levels.Rename("first", "Renamed");
        Assert.True(renamed.Ok, renamed.Problem);
        // The same content under a new name is still won, while the other level, which has
        // different content, is not.
        Assert.True(CustomLevels.IsWon(save, levels.Read("Renamed").Level!));
        Assert.False(CustomLevels.IsWon(save, levels.Read("second").Level!));
        // Only the letter case changes: the file takes the new name, also where names ignore case.
        Assert.True(levels.Rename("Renamed", "renamed").Ok);
        Assert.Equal(new[] { "renamed", "second" }, levels.List().Select(e => e.Stem).ToArray());

        var copy = levels.Duplicate("renamed");
        Assert.True(copy.Ok, copy.Problem);
        // The copy takes the next free stem, numbered from 2 like FreeStem's answer.
        Assert.Equal("renamed-2", copy.Stem);
        Assert.Equal(File.ReadAllText(levels.PathOf("renamed")), File.ReadAllText(copy.Path));
        // The copy was never played, but it has the same content and therefore counts as won.
        Assert.True(CustomLevels.IsWon(save, levels.Read("renamed-2").Level!));

        Assert.True(levels.Delete("renamed").Ok);
        // A second delete finds nothing and says so; it is neither a silent success nor an
        // exception.
        Assert.Contains("no level file", levels.Delete("renamed").Problem);
        Assert.Equal(new[] { "renamed-2", "second" }, levels.List().Select(e => e.Stem).ToArray());
    }

    [Fact]
    public void A_file_with_a_name_the_game_does_not_write_can_be_renamed_copied_and_deleted_but_nothing_outside()
    {
        using var dir = new StoreFolder();
        var levels = new CustomLevels(dir.Path);
        Directory.CreateDirectory(levels.Folder);
        var level = File.ReadAllText(LevelFixture("solve-free.json"));
        File.WriteAllText(Path.Combine(levels.Folder, "my.level.json"), level);
        File.WriteAllText(Path.Combine(levels.Folder, "other.json"), level);
        File.WriteAllText(Path.Combine(dir.Path, "outside.json"), level);
        // The level itself is valid; the dot in the stem alone makes the entry broken.
        Assert.True(levels.Read("my.level").Broken);

        var copy = levels.Duplicate("my.level");
        Assert.True(copy.Ok, copy.Problem);
        // The copy gets a safe form of the old name, with the dot turned into a dash, so it can be
        // read and played.
        Assert.Equal("my-level", copy.Stem);
        var renamed = levels.Rename("my.level", "mine");
        Assert.True(renamed.Ok, renamed.Problem);
        Assert.False(levels.Read("mine").Broken);
        // The rules differ by side: the source of a rename may have an odd name as long as it lies
        // in the folder, but the new name must be safe.
        Assert.Contains("cannot be a file name", levels.Rename("mine", "my.level").Problem);

        // Names that reach out of the folder are not files of the list.
        foreach (var outside in new[] { "../outside", "..", "", "a/../../outside", "other\0" })
        {
            // The stem with a null character resembles the existing "other", which has to survive;
            // the final list shows that it does.
            Assert.False(levels.Delete(outside).Ok, outside);
            Assert.False(levels.Rename(outside, "taken").Ok, outside);
            Assert.False(levels.Duplicate(outside).Ok, outside);
        }
        Assert.True(File.Exists(Path.Combine(dir.Path, "outside.json")));
        Assert.True(levels.Delete("mine").Ok);
        Assert.Equal(new[] { "my-level", "other" }, levels.List().Select(e => e.Stem).ToArray());
    }

    [Fact]
    public void A_pasted_code_becomes_a_new_file_named_after_its_level()
    {
        using var dir = new StoreFolder();
        var levels = new CustomLevels(dir.Path);
        var level = Straight();
        level.name = "Long Shot";
        var code = LevelCode.Encode(level);
        var a = levels.SaveCode(code);
        // Pasting the same code twice must give two files, so the second gets a number and does
        // not replace the first.
        var b = levels.SaveCode(code);
        Assert.True(a.Ok && b.Ok, a.Problem ?? b.Problem);
        Assert.Equal(("Long-Shot", "Long-Shot-2"), (a.Stem, b.Stem));
        Assert.Equal("Long Shot", levels.Read("Long-Shot-2").DisplayName);
        // With no name in the level the stem cannot come from it, and "pasted" is used instead.
        level.name = null;
        Assert.Equal("pasted", levels.SaveCode(LevelCode.Encode(level)).Stem);

        var bad = levels.SaveCode("hello there");
        Assert.False(bad.Ok);
        Assert.Contains("not a level code", bad.Problem);
        // Two named files and one called "pasted" make three; the refused text added none.
        Assert.Equal(3, levels.List().Count);
    }
}

