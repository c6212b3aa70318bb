/*
 * Checks that the save and preferences files survive crashes, damage, hand editing and failed
 * writes, and that the player is told once about what went wrong. StoreKind lets one theory run on
 * both stores through integer keys. A typical test writes with one store, damages or blocks a
 * file, and opens another store on the same folder to see what it recovers. Opening with null
 * sends messages to the folder's own Notices, while passing a new Notices shows what one later
 * start says by itself. Damaged files are expected beside the main one under names ending in
 * StoreFolder.NoonStamp, sometimes with a number added.
 */
using System.Text;

namespace Quillmore.Tests.Stores;

/// <summary>
/// Stands for the process dying in the middle of a write. It does not derive from IOException,
/// which the stores handle as a failed write; this one has to pass out through Set and stop the
/// write where it stands.
/// </summary>
sealed class SimulatedCrash : Exception
{
    public SimulatedCrash(string step) : base("crash after " + step) { }
}

/// <summary>Both stores seen through one integer key, so the file rules are checked on each.</summary>
sealed class StoreKind
{
    public required string FileName { get; init; }
    /// <summary>
    /// With null for the notices, messages go to the folder's own Notices.
    /// </summary>
    internal required Func<StoreFolder, Notices?, object> Open { get; init; }
    public required Action<object, string, int> Set { get; init; }
    /// <summary>
    /// Gives null for a missing key, so that absence can be told from a stored 0.
    /// </summary>
    public required Func<object, string, int?> Get { get; init; }
    /// <summary>
    /// Reaches the file behind a store to set its write hook or find its temporary path. Use it on
    /// a store that has a file: the null check is suppressed.
    /// </summary>
    internal required Func<object, StoreFile> FileOf { get; init; }

    /// <summary>
    /// The keys are the names used in Kinds and in the InlineData rows. The casts rely on the store
    /// coming from the same kind's Open.
    /// </summary>
    public static readonly Dictionary<string, StoreKind> All = new()
    {
        ["save"] = new StoreKind
        {
            FileName = "save.json",
            Open = (f, n) => f.OpenSave(n),
            Set = (s, k, v) => ((SaveStore)s).Save(k, v),
            Get = (s, k) => ((SaveStore)s).KeyExists(k) ? ((SaveStore)s).Load<int>(k) : null,
            FileOf = s => ((SaveStore)s).File!,
        },
        ["prefs"] = new StoreKind
        {
            FileName = "prefs.json",
            Open = (f, n) => f.OpenPrefs(n),
            Set = (s, k, v) => ((PreferencesStore)s).SetInt(k, v),
            Get = (s, k) => ((PreferencesStore)s).HasKey(k) ? ((PreferencesStore)s).GetInt(k) : null,
            FileOf = s => ((PreferencesStore)s).File!,
        },
    };
}

public class StoreFileSafetyTests
{
    /// <summary>
    /// Must name keys of StoreKind.All, since the theories look the kind up there.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "save", "prefs" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachChangeIsOnDiskAtOnceAndThePreviousFileIsTheBackup(string kind)
    {
        var k = StoreKind.All[kind];
        using var folder = new StoreFolder();
        var store = k.Open(folder, null);
        k.Set(store, "Current Level", 1);
        k.Set(store, "Current Level", 2);

        Assert.Equal(2, k.Get(k.Open(folder, null), "Current Level"));

        // The backup is copied into an empty folder as the main file, which shows that it is a
        // complete file in its own right. It holds 1, the value before the last change.
        using var other = new StoreFolder();
        File.Copy(folder.File(k.FileName + ".bak"), other.File(k.FileName));
        Assert.Equal(1, k.Get(k.Open(other, null), "Current Level"));

        // Two writes leave the file and its backup, with no temporary file beside them.
        Assert.Equal([k.FileName, k.FileName + ".bak"], folder.Names());
        Assert.Empty(folder.Notices.Messages);
    }

