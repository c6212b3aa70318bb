/*
 * Checks the typed key-value store behind save.json: values come back from disk with their type,
 * and a read under another type is refused. Disk tests write through one store opened on a
 * StoreFolder and then open a second store on the same folder, so what the second one returns has
 * come from the file and not from the first one's memory. Rules that need no file are checked on
 * SaveStore.InMemory. The Savers and Readers tables turn type names into generic Save and Load
 * calls on the key "k", which lets theories run on plain strings.
 */
namespace Quillmore.Tests.Stores;

/// <summary>
/// The numbers have gaps, so storing a member's position instead of its value would show: Flipper
/// is at position 2, which is the value of Pop.
/// </summary>
public enum PieceKind { None = 0, Pop = 2, Flipper = 9 }

/// <summary>Shaped like a board snapshot entry: public fields, a pair of floats, an enumeration.</summary>
public class SnapshotEntry
{
    public Vector2 gridLoc;
    public float rot;
    public bool isLayeredPiece;
    public bool isBoardInteractable;
    public PieceKind type;
    public bool isOnBoard;
}

/// <summary>Same fields as <see cref="SnapshotEntry"/> under another name: must not be taken for it.</summary>
public class LookalikeEntry
{
    public Vector2 gridLoc;
    public float rot;
    public bool isLayeredPiece;
    public bool isBoardInteractable;
    public PieceKind type;
    public bool isOnBoard;
}

/// <summary>
/// A record compares by value, so lists of labels can be compared whole; SnapshotEntry has no such
/// equality.
/// </summary>
public sealed record Label(string Name, int Count);

