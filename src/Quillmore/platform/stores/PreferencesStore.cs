using System.Text.Json;

namespace Quillmore.Platform;

/// <summary>
/// The device preferences store: integers by string key ("Current World", "Current Level", the
/// settings). Every change is written to prefs.json at once.
/// </summary>
public sealed class PreferencesStore
{
    const string FileName = "prefs.json";
    const string Format = "quillmore-preferences";
    const int Version = 1;

    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly StoreFile? _file;

    PreferencesStore(StoreFile? file) => _file = file;

    /// <summary>A store that lives only as long as the game runs (tests, or no writable folder).</summary>
    public static PreferencesStore InMemory() => new(null);

    /// <summary>Opens prefs.json in <paramref name="directory"/>, creating the folder when needed.</summary>
    public static PreferencesStore Open(string directory, Notices notices) => Open(directory, notices, null);

    /// <summary>
    /// Opens the file for reading alone when <paramref name="readOnly"/> is set (another window holds the folder): it is
    /// read as it is, nothing is repaired, moved or written, and the player is told once.
    /// </summary>
    public static PreferencesStore Open(string directory, Notices notices, bool readOnly) => Open(directory, notices, null, readOnly);

    internal static PreferencesStore Open(string directory, Notices notices, Func<DateTime>? utcNow, bool readOnly = false)
    {
        var store = new PreferencesStore(new StoreFile(directory, FileName, "preferences", notices, utcNow));
        if (readOnly) store._file!.KeepOffDisk(WindowLock.ReadOnlyMessage(directory));
        var loaded = store._file!.Load(Parse);
        if (loaded == null) return store;
        foreach (var (key, value) in loaded.Values) store._values[key] = value;
        if (readOnly) return store;
        if (loaded.Repairs.Count > 0) StoreRepair.Finish(store._file, "preferences", notices, loaded.Repairs, store.Persist);
        else if (store._file.RecoveredFromBackup) store.Persist();
        return store;
    }

    internal StoreFile? File => _file;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _changed.Add(key);
        Persist();
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.Remove(key)) return;
        _changed.Add(key);
        Persist();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _changed.Clear();
        _cleared = true;
        Persist();
    }

    StoreWriteBatcher? _batcher;
    StoreWriteBatcher Batcher => _batcher ??= new StoreWriteBatcher(Write);

    /// <summary>
    /// Holds back writes until the returned scope ends, then writes the file once if anything changed:
    /// a screen that creates two hundred keys as it starts writes one file, not two hundred. The game
    /// loop holds one scope per frame, so the file on disk is complete and current after every frame.
    /// </summary>
    public StoreWriteBatch BatchWrites() => Batcher.Begin();

    void Persist() => Batcher.Persist();

    // The keys this session set or deleted since its last write, and whether it cleared them all: what it writes
    // over the file on disk.
    readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    bool _cleared;

    void Write()
    {
        if (_file == null || !_file.Write(Merged)) return;
        _changed.Clear();
        _cleared = false;
    }

    /// <summary>What is on disk now (another game may have written since), with this session's own changes over it.</summary>
    byte[] Merged(byte[]? current)
    {
        if (!_cleared && StoreFormat.TryParse(current, Parse) is { } disk)
        {
            foreach (var key in _values.Keys.ToArray())
                if (!_changed.Contains(key) && !disk.Values.ContainsKey(key)) _values.Remove(key);
            foreach (var (key, value) in disk.Values)
                if (!_changed.Contains(key)) _values[key] = value;
        }
        return StoreFormat.Write(Format, Version, "values", writer =>
        {
            foreach (var key in _values.Keys.Order(StringComparer.Ordinal)) writer.WriteNumber(key, _values[key]);
        });
    }

    static readonly KeyRule AnyInt = new(StoredKind.Int, int.MinValue, int.MaxValue);

    sealed record Loaded(Dictionary<string, int> Values, List<(string key, string problem, string outcome)> Repairs);

    /// <summary>The values of a preferences file; one that is not a usable integer is repaired or dropped alone, and listed.</summary>
    static Loaded? Parse(byte[] bytes) => StoreFormat.Read(bytes, Format, Version, "values", values =>
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        var repairs = new List<(string, string, string)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        long kept = 0;
        foreach (var property in values.EnumerateObject())
        {
            var value = property.Value;
            if (!StoreFormat.TryName(property, out var name))
            {
                repairs.Add(("?", "a key that is not readable text", "dropped"));
                continue;
            }
            if (StoreFormat.Unkeepable(name, value, ref kept) is { } unkeepable)
            {
                result.Remove(name);
                repairs.Add((StoredKeys.Shortened(name), unkeepable, "dropped"));
                continue;
            }
            StoreFormat.NoteRepeat(seen, name, repairs);
            // Keys the game does not know may still hold any whole number.
            var rule = StoredKeys.ForPrefs(name) ?? AnyInt;
            var repaired = StoredKeys.Repair(rule, value, out var problem);
            if (repaired is int number) result[name] = number;
            if (problem.Length > 0) repairs.Add((name, problem, repaired is int n ? $"now {n}" : "dropped"));
        }
        return new Loaded(result, repairs);
    });
}