    /// <summary>
    /// The new file takes effect at the rename. A crash before it must leave the value 1 and a
    /// crash after it the value 2, never a partial file.
    /// </summary>
    [Theory]
    [InlineData("save", "temp-flushed", 1)]
    [InlineData("save", "backup-kept", 1)]
    [InlineData("save", "renamed", 2)]
    [InlineData("prefs", "temp-flushed", 1)]
    [InlineData("prefs", "backup-kept", 1)]
    [InlineData("prefs", "renamed", 2)]
    public void ACrashDuringAWriteLeavesTheOldOrTheNewCompleteFile(string kind, string crashAfter, int expected)
    {
        var k = StoreKind.All[kind];
        using var folder = new StoreFolder();
        var store = k.Open(folder, null);
        k.Set(store, "v", 0);
        k.Set(store, "v", 1);
        // Set after two normal writes, so the third one is the write that crashes. At that point
        // the main file holds 1 and the backup 0.
        k.FileOf(store).AfterWriteStep = step => { if (step == crashAfter) throw new SimulatedCrash(step); };

        Assert.Throws<SimulatedCrash>(() => k.Set(store, "v", 2));

        var notices = new Notices();
        var afterCrash = k.Open(folder, notices);
        Assert.Equal(expected, k.Get(afterCrash, "v"));
        // Silence shows that the value came from the main file and needed no recovery. After
        // "temp-flushed" the backup still holds 0, so it could not have supplied the expected 1.
        Assert.Empty(notices.Messages);

        // The next run writes over whatever the crash left behind.
        k.Set(afterCrash, "v", 3);
        Assert.Equal(3, k.Get(k.Open(folder, notices), "v"));
        Assert.DoesNotContain(k.FileName + ".tmp", folder.Names());
        Assert.Empty(notices.Messages);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AStrayTempFileAndATruncatedFileRecoverFromTheBackup(string kind)
    {
        var k = StoreKind.All[kind];
        using var folder = new StoreFolder();
        var store = k.Open(folder, null);
        k.Set(store, "HighestLevel", 7);
        // The second write leaves 8 in the main file and 7 in the backup, so the value read later
        // tells which of the two was used.
        k.Set(store, "HighestLevel", 8);
        var main = folder.File(k.FileName);
        var full = File.ReadAllBytes(main);
        var truncated = full[..(full.Length / 2)];
        File.WriteAllBytes(main, truncated);
        // A piece of a temporary file, as an interrupted write could leave it. It must not be
        // taken for a source of values.
        File.WriteAllBytes(folder.File(k.FileName + ".tmp"), full[..10]);

        var recovered = k.Open(folder, null);

        Assert.Equal(7, k.Get(recovered, "HighestLevel"));
        // The damaged file is set aside under the folder's fixed time stamp, which makes the name
        // predictable here.
        var copy = main + ".corrupt-" + StoreFolder.NoonStamp;
        Assert.Equal(truncated, File.ReadAllBytes(copy));
        var notice = Assert.Single(folder.Notices.Messages);
        Assert.Contains(main, notice);
        Assert.Contains(copy, notice);
        // The notice must name the damaged file, the copy, and the backup that replaced it, so the
        // player can find all three.
        Assert.Contains("backup " + main + ".bak is in use", notice);

        k.Set(recovered, "HighestLevel", 9);
        var notices = new Notices();
        Assert.Equal(9, k.Get(k.Open(folder, notices), "HighestLevel"));
        Assert.Empty(notices.Messages);
        // Writing after the recovery must leave the copy alone, because it may be the last trace
        // of the value 8.
        Assert.Equal(truncated, File.ReadAllBytes(copy));
        Assert.Single(folder.Notices.Messages);
    }

    // A start that only reads (the store recovered from its backup, and nothing changed) still puts the file back:
    // the next start, and the one after, read the same values and say nothing more.
    [Theory]
    [MemberData(nameof(Kinds))]
    public void AStoreRecoveredFromItsBackupIsWrittenBackAtOnce(string kind)
    {
        var k = StoreKind.All[kind];
        using var folder = new StoreFolder();
        var store = k.Open(folder, null);
        k.Set(store, "Current Level", 3);
        k.Set(store, "Current Level", 4);
        File.WriteAllText(folder.File(k.FileName), "{ damaged");

        Assert.Equal(3, k.Get(k.Open(folder, null), "Current Level"));
        Assert.Single(folder.Notices.Messages);

        // Both starts get fresh notices. A file left damaged or missing by the recovery would make
        // one of them speak up.
        for (int start = 0; start < 2; start++)
        {
            var notices = new Notices();
            Assert.Equal(3, k.Get(k.Open(folder, notices), "Current Level"));
            Assert.Empty(notices.Messages);
        }
        Assert.True(File.Exists(folder.File(k.FileName)));
    }

    /// <summary>
    /// Leaves its object open after a comma: whoever uses it must add the entries and the closing
    /// brace.
    /// </summary>
    const string SaveHeader = "{\"format\":\"quillmore-save\",\"version\":1,";

    /// <summary>
    /// The rows fail at different depths: no JSON at all, JSON of another shape, the other store's
    /// format, a version of 2 or written as text, and entries that are a list. The last row lacks
    /// just its final brace; its entry "a" is readable, yet the whole file counts as unreadable.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("\u0000\u0001\u0002")]
    [InlineData("null")]
    [InlineData("42")]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("{\"format\":\"quillmore-preferences\",\"version\":1,\"values\":{}}")]
    [InlineData("{\"format\":\"quillmore-save\",\"version\":2,\"entries\":{}}")]
    [InlineData("{\"format\":\"quillmore-save\",\"version\":\"1\",\"entries\":{}}")]
    [InlineData(SaveHeader + "\"entries\":[]}")]
    [InlineData(SaveHeader + "\"entries\":{\"a\":{\"type\":\"int\",\"value\":1}}")]
    public void AnUnreadableSaveWithoutBackupIsKeptAsideAndDefaultsAreUsed(string content)
    {
        using var folder = new StoreFolder();
        var main = folder.File("save.json");
        var bytes = Encoding.UTF8.GetBytes(content);
        // Bytes are written and compared, not text, so the copy must match the damaged file
        // exactly.
        File.WriteAllBytes(main, bytes);

        var store = folder.OpenSave();

        Assert.Empty(store.Keys);
        var copy = main + ".corrupt-" + StoreFolder.NoonStamp;
        Assert.Equal(bytes, File.ReadAllBytes(copy));
        var notice = Assert.Single(folder.Notices.Messages);
        Assert.Contains(main, notice);
        Assert.Contains(copy, notice);
        Assert.Contains("no backup", notice);
        Assert.Contains("default", notice);

        // Once the damaged file is out of the way, the store must save normally again, and the
        // copy must outlive that write.
        store.Save("HighestLevel", 3);
        Assert.Equal(3, folder.OpenSave(new Notices()).Load<int>("HighestLevel"));
        Assert.Equal(bytes, File.ReadAllBytes(copy));
    }

