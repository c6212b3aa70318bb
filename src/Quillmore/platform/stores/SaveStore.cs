using System.Text.Json;

namespace Quillmore.Platform;

/// <summary>
/// The key-value save store: bool, int, float, string and 2D vector values and lists of records (board
/// snapshots) by string key. Each value is kept with its type, so a value saved as an int is never
/// read back as a bool. Every change is written to save.json at once.
/// </summary>
public sealed class SaveStore
{
    const string FileName = "save.json";
    const string Format = "quillmore-save";
    const int Version = 1;

    // A class, not a struct: the dictionary of them then runs on the runtime's shared, precompiled code instead of
    // code compiled for this one value type as the first screen opens.
    sealed record Entry(string Type, JsonElement Value);

    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly StoreFile? _file;

    SaveStore(StoreFile? file) => _file = file;

    /// <summary>A store that lives only as long as the game runs (tests).</summary>
    public static SaveStore InMemory() => new(null);

    /// <summary>Opens save.json in <paramref name="directory"/>, creating the folder when needed.</summary>
    public static SaveStore Open(string directory, Notices notices) => Open(directory, notices, null);

    /// <summary>
    /// Opens the file for reading alone when <paramref name="readOnly"/> is set (another window holds the folder): it is
    /// read as it is, nothing is repaired, moved or written, and the player is told once.
    /// </summary>
    public static SaveStore Open(string directory, Notices notices, bool readOnly) => Open(directory, notices, null, readOnly);

    internal static SaveStore Open(string directory, Notices notices, Func<DateTime>? utcNow, bool readOnly = false)
    {
        var store = new SaveStore(new StoreFile(directory, FileName, "progress", notices, utcNow));
        if (readOnly) store._file!.KeepOffDisk(WindowLock.ReadOnlyMessage(directory));
        var loaded = store._file!.Load(Parse);
        if (loaded == null) return store;
        foreach (var (key, entry) in loaded.Entries) store._entries[key] = entry;
        if (readOnly) return store;
        if (loaded.Repairs.Count > 0) StoreRepair.Finish(store._file, "progress", notices, loaded.Repairs, store.Persist);
        else if (store._file.RecoveredFromBackup) store.Persist();
        return store;
    }

    internal StoreFile? File => _file;

    /// <summary>The data folder the store's file is kept in; null for a store in memory.</summary>
    public string? Folder => _file == null ? null : System.IO.Path.GetDirectoryName(_file.Path);

    /// <summary>The stored keys, as a copy (deleting while walking it is fine).</summary>
    public IEnumerable<string> Keys => _entries.Keys.Order(StringComparer.Ordinal).ToArray();

    public bool KeyExists(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    public void Save<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (value is null) throw new ArgumentNullException(nameof(value), $"Cannot save a missing value under \"{key}\".");
        var entry = new Entry(TypeTag(typeof(T)), Encode(value));
        if (_entries.TryGetValue(key, out var old) && old.Type == entry.Type && JsonElement.DeepEquals(old.Value, entry.Value))
            return;
        _entries[key] = entry;
        _changed.Add(key);
        _created.Remove(key);
        _raised.Remove(key);
        Persist();
    }

