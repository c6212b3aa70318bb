using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;

namespace Quillmore.Tests.Stores;

/// <summary>
/// Save and preferences files damaged in many seeded ways: each start must succeed, tell the player at
/// most once per file, keep the unreadable bytes somewhere in the folder and lose nothing that was readable.
/// The seed is in the test's name, so a failure is repeated by running that case.
/// </summary>
public class StoreFuzzTests
{
    const string SaveHeader = "{\"format\":\"quillmore-save\",\"version\":1,\"entries\":";

    /// <summary>A save a player could have: progress flags, counts, settings and one unknown key.</summary>
    static Dictionary<string, JsonNode> GoodEntries(Random random)
    {
        var entries = new Dictionary<string, JsonNode>();
        for (int w = 0; w < 3; w++)
        {
            for (int l = 0; l < 9; l++) entries[$"CompletedLevel{w}{l}"] = Entry("bool", random.Next(2) == 0);
            entries[$"CompletedWorld{w}"] = Entry("bool", false);
        }
        entries["HighestLevel"] = Entry("int", random.Next(0, 27));
        entries["HighestPossibleLevel"] = Entry("int", 108);
        entries["MusicVolume"] = Entry("float", 10 * random.Next(0, 11));
        entries["DarkMode"] = Entry("bool", random.Next(2) == 0);
        entries["PlayerNote"] = Entry("string", "kept as written");
        return entries;
    }

    static JsonNode Entry(string type, JsonNode? value) => new JsonObject { ["type"] = type, ["value"] = value };

    static string SaveText(Dictionary<string, JsonNode> entries)
    {
        var o = new JsonObject();
        foreach (var (k, v) in entries) o[k] = v.DeepClone();
        return SaveHeader + o.ToJsonString() + "}";
    }

    /// <summary>Values of the wrong kind or far out of range, as a hand edit or an old build might leave.</summary>
    static readonly JsonNode?[] s_wrongValues =
    {
        "12", "twelve", "", 1e12, -1e12, 2.5, 7, 0, 1, true, false, null, new JsonArray(1, 2), new JsonObject { ["x"] = 1 }, "NaN", "Infinity",
    };

    static readonly string[] s_types = { "bool", "int", "float", "string", "list:X", "System.IO.File", "" };

    public static TheoryData<int> Seeds
    {
        get
        {
            var data = new TheoryData<int>();
            for (int seed = 1; seed <= 40; seed++) data.Add(seed);
            return data;
        }
    }

    /// <summary>One to five entries get a wrong type or value: those alone change, every other entry is read back as written.</summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void Damaged_entries_cost_only_themselves(int seed)
    {
        var random = new Random(seed);
        var entries = GoodEntries(random);
        var keys = entries.Keys.ToArray();
        var damaged = new HashSet<string>();
        int count = random.Next(1, 6);
        for (int i = 0; i < count; i++)
        {
            var key = keys[random.Next(keys.Length)];
            damaged.Add(key);
            entries[key] = random.Next(3) == 0
                ? s_wrongValues[random.Next(s_wrongValues.Length)]?.DeepClone() ?? JsonValue.Create(0)!
                : Entry(s_types[random.Next(s_types.Length)], s_wrongValues[random.Next(s_wrongValues.Length)]?.DeepClone());
        }
        using var folder = new StoreFolder();
        var text = SaveText(entries);
        File.WriteAllText(folder.File("save.json"), text);
        var good = GoodEntries(new Random(seed));

        var store = folder.OpenSave();

        foreach (var key in keys.Where(k => !damaged.Contains(k)))
            Assert.True(Same(store, key, good[key]), $"seed {seed}: {key} changed though it was readable");
        Assert.True(folder.Notices.Messages.Count <= 1, $"seed {seed}: told more than once");
        // Whatever was repaired, the bytes as they were are still in the folder.
        Assert.True(Directory.GetFiles(folder.Path).Any(f => File.ReadAllText(f) == text) || folder.Notices.Messages.Count == 0,
            $"seed {seed}: the original file is gone");
        // Every known key is readable with the type the game asks for.
        foreach (var key in store.Keys)
        {
            if (key.StartsWith("Completed", StringComparison.Ordinal) || key == "DarkMode") store.Load<bool>(key);
            if (key.StartsWith("Highest", StringComparison.Ordinal)) Assert.InRange(store.Load<int>(key), 0, 1000);
            if (key == "MusicVolume") Assert.InRange(store.Load<float>(key), 0f, 100f);
        }
    }

    static bool Same(SaveStore store, string key, JsonNode entry)
    {
        var type = (string)entry["type"]!;
        // Read back through text, so every number converts to the type asked for.
        var value = JsonNode.Parse(entry["value"]!.ToJsonString())!;
        return type switch
        {
            "bool" => store.Load(key, !(bool)value) == (bool)value,
            "int" => store.Load(key, int.MinValue) == (int)value,
            "float" => store.Load(key, float.NaN) == (float)value,
            _ => store.Load(key, "") == (string)value!,
        };
    }