    // Entries that cannot be used as they are: each is repaired or dropped alone, and the rest of the file is kept.
    // name, the entry as written, the key it is under, what the key holds after reading ("-" when dropped)
    public static TheoryData<string, string, string, string> BadSaveEntries => new()
    {
        { "not an entry", "5", "a", "-" },
        { "no value", "{\"type\":\"int\"}", "a", "-" },
        { "a switch where a number belongs", "{\"type\":\"int\",\"value\":true}", "a", "-" },
        { "a fraction under an unknown key", "{\"type\":\"int\",\"value\":2.5}", "a", "int:3" },
        { "too large for a whole number", "{\"type\":\"int\",\"value\":3000000000}", "a", "int:2147483647" },
        { "a text where a switch belongs", "{\"type\":\"bool\",\"value\":\"true\"}", "a", "-" },
        { "a text under the float type", "{\"type\":\"float\",\"value\":\"1.5\"}", "a", "-" },
        { "a list that is not a list", "{\"type\":\"list:X\",\"value\":{}}", "a", "-" },
        { "a type the store does not know", "{\"type\":\"System.IO.File\",\"value\":1}", "a", "-" },
        { "a type that is not a name", "{\"type\":7,\"value\":1}", "a", "-" },
        // Known keys are brought to the kind and range the game reads them with; a highest level that cannot be
        // read stays at least the level after the completed first one (the file below completes level 0-0).
        { "the highest level as text", "{\"type\":\"string\",\"value\":\"12\"}", "HighestLevel", "int:12" },
        { "the highest level as words", "{\"type\":\"string\",\"value\":\"twelve\"}", "HighestLevel", "int:1" },
        { "a level count of ten to the twelfth", "{\"type\":\"int\",\"value\":1000000000000}", "HighestPossibleLevel", "int:1000" },
        { "a negative highest level", "{\"type\":\"int\",\"value\":-4}", "HighestLevel", "int:1" },
        { "a completed flag stored as a number", "{\"type\":\"int\",\"value\":1}", "CompletedLevel34", "bool:True" },
        { "a completed flag stored as a text", "{\"type\":\"string\",\"value\":\"false\"}", "CompletedWorld3", "bool:False" },
        { "a completed flag stored as a list", "{\"type\":\"list:X\",\"value\":[]}", "CompletedWorld0", "bool:False" },
        { "a switch stored as the number 7", "{\"type\":\"int\",\"value\":7}", "DarkMode", "bool:False" },
        { "full screen stored as nothing", "{\"type\":\"bool\",\"value\":null}", "FullScreen", "bool:True" },
        { "a volume above the top", "{\"type\":\"float\",\"value\":250}", "MusicVolume", "float:100" },
        { "a volume that is not a number", "{\"type\":\"float\",\"value\":\"NaN\"}", "SoundFXVolume", "float:70" },
        { "a volume stored as a whole number", "{\"type\":\"int\",\"value\":40}", "MusicVolume", "float:40" },
        { "a language far out of the list", "{\"type\":\"int\",\"value\":4000}", "Language", "int:9" },
        { "a board snapshot that is a number", "{\"type\":\"int\",\"value\":3}", "SavedLevel12", "-" },
        // A key written twice reads as its last value; the earlier one is kept in the copy of the file.
        { "the highest level written twice", "{\"type\":\"int\",\"value\":3},\"HighestLevel\":{\"type\":\"int\",\"value\":9}", "HighestLevel", "int:9" },
        { "an unknown key written twice", "{\"type\":\"int\",\"value\":3},\"a\":{\"type\":\"bool\",\"value\":true}", "a", "bool:True" },
        // Nested far deeper than any stored value: that key alone is damaged.
        { "a value nested seventy deep", "{\"type\":\"int\",\"value\":" + new string('[', 70) + new string(']', 70) + "}", "HighestLevel", "int:1" },
    };