    /// <summary>
    /// Creates <paramref name="key"/> with <paramref name="value"/> when it is missing, here and, at the write, on disk:
    /// another game that stored the key meanwhile keeps its value (a level it won is not made unwon by a default).
    /// </summary>
    public void SaveIfMissing<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.ContainsKey(key)) return;
        if (value is null) throw new ArgumentNullException(nameof(value), $"Cannot save a missing value under \"{key}\".");
        _entries[key] = new Entry(TypeTag(typeof(T)), Encode(value));
        _created.Add(key);
        Persist();
    }

    /// <summary>Raises the whole number under <paramref name="key"/> to <paramref name="value"/>; at the write, the greater of it and the one on disk is kept.</summary>
    public void SaveAtLeast(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.ContainsKey(key) && Load(key, int.MinValue) >= value) return;
        _entries[key] = new Entry("int", StoredValue.Write(value));
        _changed.Remove(key);
        _created.Remove(key);
        _raised.Add(key);
        Persist();
    }

    /// <summary>The value under <paramref name="key"/>; <see cref="KeyNotFoundException"/> when missing, <see cref="InvalidCastException"/> when stored as another type.</summary>
    public T Load<T>(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_entries.TryGetValue(key, out var entry))
            throw new KeyNotFoundException($"Nothing is saved under \"{key}\".");
        if (!TryRead(entry, out T value))
            throw new InvalidCastException($"The value saved under \"{key}\" is a {entry.Type}, not a {TypeTag(typeof(T))}.");
        return value;
    }

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when missing or stored as another type.</summary>
    public T Load<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var entry) && TryRead(entry, out T value) ? value : defaultValue;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_entries.Remove(key)) return;
        _changed.Add(key);
        Persist();
    }

    static bool TryRead<T>(Entry entry, out T value)
    {
        value = default!;
        if (entry.Type != TypeTag(typeof(T))) return false;
        if (StoredValue.Handles(typeof(T)))
        {
            if (!StoredValue.TryRead(entry.Value, typeof(T), out var single)) return false;
            value = (T)single!;
            return true;
        }
        try
        {
            var read = entry.Value.Deserialize(StoredRecords.For<T>());
            if (read is null) return false;
            value = read;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            // The stored list does not fit this record type.
            return false;
        }
    }

    /// <summary>The stored form of a value: single values straight, lists of records through the serializer.</summary>
    static JsonElement Encode<T>(T value) =>
        StoredValue.Handles(typeof(T)) ? StoredValue.Write(value!) : JsonSerializer.SerializeToElement(value, StoredRecords.For<T>());

    /// <summary>The type written beside each value. Only compared, never turned back into a type.</summary>
    static string TypeTag(Type type)
    {
        if (type == typeof(bool)) return "bool";
        if (type == typeof(int)) return "int";
        if (type == typeof(float)) return "float";
        if (type == typeof(string)) return "string";
        if (type == typeof(System.Numerics.Vector2)) return "vector2";
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            return "list:" + (element.FullName ?? element.Name);
        }
        throw new NotSupportedException($"The save store keeps bool, int, float, string, Vector2 and List<record> values, not {type}.");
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

    /// <summary>How many times this session's changes have reached the disk as a complete file.</summary>
    public long WritesCompleted { get; private set; }

    // The keys this session set or deleted since its last write: the ones it writes over what is on disk.
    readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    // Keys this session created only because they were missing, and whole numbers it raised: on disk, another game's
    // value of the first wins, and the greater of the second.
    readonly HashSet<string> _created = new(StringComparer.Ordinal);
    readonly HashSet<string> _raised = new(StringComparer.Ordinal);

    void Write()
    {
        if (_file == null || !_file.Write(Merged)) return;
        WritesCompleted++;
        _changed.Clear();
        _created.Clear();
        _raised.Clear();
    }

    /// <summary>
    /// The file to write: what is on disk now (another game on the folder may have written since this one read it),
    /// with this session's own changes over it. The memory takes the result, so both games' wins are kept.
    /// </summary>
    byte[] Merged(byte[]? current)
    {
        if (StoreFormat.TryParse(current, Parse) is { } disk)
        {
            foreach (var key in _entries.Keys.ToArray())
                if (!Ours(key) && !disk.Entries.ContainsKey(key)) _entries.Remove(key);
            foreach (var (key, entry) in disk.Entries)
            {
                // A key this session created because it was missing takes the other game's value.
                if (_changed.Contains(key)) continue;
                if (_raised.Contains(key) && _entries.TryGetValue(key, out var mine) && StoredValue.TryRead(mine.Value, typeof(int), out var m)
                    && (!StoredValue.TryRead(entry.Value, typeof(int), out var d) || (int)m! >= (int)d!)) continue;
                _entries[key] = entry;
            }
        }
        return Content();
    }

    bool Ours(string key) => _changed.Contains(key) || _created.Contains(key) || _raised.Contains(key);

    byte[] Content() => StoreFormat.Write(Format, Version, "entries", writer =>
    {
        foreach (var key in _entries.Keys.Order(StringComparer.Ordinal))
        {
            var entry = _entries[key];
            writer.WriteStartObject(key);
            writer.WriteString("type", entry.Type);
            writer.WritePropertyName("value");
            entry.Value.WriteTo(writer);
            writer.WriteEndObject();
        }
    });

    static readonly KeyRule AnyInt = new(StoredKind.Int, int.MinValue, int.MaxValue);

    sealed record Loaded(Dictionary<string, Entry> Entries, List<(string key, string problem, string outcome)> Repairs);

    /// <summary>
    /// The entries of a save file. A value that does not fit its key (a switch stored as a number, a
    /// level as text, a count far out of range, a damaged entry) is repaired or dropped for that key
    /// alone, and listed, so one bad value never costs the rest of the file.
    /// </summary>
    static Loaded? Parse(byte[] bytes) => StoreFormat.Read(bytes, Format, Version, "entries", entries =>
    {
        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var repairs = new List<(string, string, string)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        long kept = 0;
        foreach (var property in entries.EnumerateObject())
        {
            var item = property.Value;
            if (!StoreFormat.TryName(property, out var name))
            {
                repairs.Add(("?", "a key that is not readable text", "dropped"));
                continue;
            }
            if (StoreFormat.Unkeepable(name, item, ref kept) is { } unkeepable)
            {
                // Too deep or too large to be written back: repaired to its default where the key has one, else dropped.
                var fallback = StoredKeys.ForSave(name) is { Default: { } d } known ? ToEntry(known, d) : null;
                if (fallback != null) result[name] = fallback;
                else result.Remove(name);
                repairs.Add((StoredKeys.Shortened(name), unkeepable, fallback != null ? "now " + fallback.Value.GetRawText() : "dropped"));
                continue;
            }
            StoreFormat.NoteRepeat(seen, name, repairs);
            string? type = item.ValueKind == JsonValueKind.Object && item.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String
                ? t.GetString() : null;
            bool hasValue = item.ValueKind == JsonValueKind.Object && item.TryGetProperty("value", out _);
            var value = hasValue ? item.GetProperty("value") : default;

            if (StoredKeys.ForSave(name) is { } rule)
            {
                var repaired = Repair(rule, type, hasValue ? value : null, out var problem);
                if (repaired is { } entry) result[name] = entry;
                if (problem.Length > 0)
                    repairs.Add((name, problem, repaired is { } e ? "now " + e.Value.GetRawText() : "dropped"));
                continue;
            }
            if (type != null && hasValue && Fits(type, value))
            {
                result[name] = new Entry(type, value.Clone());
                continue;
            }
            if (type == "int" && hasValue && value.ValueKind == JsonValueKind.Number)
            {
                // A fraction, or a whole number beyond what the game counts in: the nearest one it can hold.
                var nearest = (int)StoredKeys.Repair(AnyInt, value, out var problem)!;
                result[name] = new Entry("int", StoredValue.Write(nearest));
                repairs.Add((name, problem, $"now {nearest}"));
                continue;
            }
            repairs.Add((name, type == null ? "a damaged entry" : $"a value that is not a {type}", "dropped"));
        }
        RaiseRepairedHighestLevel(result, repairs);
        return new Loaded(result, repairs);
    });

    /// <summary>
    /// A highest level that had to be repaired is brought up to the level after the furthest completed one, so
    /// no level that shows its star is locked on the map (its default, 0, would lock every one of them).
    /// </summary>
    static void RaiseRepairedHighestLevel(Dictionary<string, Entry> result, List<(string key, string problem, string outcome)> repairs)
    {
        const string key = "HighestLevel";
        int index = repairs.FindLastIndex(r => r.key == key);
        if (index < 0 || !result.TryGetValue(key, out var entry) || !StoredValue.TryRead(entry.Value, typeof(int), out var held)) return;
        var completed = result.Where(e => e.Value.Type == "bool" && e.Value.Value.ValueKind == JsonValueKind.True).Select(e => e.Key);
        int reached = StoredKeys.LevelReached(completed);
        if (reached <= (int)held!) return;
        result[key] = new Entry("int", StoredValue.Write(reached));
        repairs[index] = (key, repairs[index].problem, $"now {reached}, the level after the furthest one completed");
    }

    /// <summary>A known key's entry brought to the kind its rule asks for; null when it is dropped.</summary>
    static Entry? Repair(KeyRule rule, string? type, JsonElement? value, out string problem)
    {
        if (value is not { } v)
        {
            problem = "a damaged entry";
            return rule.Default is { } fallback ? ToEntry(rule, fallback) : null;
        }
        string wanted = rule.Kind switch
        {
            StoredKind.Bool => "bool",
            StoredKind.Int => "int",
            StoredKind.Float => "float",
            _ => "list:",
        };
        if (rule.Kind == StoredKind.List)
        {
            bool fits = type != null && type.StartsWith("list:", StringComparison.Ordinal) && type.Length > 5 && v.ValueKind == JsonValueKind.Array;
            problem = fits ? "" : "a value where a list of saved pieces belongs";
            return fits ? new Entry(type!, v.Clone()) : null;
        }
        // Floats may be stored as the named literals the store itself writes for them.
        if (rule.Kind == StoredKind.Float && type == "float" && Fits("float", v) && v.ValueKind == JsonValueKind.String)
        {
            var text = v.GetString();
            if (text == "NaN")
            {
                problem = "not a number";
                return ToEntry(rule, rule.Default!);
            }
            problem = $"{text} is outside {rule.Min} to {rule.Max}";
            return ToEntry(rule, text == "Infinity" ? (float)rule.Max : (float)rule.Min);
        }
        var repaired = StoredKeys.Repair(rule, v, out problem);
        if (problem.Length == 0 && type != wanted) problem = type == null ? "an entry without its type" : $"stored as {type} where {wanted} belongs";
        return repaired is { } r ? ToEntry(rule, r) : null;
    }

    static Entry ToEntry(KeyRule rule, object value) => rule.Kind switch
    {
        StoredKind.Bool => new Entry("bool", StoredValue.Write((bool)value)),
        StoredKind.Int => new Entry("int", StoredValue.Write((int)value)),
        _ => new Entry("float", StoredValue.Write((float)value)),
    };

    /// <summary>Whether a stored value has the shape its type says.</summary>
    static bool Fits(string type, JsonElement value) => type switch
    {
        "bool" => value.ValueKind is JsonValueKind.True or JsonValueKind.False,
        "int" => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out _),
        "float" => value.ValueKind == JsonValueKind.Number
                   || value.ValueKind == JsonValueKind.String && value.GetString() is "NaN" or "Infinity" or "-Infinity",
        "string" => value.ValueKind == JsonValueKind.String && ReadableText(value),
        "vector2" => value.ValueKind == JsonValueKind.Object
                     && value.TryGetProperty("X", out var x) && x.ValueKind == JsonValueKind.Number
                     && value.TryGetProperty("Y", out var y) && y.ValueKind == JsonValueKind.Number,
        _ => type.StartsWith("list:", StringComparison.Ordinal) && type.Length > 5 && value.ValueKind == JsonValueKind.Array,
    };

    static bool ReadableText(JsonElement value)
    {
        try
        {
            value.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}

/// <summary>What both stores do after reading a file with values they had to repair.</summary>
static class StoreRepair
{
    /// <summary>Keeps a copy of the file as it was, tells the player once, and writes the repaired store.</summary>
    public static void Finish(StoreFile file, string what, Notices notices,
        IReadOnlyList<(string key, string problem, string outcome)> repairs, Action persist)
    {
        var source = file.LoadedFrom ?? file.Path;
        var copy = file.KeepCopy(source);
        var message = $"Some values in your {what} file {source} could not be used, so only those were reset: " +
                      StoredKeys.Describe(repairs) + ". Everything else was kept. ";
        message += copy != null
            ? $"The file as it was is kept as {copy}."
            : "No copy of the file could be made, so it is left untouched and this session's changes stay in memory only.";
        notices.Once("store-repaired:" + file.Path, message);
        if (copy != null) persist();
    }
}