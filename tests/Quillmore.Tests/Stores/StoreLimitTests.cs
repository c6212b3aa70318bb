/*
 * Each test writes a store file by hand into a fresh StoreFolder, opens it through the folder's
 * fixed-clock helpers and checks which keys survive and which notice is raised. The save tests for
 * deep, long or large entries then call Save once, so the repaired content has to reach the disk,
 * and open a second store to read it back. That second store gets its own Notices, which leaves
 * only the first store's messages in folder.Notices. The remaining two tests cover a file over the
 * read limit, which falls back to its backup, and an overlong preferences key.
 */
using System.Text;

namespace Quillmore.Tests.Stores;

/// <summary>
/// Save files holding values too deep or too large to be written back: what is read is always writable, the bad
/// key is repaired alone and every readable key survives the next write.
/// </summary>
public class StoreLimitTests
{
    /// <summary>
    /// Ends inside the open entries object, so whatever is appended must be comma-separated members
    /// followed by "}}" to close both entries and the file.
    /// </summary>
    const string Header = "{\"format\":\"quillmore-save\",\"version\":1,\"entries\":{";
    const string Readable = "\"CompletedLevel03\":{\"type\":\"bool\",\"value\":true},\"HighestLevel\":{\"type\":\"int\",\"value\":4}";

    /// <summary>
    /// Builds raw JSON text rather than a node tree; Nested(3) gives "[[[]]]".
    /// </summary>
    static string Nested(int depth, string inner = "") => new string('[', depth) + inner + new string(']', depth);