    [Theory]
    [MemberData(nameof(BadSaveEntries))]
    public void ABadValueIsRepairedForItsKeyAloneAndTheRestOfTheFileIsKept(string name, string entry, string key, string after)
    {
        using var folder = new StoreFolder();
        var main = folder.File("save.json");
        // Good entries stand on both sides of the bad one, so a reader that stopped at the damage
        // would lose the second. The entry is pasted in as raw text, which lets a row add another
        // key after its first value, as the rows for keys written twice do.
        var content = SaveHeader + "\"entries\":{" +
            "\"CompletedLevel00\":{\"type\":\"bool\",\"value\":true}," +
            $"\"{key}\":{entry}," +
            "\"HighestPossibleLevel2\":{\"type\":\"int\",\"value\":5}}}";
        File.WriteAllText(main, content);

        var store = folder.OpenSave();

        // Every readable value is still there.
        Assert.True(store.Load<bool>("CompletedLevel00"), name);
        Assert.Equal(5, store.Load<int>("HighestPossibleLevel2"));
        // The type is compared as well as the value. For example 2.5 stored as an int must read
        // "int:3", which also shows that a half is not rounded to the even number 2.
        Assert.Equal(after, Read(store, key));
        // The player is told once, naming the key, and the file as it was is kept beside it.
        var notice = Assert.Single(folder.Notices.Messages);
        Assert.Contains($"\"{key}\"", notice);
        // The ending is ".original-" and not ".corrupt-": the file as a whole was readable, so it
        // stays in use in repaired form and the copy keeps the text from before the repair.
        var copy = main + ".original-" + StoreFolder.NoonStamp;
        Assert.Contains(copy, notice);
        Assert.Equal(content, File.ReadAllText(copy));
        // The file itself now holds the repaired store, so the next start is quiet.
        var notices = new Notices();
        // A second start reads what the repair wrote. It must find the same value and have nothing
        // left to report.
        var again = folder.OpenSave(notices);
        Assert.Empty(notices.Messages);
        Assert.Equal(after, Read(again, key));
        Assert.True(again.Load<bool>("CompletedLevel00"));
    }