    /// <summary>The file cut short or overwritten with noise: the backup (the state before the last change) comes back whole.</summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_truncated_or_noisy_file_falls_back_to_its_backup(int seed)
    {
        var random = new Random(seed);
        using var folder = new StoreFolder();
        var store = folder.OpenSave();
        store.Save("HighestLevel", 4);
        store.Save("CompletedLevel00", true);
        store.Save("HighestLevel", 5);
        var bytes = File.ReadAllBytes(folder.File("save.json"));
        byte[] damaged = random.Next(3) switch
        {
            0 => bytes[..random.Next(0, bytes.Length - 1)],
            1 => Noise(random, random.Next(0, 4096)),
            _ => bytes.Select(b => random.Next(8) == 0 ? (byte)random.Next(256) : b).ToArray(),
        };
        if (damaged.SequenceEqual(bytes)) damaged = bytes[..^1];
        File.WriteAllBytes(folder.File("save.json"), damaged);

        var recovered = folder.OpenSave();

        Assert.True(folder.Notices.Messages.Count <= 1, $"seed {seed}");
        bool readAsItWas = recovered.Load("HighestLevel", -1) == 5;
        if (!readAsItWas)
        {
            // Unreadable: the backup holds every change before the last, and the damaged bytes are kept.
            Assert.Equal(4, recovered.Load("HighestLevel", -1));
            Assert.True(recovered.Load("CompletedLevel00", false), $"seed {seed}");
            Assert.Contains(Directory.GetFiles(folder.Path), f => File.ReadAllBytes(f).SequenceEqual(damaged));
            Assert.Single(folder.Notices.Messages);
        }
    }

    static byte[] Noise(Random random, int length)
    {
        var b = new byte[length];
        random.NextBytes(b);
        return b;
    }

    [Fact]
    public void A_folder_where_the_file_belongs_is_left_alone_and_the_backup_is_used()
    {
        using var folder = new StoreFolder();
        var store = folder.OpenSave();
        store.Save("HighestLevel", 3);
        store.Save("HighestLevel", 6);
        File.Delete(folder.File("save.json"));
        Directory.CreateDirectory(folder.File("save.json"));
        File.WriteAllText(Path.Combine(folder.File("save.json"), "inside.txt"), "the player's own file");

        var recovered = folder.OpenSave();
        recovered.Save("HighestLevel", 9);

        Assert.Equal(9, recovered.Load<int>("HighestLevel"));
        Assert.Equal(3, folder.OpenSave(new Notices()).Load<int>("HighestLevel"));
        Assert.Equal("the player's own file", File.ReadAllText(Path.Combine(folder.File("save.json"), "inside.txt")));
        var notice = Assert.Single(folder.Notices.Messages);
        Assert.Contains("is a folder", notice);
        Assert.Contains("memory only", notice);
    }

    /// <summary>
    /// A data folder the game cannot write to (read-only) and one that is full: the game starts with what
    /// it can read, says so once, and the file on disk stays complete.
    /// </summary>
    [Theory]
    [InlineData("read-only")]
    [InlineData("full")]
    public void A_folder_that_cannot_take_a_write_keeps_the_file_complete(string how)
    {
        using var disk = LimitedFolder.Create(how);
        if (disk == null) return; // neither a mount nor the permission bits can make such a folder here
        var first = SaveStore.Open(disk.Path, new Notices());
        first.Save("HighestLevel", 2);
        first.Save("CompletedLevel00", true);
        var before = File.ReadAllBytes(Path.Combine(disk.Path, "save.json"));
        disk.Limit();

        var notices = new Notices();
        var store = SaveStore.Open(disk.Path, notices);
        Assert.Equal(2, store.Load<int>("HighestLevel"));
        for (int i = 0; i < 50; i++) store.Save("PlayerNote", new string('x', 100 * i));
        store.Save("HighestLevel", 7);

        Assert.Equal(7, store.Load<int>("HighestLevel"));
        Assert.Contains("memory only", Assert.Single(notices.Messages));
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(disk.Path, "save.json")));
    }
}

/// <summary>
/// A folder that refuses writes: a read-only or a tiny tmpfs mount where the machine allows mounts,
/// else (read-only only) the permission bits, which bind everyone but the superuser.
/// </summary>
sealed class LimitedFolder : IDisposable
{
    readonly string _how;
    readonly bool _mounted;

    LimitedFolder(string path, string how, bool mounted)
    {
        Path = path;
        _how = how;
        _mounted = mounted;
    }

    public string Path { get; }

    public static LimitedFolder? Create(string how)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillmore-limited-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        if (OperatingSystem.IsLinux() && Run("mount", $"-t tmpfs -o size={(how == "full" ? "64k" : "1m")} tmpfs {path}"))
            return new LimitedFolder(path, how, mounted: true);
        if (how == "read-only" && !OperatingSystem.IsWindows() && Environment.UserName != "root")
            return new LimitedFolder(path, how, mounted: false);
        Directory.Delete(path, true);
        return null;
    }

    /// <summary>Takes writes away: the mount remounted read-only, or filled to the last block, or the bits cleared.</summary>
    public void Limit()
    {
        if (_how == "read-only")
        {
            if (_mounted) Run("mount", $"-o remount,ro {Path}");
            else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return;
        }
        try
        {
            using var fill = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create);
            var block = new byte[4096];
            while (true) fill.Write(block);
        }
        catch (IOException)
        {
            // The disk is full.
        }
    }

    static bool Run(string file, string args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true });
            if (p == null) return false;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (_mounted) Run("umount", Path);
        else if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
    }
}