    /// <summary>
    /// Each row is a label shown when an assertion fails, one raw JSON member to put in the file,
    /// and a fragment the notice must contain.
    /// </summary>
    public static TheoryData<string, string, string> BadEntries() => new()
    {
        // An unknown key holding a list nested just past and far past what the file writer takes.
        { "list 998 deep", "\"Zeta\":{\"type\":\"list:x\",\"value\":" + Nested(998) + "}", "nested" },
        { "list 1020 deep", "\"Zeta\":{\"type\":\"list:x\",\"value\":" + Nested(1020) + "}", "nested" },
        // An extra member of a vector2 holding the depth.
        { "vector2 with a deep member", "\"Zeta\":{\"type\":\"vector2\",\"value\":{\"X\":1,\"Y\":2,\"Z\":" + Nested(998) + "}}", "nested" },
        // A saved board (a known key) whose list nests deep.
        { "deep saved board", "\"SavedLevel12\":{\"type\":\"list:Quillmore.Game.Board.SavedPiece\",\"value\":[{\"a\":" + Nested(998) + "}]}", "nested" },
        // A key known to the game with a default: repaired to it.
        { "deep known setting", "\"DarkMode\":{\"type\":\"bool\",\"value\":" + Nested(998) + "}", "nested" },
        // A key name far longer than any the game uses.
        { "long key", "\"" + new string('k', 5000) + "\":{\"type\":\"int\",\"value\":1}", "key longer" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_value_that_could_not_be_written_back_is_repaired_alone(string what, string badEntry, string problem)
    {
        using var folder = new StoreFolder();
        // The bad entry comes first, so the readable keys are only found if reading carries on
        // past it.
        File.WriteAllText(folder.File("save.json"), Header + badEntry + "," + Readable + "}}");

        var save = folder.OpenSave();
        save.Save("CompletedLevel04", true);

        var reopened = folder.OpenSave(new Notices());
        Assert.True(reopened.Load<bool>("CompletedLevel03"), what);
        Assert.True(reopened.Load<bool>("CompletedLevel04"), what);
        Assert.Equal(4, reopened.Load<int>("HighestLevel"));
        // DarkMode is absent from this check because a known key may still be listed with its
        // default after the repair.
        Assert.DoesNotContain(reopened.Keys, k => k == "Zeta" || k.StartsWith("kkkk") || k == "SavedLevel12");
        Assert.Contains(folder.Notices.Messages, m => m.Contains(problem) && m.Contains("could not be used"));
        // The file as it was is kept beside the repaired one.
        Assert.Contains(folder.Names(), n => n.StartsWith("save.json.original-"));
    }

    /// <summary>
    /// 170 blocks of 1 MiB stay under the 256 MiB read limit, so the file is read and only the
    /// oversized value is given up.
    /// </summary>
    [Fact]
    public void A_text_of_170_MB_is_dropped_and_the_rest_written_back()
    {
        using var folder = new StoreFolder();
        // The inner block closes the writer before the store opens the same file.
        using (var file = new StreamWriter(folder.File("save.json"), false, new UTF8Encoding(false)))
        {
            file.Write(Header + "\"Note\":{\"type\":\"string\",\"value\":\"");
            var block = new string('a', 1 << 20);
            for (int i = 0; i < 170; i++) file.Write(block);
            file.Write("\"}," + Readable + "}}");
        }

        var save = folder.OpenSave();
        save.Save("CompletedLevel04", true);

        var reopened = folder.OpenSave(new Notices());
        Assert.False(reopened.KeyExists("Note"));
        Assert.True(reopened.Load<bool>("CompletedLevel03"));
        Assert.True(reopened.Load<bool>("CompletedLevel04"));
        Assert.True(new FileInfo(folder.File("save.json")).Length < 1 << 20);
        Assert.Contains(folder.Notices.Messages, m => m.Contains("larger than 1 MiB"));
    }

    [Fact]
    public void Many_large_values_are_kept_up_to_the_file_limit_and_the_rest_dropped()
    {
        using var folder = new StoreFolder();
        // 900,000 characters is under the 1 MiB limit for one value, so only the total of 50 such
        // values, 45,000,000, is too large.
        var value = new string('b', 900_000);
        var text = new StringBuilder(Header + Readable);
        for (int i = 0; i < 50; i++) text.Append($",\"Note{i:00}\":{{\"type\":\"string\",\"value\":\"{value}\"}}");
        File.WriteAllText(folder.File("save.json"), text + "}}");

        var save = folder.OpenSave();
        save.Save("CompletedLevel04", true);

        var reopened = folder.OpenSave(new Notices());
        Assert.True(reopened.Load<bool>("CompletedLevel03"));
        Assert.True(reopened.Load<bool>("CompletedLevel04"));
        int notes = reopened.Keys.Count(k => k.StartsWith("Note"));
        // 37 values come to 33,300,000 characters, just under 32 MiB (33,554,432); a 38th would
        // pass it.
        Assert.InRange(notes, 30, 37);
        Assert.True(new FileInfo(folder.File("save.json")).Length <= 33L << 20);
        Assert.Contains(folder.Notices.Messages, m => m.Contains("a store file may hold"));
    }

    [Fact]
    public void A_file_beyond_what_is_read_at_all_is_set_aside_and_its_backup_read()
    {
        using var folder = new StoreFolder();
        File.WriteAllText(folder.File("save.json.bak"), Header + Readable + "}}");
        // SetLength gives the file its 300 MiB size without writing any content.
        using (var huge = new FileStream(folder.File("save.json"), FileMode.Create)) huge.SetLength(300L << 20);

        var save = folder.OpenSave();

        Assert.True(save.Load<bool>("CompletedLevel03"));
        Assert.Contains(folder.Names(), n => n.StartsWith("save.json.corrupt-"));
        Assert.Contains(folder.Notices.Messages, m => m.Contains("larger than 256 MiB"));
        // No Save has run, so this second open shows that the recovered state can be read again
        // from the folder alone.
        Assert.True(folder.OpenSave(new Notices()).Load<bool>("CompletedLevel03"));
    }

    [Fact]
    public void A_preferences_key_too_long_to_keep_is_dropped_alone()
    {
        using var folder = new StoreFolder();
        // Preferences hold bare values under "values", without the type and value pairs of a save;
        // the readable key follows the overlong one.
        File.WriteAllText(folder.File("prefs.json"),
            "{\"format\":\"quillmore-preferences\",\"version\":1,\"values\":{\"" + new string('p', 5000) + "\":1,\"Current World\":2}}");
        var prefs = folder.OpenPrefs();
        Assert.Equal(2, prefs.GetInt("Current World"));
        Assert.False(prefs.HasKey(new string('p', 5000)));
        Assert.Contains(folder.Notices.Messages, m => m.Contains("key longer"));
    }
}