    // A highest level that cannot be read falls back no lower than the level after the furthest completed one,
    // so a level that shows its star is never locked; a readable one is left as it is.
    [Theory]
    [InlineData("\"twelve\"", "", 0)]
    [InlineData("\"twelve\"", "CompletedLevel01", 2)]
    [InlineData("\"twelve\"", "CompletedLevel01 CompletedLevel38 CompletedWorld9", 36)]
    [InlineData("-4", "CompletedLevel108", 99)]
    [InlineData("1e12", "CompletedLevel108", 1000)]
    [InlineData("2.4", "CompletedLevel44", 41)]
    [InlineData("50", "CompletedLevel44", 50)]
    [InlineData("\"twelve\"", "CompletedLevel0 CompletedLevel19 CompletedLevel99999999999999999990", 0)]
    [InlineData("\"twelve\"", "CompletedLevel9999990", 1000)]
    public void AnUnreadableHighestLevelKeepsTheCompletedLevelsOpen(string highest, string completed, int expected)
    {
        // The last digit of a CompletedLevel key is the level and the digits before it the world,
        // with nine levels to a world. CompletedLevel38 is 3 * 9 + 8 = 35, so the highest level
        // becomes at least 36; CompletedLevel108 is 98 and gives 99. Keys that fit no level, such
        // as CompletedLevel19 with its level 9, count for nothing, and the result is capped at
        // 1000.
        using var folder = new StoreFolder();
        // Turns the names into entries holding true, each with its own comma. An empty text adds
        // none.
        var flags = string.Concat(completed.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(k => $"\"{k}\":{{\"type\":\"bool\",\"value\":true}},"));
        // Level 50 is present but false. If the key alone counted, it would be 5 * 9 + 0 = 45 and
        // raise the first row's result from 0 to 46.
        File.WriteAllText(folder.File("save.json"), SaveHeader + "\"entries\":{" + flags +
            "\"CompletedLevel50\":{\"type\":\"bool\",\"value\":false}," +
            $"\"HighestLevel\":{{\"type\":\"int\",\"value\":{highest}}}}}}}");

        var store = folder.OpenSave();

        Assert.Equal(expected, store.Load<int>("HighestLevel"));
        // The value 50 is valid and above the 41 that CompletedLevel44 asks for, so that row is
        // not expected to bring a notice.
        if (highest != "50") Assert.Contains("\"HighestLevel\"", Assert.Single(folder.Notices.Messages));
    }

    /// <summary>"kind:value" of what a key holds, read with the type it holds; "-" when it is missing.</summary>
    static string Read(SaveStore store, string key)
    {
        if (!store.KeyExists(key)) return "-";
        // Getting the default back means that the key holds another type. A stored int.MinValue
        // would be missed here, so rows must not use it.
        if (store.Load(key, int.MinValue) is var i && i != int.MinValue) return "int:" + i;
        // NaN serves as the default in the same way. The invariant culture keeps the text the same
        // on machines with other decimal signs.
        if (store.Load(key, float.NaN) is var f && !float.IsNaN(f)) return "float:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // If the key holds no bool, both defaults come back and differ. They agree only when a
        // stored bool overrides them both.
        if (store.Load(key, false) == store.Load(key, true)) return "bool:" + store.Load(key, false);
        return "another type";
    }

    /// <summary>
    /// An expected null means that the key is dropped. Fractions are rounded, so 1.5 gives 2.
    /// Current World is kept between 0 and 99, so 3000000000 gives 99, while an unknown key is held
    /// only to the range of an int, so 1e300 gives int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("{\"Current World\":1.5}", "Current World", 2)]
    [InlineData("{\"Current World\":\"3\"}", "Current World", 3)]
    [InlineData("{\"Current World\":3000000000}", "Current World", 99)]
    [InlineData("{\"Current World\":true}", "Current World", 0)]
    [InlineData("{\"Current Level\":-5}", "Current Level", 0)]
    [InlineData("{\"Some Setting\":1e300}", "Some Setting", int.MaxValue)]
    [InlineData("{\"Some Setting\":[1]}", "Some Setting", null)]
    [InlineData("{\"Current World\":1,\"Current World\":4}", "Current World", 4)]
    [InlineData("{\"Some Setting\":" + "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[" + "]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]" + "}", "Some Setting", null)]
    public void ABadPreferenceIsRepairedAloneAndTheOthersAreKept(string values, string key, int? after)
    {
        using var folder = new StoreFolder();
        // Takes the closing brace off the row's object, adds a good value after the bad one, and
        // closes both objects: {"Current World":1.5} becomes {"Current World":1.5,"Kept":4}}. A
        // row whose last value ended in a brace of its own would be spoiled by this.
        var content = "{\"format\":\"quillmore-preferences\",\"version\":1,\"values\":" + values.TrimEnd('}') + ",\"Kept\":4}}";
        File.WriteAllText(folder.File("prefs.json"), content);

        var prefs = folder.OpenPrefs();

        Assert.Equal(4, prefs.GetInt("Kept"));
        Assert.Equal(after, prefs.HasKey(key) ? prefs.GetInt(key) : null);
        // Single also shows that the good key "Kept" caused no message of its own.
        Assert.Contains($"\"{key}\"", Assert.Single(folder.Notices.Messages));
        Assert.Equal(content, File.ReadAllText(folder.File("prefs.json.original-" + StoreFolder.NoonStamp)));
    }