public class SaveStoreTests
{
    /// <summary>
    /// Saves through one store and loads through another on the same folder. The load gives no
    /// default, so a value lost on the way throws instead of passing as a default.
    /// </summary>
    static T RoundTrip<T>(T value)
    {
        using var folder = new StoreFolder();
        folder.OpenSave().Save("k", value);
        var reopened = folder.OpenSave();
        // Checked after the reopening, so a complaint while writing or reading fails the test even
        // when the value is right.
        Assert.Empty(folder.Notices.Messages);
        return reopened.Load<T>("k");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BoolComesBackFromDisk(bool value) => Assert.Equal(value, RoundTrip(value));

    /// <summary>
    /// Both ends of the range must pass without a notice: a number at the limit is a good value,
    /// not one that was cut down to fit.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(9 * 11 + 8)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void IntComesBackFromDisk(int value) => Assert.Equal(value, RoundTrip(value));

    /// <summary>
    /// Bits are compared so that NaN is held to its exact pattern too. JSON has no number for NaN
    /// or the infinities, so those rows also check that they survive in some other written form.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(-270.5f)]
    [InlineData(1e-30f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.Epsilon)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void FloatComesBackBitForBit(float value) =>
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(RoundTrip(value)));

    /// <summary>
    /// The last sample looks like the start of the store's own file and must still come back as
    /// plain text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("quote \" backslash \\ newline \n tab \t")]
    [InlineData("Ünïcödé 日本語 🎱")]
    [InlineData("{\"format\":\"quillmore-save\"}")]
    public void StringComesBackFromDisk(string value) => Assert.Equal(value, RoundTrip(value));

    [Fact]
    public void VectorComesBackFromDiskAndIsNotAFloat()
    {
        using var folder = new StoreFolder();
        folder.OpenSave().Save("ScreenRes", new Vector2(1280, 720));
        var reopened = folder.OpenSave();
        Assert.Empty(folder.Notices.Messages);
        Assert.Equal(new Vector2(1280, 720), reopened.Load<Vector2>("ScreenRes"));
        // The key exists but holds a vector, so asking for a float gives the default -1 and not
        // 1280.
        Assert.Equal(-1f, reopened.Load("ScreenRes", -1f));
    }

    [Fact]
    public void ListsOfRecordsComeBackFromDisk()
    {
        // The three bools and the enumeration each leave their default in at least one entry, so a
        // field that is not written shows up as false or None on the way back.
        var snapshot = new List<SnapshotEntry>
        {
            new() { gridLoc = new Vector2(3, 4), rot = 270, isLayeredPiece = true, isOnBoard = true },
            new() { gridLoc = Vector2.Zero, rot = 0 },
            new() { gridLoc = new Vector2(1.5f, -2), rot = 90, isBoardInteractable = true, type = PieceKind.Flipper },
        };
        var labels = new List<Label> { new("a", 1), new("b", -7) };

        using var folder = new StoreFolder();
        var store = folder.OpenSave();
        store.Save("SavedLevel34", snapshot);
        store.Save("labels", labels);
        store.Save("numbers", new List<int> { 5, -5, 0 });
        // An empty list has no element to tell its type from, yet it must load as a list of the
        // same type.
        store.Save("empty", new List<SnapshotEntry>());

        var reopened = folder.OpenSave();
        var back = reopened.Load<List<SnapshotEntry>>("SavedLevel34");
        Assert.Equal(snapshot.Count, back.Count);
        // Entries are compared field by field because SnapshotEntry is a class without its own
        // Equals: comparing the lists would compare references and fail. The count is checked
        // first, which keeps the index in range.
        for (var i = 0; i < snapshot.Count; i++)
        {
            Assert.Equal(snapshot[i].gridLoc, back[i].gridLoc);
            Assert.Equal(snapshot[i].rot, back[i].rot);
            Assert.Equal(snapshot[i].isLayeredPiece, back[i].isLayeredPiece);
            Assert.Equal(snapshot[i].isBoardInteractable, back[i].isBoardInteractable);
            Assert.Equal(snapshot[i].type, back[i].type);
            Assert.Equal(snapshot[i].isOnBoard, back[i].isOnBoard);
        }
        Assert.Equal(labels, reopened.Load<List<Label>>("labels"));
        Assert.Equal([5, -5, 0], reopened.Load<List<int>>("numbers"));
        Assert.Empty(reopened.Load<List<SnapshotEntry>>("empty"));
    }

    /// <summary>
    /// Save and Load must both hand over copies. If Save kept the caller's list, the store would
    /// hold two labels after the Add; if Load gave out the stored list, the Clear would leave none.
    /// </summary>
    [Fact]
    public void ChangingASavedOrLoadedListDoesNotChangeTheStore()
    {
        var store = SaveStore.InMemory();
        var saved = new List<Label> { new("a", 1) };
        store.Save("labels", saved);
        saved.Add(new Label("sneaked in", 2));

        var loaded = store.Load<List<Label>>("labels");
        loaded.Clear();

        Assert.Equal([new Label("a", 1)], store.Load<List<Label>>("labels"));
    }

    /// <summary>
    /// The static type of the argument picks the stored type. The simple values are deliberately
    /// alike (true, 1, 1f, "1"), so a store that converted between types would be caught by the
    /// mismatch test.
    /// </summary>
    static readonly Dictionary<string, Action<SaveStore>> Savers = new()
    {
        ["bool"] = s => s.Save("k", true),
        ["int"] = s => s.Save("k", 1),
        ["float"] = s => s.Save("k", 1f),
        ["string"] = s => s.Save("k", "1"),
        ["snapshot"] = s => s.Save("k", new List<SnapshotEntry> { new() { rot = 90 } }),
        ["ints"] = s => s.Save("k", new List<int> { 1 }),
    };

    // Each reader loads "k" with a sentinel default and reports what came back, then loads it without one.
    static readonly Dictionary<string, Func<SaveStore, (bool gotDefault, Exception? thrown)>> Readers = new()
    {
        ["bool"] = s => Read(s, false),
        ["int"] = s => Read(s, -12345),
        ["float"] = s => Read(s, -12345f),
        ["string"] = s => Read(s, "sentinel"),
        ["snapshot"] = s => Read(s, new List<SnapshotEntry>()),
        ["lookalike"] = s => Read(s, new List<LookalikeEntry>()),
        ["labels"] = s => Read(s, new List<Label>()),
    };

    /// <summary>
    /// For a list, only getting the sentinel instance itself counts as the default; for numbers and
    /// bools, which are boxed apart, Equals decides. A saver must therefore not store a value equal
    /// to its reader's sentinel: bool saves true against false.
    /// </summary>
    static (bool, Exception?) Read<T>(SaveStore store, T sentinel)
    {
        var withDefault = store.Load("k", sentinel);
        var thrown = Record.Exception(() => store.Load<T>("k"));
        return (ReferenceEquals(withDefault, sentinel) || Equals(withDefault, sentinel), thrown);
    }

    /// <summary>
    /// The first name must be a key of Savers and the second a key of Readers. "ints" can only be
    /// saved, "lookalike" and "labels" only read.
    /// </summary>
    public static TheoryData<string, string> Mismatches => new()
    {
        { "int", "bool" }, { "bool", "int" }, { "int", "float" }, { "float", "int" },
        { "string", "int" }, { "int", "string" }, { "string", "snapshot" }, { "snapshot", "string" },
        { "snapshot", "lookalike" }, { "snapshot", "labels" }, { "ints", "snapshot" }, { "snapshot", "int" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void AValueIsNeverReadBackAsAnotherType(string savedAs, string readAs)
    {
        using var folder = new StoreFolder();
        var store = folder.OpenSave();
        Savers[savedAs](store);

        // The first store answers after its own save, the second from the file, so the type must
        // be kept in both places.
        foreach (var s in new[] { store, folder.OpenSave() })
        {
            var (gotDefault, thrown) = Readers[readAs](s);
            Assert.True(gotDefault, $"a {savedAs} read as {readAs} must give the default");
            // A missing key throws KeyNotFoundException, so this exact type also shows that the
            // value is there and was refused.
            Assert.IsType<InvalidCastException>(thrown);
        }
    }

    [Theory]
    [InlineData("bool")]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    [InlineData("snapshot")]
    public void TheSameReadersDoReadTheirOwnType(string type)
    {
        // Shows the mismatch table above fails for the right reason.
        using var folder = new StoreFolder();
        var store = folder.OpenSave();
        Savers[type](store);

        foreach (var s in new[] { store, folder.OpenSave() })
        {
            var (gotDefault, thrown) = Readers[type](s);
            Assert.False(gotDefault);
            Assert.Null(thrown);
        }
    }

    [Fact]
    public void MissingKeyThrowsOrGivesTheDefault()
    {
        var store = SaveStore.InMemory();
        Assert.False(store.KeyExists("HighestLevel"));
        Assert.Throws<KeyNotFoundException>(() => store.Load<int>("HighestLevel"));
        Assert.Equal(0, store.Load("HighestLevel", 0));
        // A null default is a valid answer and comes back as null instead of causing the
        // missing-key exception.
        Assert.Null(store.Load<List<Label>?>("labels", null));
    }

    [Fact]
    public void DeletedKeysStayDeletedOnDisk()
    {
        using var folder = new StoreFolder();
        var store = folder.OpenSave();
        store.Save("CompletedLevel34", true);
        store.Save("SavedLevel34", new List<SnapshotEntry> { new() });
        store.Save("HighestLevel", 12);
        Assert.True(store.KeyExists("SavedLevel34"));

        store.DeleteKey("SavedLevel34");
        // Deleting a key that was never saved must pass without an exception.
        store.DeleteKey("never saved");

        Assert.False(store.KeyExists("SavedLevel34"));
        var reopened = folder.OpenSave();
        Assert.False(reopened.KeyExists("SavedLevel34"));
        Assert.True(reopened.KeyExists("CompletedLevel34"));
        Assert.Equal(["CompletedLevel34", "HighestLevel"], reopened.Keys);
    }

    [Fact]
    public void KeysCanBeDeletedWhileWalkingThem()
    {
        using var folder = new StoreFolder();
        var store = folder.OpenSave();
        for (var level = 0; level < 9; level++) store.Save("SavedLevel0" + level, new List<SnapshotEntry>());
        store.Save("gameReview", false);

        // DeleteKey runs inside the loop, so Keys must stay walkable while entries go. All nine
        // SavedLevel keys, 00 to 08, have to be reached.
        foreach (var key in store.Keys)
            if (key.StartsWith("SavedLevel", StringComparison.Ordinal)) store.DeleteKey(key);

        Assert.Equal(["gameReview"], folder.OpenSave().Keys);
    }

    [Fact]
    public void SavingUnderAKeyReplacesTheOldValueAndItsType()
    {
        using var folder = new StoreFolder();
        var store = folder.OpenSave();
        store.Save("k", 1);
        store.Save("k", true);

        var reopened = folder.OpenSave();
        Assert.True(reopened.Load<bool>("k"));
        // The old int is gone along with its type: a read as int gives the default -1, not the
        // earlier 1.
        Assert.Equal(-1, reopened.Load("k", -1));
    }

    /// <summary>
    /// A double is refused although float is supported, and a lone record although a list of them
    /// is. The refusal comes at Save, and it must leave no entry behind.
    /// </summary>
    [Fact]
    public void UnsupportedTypesAreRefusedWhenSaved()
    {
        var store = SaveStore.InMemory();
        Assert.Throws<NotSupportedException>(() => store.Save("k", 1.0));
        Assert.Throws<NotSupportedException>(() => store.Save("k", new Label("a", 1)));
        Assert.False(store.KeyExists("k"));
    }

    [Fact]
    public void KeysAndValuesNeverBecomeFileNames()
    {
        using var folder = new StoreFolder();
        // The store sits one level down, so a key such as "../escaped" used as a path would create
        // a file in the outer folder, where Names would list it.
        var inner = Path.Combine(folder.Path, "data");
        var store = SaveStore.Open(inner, folder.Notices);
        store.Save("../escaped", "../escaped.json");
        store.Save("/tmp/absolute", 1);
        store.Save(Path.Combine(inner, "save.json.corrupt-x"), true);
        store.Save("k", 2);

        Assert.Equal(["data"], folder.Names());
        // The lock file is filtered out because it belongs to the store's normal working. The
        // names are sorted because GetFiles promises no order.
        Assert.Equal(["save.json", "save.json.bak"],
            Directory.GetFiles(inner).Select(Path.GetFileName).Where(n => n != StoreFile.LockFileName).Order(StringComparer.Ordinal));
        Assert.Equal("../escaped.json", SaveStore.Open(inner, folder.Notices).Load<string>("../escaped"));
    }
}