    // A file saved by a text editor: a byte order mark before the text, Windows line ends, or both.
    [Theory]
    [InlineData("save", true, false)]
    [InlineData("save", false, true)]
    [InlineData("save", true, true)]
    [InlineData("prefs", true, false)]
    [InlineData("prefs", false, true)]
    [InlineData("prefs", true, true)]
    public void AFileSavedByATextEditorIsReadWhole(string kind, bool byteOrderMark, bool windowsLineEnds)
    {
        var k = StoreKind.All[kind];
        using var folder = new StoreFolder();
        var store = k.Open(folder, null);
        k.Set(store, "Current Level", 4);
        k.Set(store, "HighestLevel", 6);
        var main = folder.File(k.FileName);
        var text = File.ReadAllText(main);
        if (windowsLineEnds) text = text.Replace("\n", "\r\n", StringComparison.Ordinal);
        // WriteAllText puts the byte order mark in front when the encoding is told to emit it, so
        // the flag decides how the file begins.
        File.WriteAllText(main, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: byteOrderMark));
        // Without a backup, a failed read cannot be hidden by a recovery: the values have to come
        // from the edited file.
        File.Delete(main + ".bak");

        var reopened = k.Open(folder, null);

        Assert.Equal(4, k.Get(reopened, "Current Level"));
        Assert.Equal(6, k.Get(reopened, "HighestLevel"));
        Assert.Empty(folder.Notices.Messages);
        // Nothing was repaired, so opening must leave no copy and no new backup.
        Assert.Equal([k.FileName], folder.Names());
    }

    /// <summary>
    /// The rows are a list where the values belong, the other store's format, and a file cut off
    /// before its last brace. All of them are faults of the whole file, so it is set aside instead
    /// of being repaired key by key.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":\"quillmore-preferences\",\"version\":1,\"values\":[1]}")]
    [InlineData("{\"format\":\"quillmore-save\",\"version\":1,\"entries\":{}}")]
    [InlineData("{\"format\":\"quillmore-preferences\",\"version\":1,\"values\":{\"Current World\":1}")]
    public void WrongShapedPreferencesFallBackToTheBackup(string content)
    {
        using var folder = new StoreFolder();
        var prefs = folder.OpenPrefs();
        prefs.SetInt("Current World", 4);
        // After this second change the backup holds just Current World, so a missing Current Level
        // below proves that the backup was read.
        prefs.SetInt("Current Level", 2);
        File.WriteAllText(folder.File("prefs.json"), content);

        var recovered = folder.OpenPrefs();

        Assert.Equal(4, recovered.GetInt("Current World"));
        Assert.False(recovered.HasKey("Current Level"));
        Assert.Equal(content, File.ReadAllText(folder.File("prefs.json.corrupt-" + StoreFolder.NoonStamp)));
        var notice = Assert.Single(folder.Notices.Messages);
        Assert.Contains("preferences file " + folder.File("prefs.json"), notice);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void WhenFileAndBackupAreBothBrokenDefaultsAreUsedAndBothAreKept(string kind)
    {
        var k = StoreKind.All[kind];
        using var folder = new StoreFolder();
        var store = k.Open(folder, null);
        k.Set(store, "a", 1);
        k.Set(store, "a", 2);
        File.WriteAllText(folder.File(k.FileName), "{\"garbled");
        // An empty backup is as unreadable as a garbled one, so neither file can supply a value.
        File.WriteAllText(folder.File(k.FileName + ".bak"), "");

        var fresh = k.Open(folder, null);
        // Two changes write a new main file and then a new backup, which gives both a chance to
        // overwrite the damaged copies checked below.
        k.Set(fresh, "b", 5);
        k.Set(fresh, "b", 6);

        Assert.Null(k.Get(fresh, "a"));
        // One notice covers both files, although two were damaged.
        var notice = Assert.Single(folder.Notices.Messages);
        Assert.Contains("could not be read either", notice);
        Assert.Contains("default", notice);
        Assert.Equal("{\"garbled", File.ReadAllText(folder.File(k.FileName + ".corrupt-" + StoreFolder.NoonStamp)));
        // The backup is set aside under its own name, so it cannot collide with the copy of the
        // main file.
        Assert.Equal("", File.ReadAllText(folder.File(k.FileName + ".bak.corrupt-" + StoreFolder.NoonStamp)));
        Assert.Equal(6, k.Get(k.Open(folder, new Notices()), "b"));
    }

    [Fact]
    public void KeptCopiesAreNeverOverwritten()
    {
        using var folder = new StoreFolder();
        var main = folder.File("save.json");
        var stamped = main + ".corrupt-" + StoreFolder.NoonStamp;
        // Takes the name that the next copy would get. The stamp does not change during the test,
        // so the copies that follow must number themselves: first "-1", then "-2".
        File.WriteAllText(stamped, "kept earlier");

        File.WriteAllText(main, "first damage");
        folder.OpenSave().Save("k", 1);
        File.WriteAllText(main, "second damage");
        // The backup is damaged as well, so the value saved under "k" cannot come back and both
        // files have to be set aside.
        File.WriteAllText(main + ".bak", "backup damage");
        var store = folder.OpenSave();

        Assert.False(store.KeyExists("k"));
        Assert.Equal("kept earlier", File.ReadAllText(stamped));
        Assert.Equal("first damage", File.ReadAllText(stamped + "-1"));
        Assert.Equal("second damage", File.ReadAllText(stamped + "-2"));
        // Numbers are counted per name. The backup's copy has a free name and so gets no number,
        // although the main file's copies have reached "-2".
        Assert.Equal("backup damage", File.ReadAllText(main + ".bak.corrupt-" + StoreFolder.NoonStamp));
    }

    [Fact]
    public void AnUnreadableFileThatCannotBeMovedAsideIsLeftUntouched()
    {
        using var folder = new StoreFolder();
        var main = folder.File("save.json");
        var stamped = main + ".corrupt-" + StoreFolder.NoonStamp;
        File.WriteAllText(stamped, "");
        // Takes the plain name and the numbers 1 to 999. After those the store gives up looking
        // for a free name and cannot set the file aside.
        for (var n = 1; n < 1000; n++) File.WriteAllText(stamped + "-" + n, "");
        File.WriteAllText(main, "damaged, but maybe the player can still rescue it");

        var store = folder.OpenSave();
        // These changes stay in memory. Writing them would replace the one copy of the damaged
        // file, which the player may still want.
        store.Save("HighestLevel", 5);
        store.Save("HighestLevel", 6);

        Assert.Equal(6, store.Load<int>("HighestLevel"));
        Assert.Equal("damaged, but maybe the player can still rescue it", File.ReadAllText(main));
        // A write would have left a backup of the old file, so its absence shows that none took
        // place.
        Assert.False(File.Exists(main + ".bak"));
        var notice = Assert.Single(folder.Notices.Messages);
        Assert.Contains("left untouched", notice);
        Assert.Contains("memory", notice);
    }

    [Fact]
    public void AFolderThatCannotBeCreatedKeepsBothStoresInMemoryAndSaysSoOnce()
    {
        using var folder = new StoreFolder();
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should go");
        // The path leads through an ordinary file, so the directory cannot be created.
        var directory = Path.Combine(blocker, "quillmore");

        // Both stores report to the same Notices about the same folder, and the player must hear
        // of it once, not once per store or per change.
        var prefs = PreferencesStore.Open(directory, folder.Notices);
        var save = SaveStore.Open(directory, folder.Notices);
        prefs.SetInt("Current World", 3);
        save.Save("HighestLevel", 21);
        save.Save("CompletedLevel30", true);

        Assert.Equal(3, prefs.GetInt("Current World"));
        Assert.Equal(21, save.Load<int>("HighestLevel"));
        Assert.True(save.Load<bool>("CompletedLevel30"));
        var notice = Assert.Single(folder.Notices.Messages);
        Assert.Contains(directory, notice);
        Assert.Contains("memory only", notice);
        // The failed attempts left nothing else in the folder.
        Assert.Equal(["not-a-folder"], folder.Names());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AWriteThatFailsKeepsTheValueInMemoryAndTheFileIntact(string kind)
    {
        var k = StoreKind.All[kind];
        using var folder = new StoreFolder();
        // A first store puts the value on disk and is then dropped. The store under test starts
        // from a good file, which must stay byte for byte the same while writing fails.
        k.Set(k.Open(folder, null), "a", 1);
        var before = File.ReadAllBytes(folder.File(k.FileName));

        var store = k.Open(folder, null);
        // A folder where the write puts its temporary file.
        var blocker = k.FileOf(store).TempPath;
        // A directory at that path makes creating the temporary file fail, so the write stops
        // before it touches the main file.
        Directory.CreateDirectory(blocker);
        k.Set(store, "a", 2);
        k.Set(store, "b", 3);

        Assert.Equal(2, k.Get(store, "a"));
        Assert.Equal(3, k.Get(store, "b"));
        Assert.Equal(before, File.ReadAllBytes(folder.File(k.FileName)));
        // Two writes failed, but the message comes once.
        Assert.Contains("memory only", Assert.Single(folder.Notices.Messages));

        // Once the folder can be written again, the next change saves everything kept so far.
        Directory.Delete(blocker);
        // The change to "c" writes the whole store, not just that key, so "a" and "b" reach the
        // disk along with it.
        k.Set(store, "c", 4);
        var reopened = k.Open(folder, new Notices());
        Assert.Equal(2, k.Get(reopened, "a"));
        Assert.Equal(3, k.Get(reopened, "b"));
        Assert.Equal(4, k.Get(reopened, "c"));
    }

    // A disk that fills up part way through a write: the write fails where it stands and leaves no temporary
    // file behind to hold the space, while the file on disk stays as it was.
    [Theory]
    [InlineData("save", "temp-flushed")]
    [InlineData("save", "backup-kept")]
    [InlineData("prefs", "temp-flushed")]
    [InlineData("prefs", "backup-kept")]
    public void AWriteCutShortByAFullDiskLeavesNoTemporaryFiles(string kind, string failAfter)
    {
        var k = StoreKind.All[kind];
        using var folder = new StoreFolder();
        k.Set(k.Open(folder, null), "a", 1);
        var before = File.ReadAllBytes(folder.File(k.FileName));
        var store = k.Open(folder, null);
        // The hook throws an IOException, which the store handles as a failed write, so the Set
        // below returns normally. With SimulatedCrash the exception would come out of Set instead.
        k.FileOf(store).AfterWriteStep = step =>
        {
            if (step == failAfter) throw new IOException("No space left on device");
        };

        k.Set(store, "a", 2);

        Assert.Equal(2, k.Get(store, "a"));
        // Holds for both steps: even when the backup has already been made, the main file is
        // unchanged until the rename.
        Assert.Equal(before, File.ReadAllBytes(folder.File(k.FileName)));
        // Unlike a crash, a failed write still has the chance to clean up after itself, and must
        // do so.
        Assert.DoesNotContain(folder.Names(), n => n.EndsWith(".tmp", StringComparison.Ordinal));
        // The system's own message is passed on, so the player learns the cause and not just that
        // saving failed.
        Assert.Contains("No space left on device", Assert.Single(folder.Notices.Messages));
    }

    [Fact]
    public void AMissingFolderIsCreatedAndAMissingFileIsAnEmptyStore()
    {
        using var folder = new StoreFolder();
        // Two levels are missing, so the store has to create the parent folder as well.
        var directory = Path.Combine(folder.Path, "deep", "quillmore");

        var save = SaveStore.Open(directory, folder.Notices);
        var prefs = PreferencesStore.Open(directory, folder.Notices);

        Assert.True(Directory.Exists(directory));
        Assert.Empty(save.Keys);
        Assert.False(prefs.HasKey("Current World"));
        // A missing file is what a first start looks like, not damage, so nothing is said.
        Assert.Empty(folder.Notices.Messages);
    }
}
