using System.Text.Json;
using System.Text.Json.Serialization;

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

    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    readonly record struct Entry(string Type, JsonElement Value);

    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly StoreFile? _file;

    SaveStore(StoreFile? file) => _file = file;

    /// <summary>A store that lives only as long as the game runs (tests).</summary>
    public static SaveStore InMemory() => new(null);

    /// <summary>Opens save.json in <paramref name="directory"/>, creating the folder when needed.</summary>
    public static SaveStore Open(string directory, Notices notices) => Open(directory, notices, null);

    internal static SaveStore Open(string directory, Notices notices, Func<DateTime>? utcNow)
    {
        var store = new SaveStore(new StoreFile(directory, FileName, "progress", notices, utcNow));
        var loaded = store._file!.Load(Parse);
        if (loaded != null)
            foreach (var (key, entry) in loaded) store._entries[key] = entry;
        return store;
    }

    internal StoreFile? File => _file;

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
        var entry = new Entry(TypeTag(typeof(T)), JsonSerializer.SerializeToElement(value, Options));
        if (_entries.TryGetValue(key, out var old) && old.Type == entry.Type && JsonElement.DeepEquals(old.Value, entry.Value))
            return;
        _entries[key] = entry;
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
        if (_entries.Remove(key)) Persist();
    }

    static bool TryRead<T>(Entry entry, out T value)
    {
        value = default!;
        if (entry.Type != TypeTag(typeof(T))) return false;
        try
        {
            var read = entry.Value.Deserialize<T>(Options);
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

    void Persist() => _file?.Write(StoreFormat.Write(Format, Version, "entries", writer =>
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
    }));

    static Dictionary<string, Entry>? Parse(byte[] bytes) => StoreFormat.Read(bytes, Format, Version, "entries", entries =>
    {
        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var property in entries.EnumerateObject())
        {
            var item = property.Value;
            if (item.ValueKind != JsonValueKind.Object
                || !item.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String
                || !item.TryGetProperty("value", out var value))
                return null;
            var type = typeElement.GetString()!;
            if (!Fits(type, value)) return null;
            result[property.Name] = new Entry(type, value.Clone());
        }
        return result;
    });

    /// <summary>Whether a stored value has the shape its type says.</summary>
    static bool Fits(string type, JsonElement value) => type switch
    {
        "bool" => value.ValueKind is JsonValueKind.True or JsonValueKind.False,
        "int" => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out _),
        "float" => value.ValueKind == JsonValueKind.Number
                   || value.ValueKind == JsonValueKind.String && value.GetString() is "NaN" or "Infinity" or "-Infinity",
        "string" => value.ValueKind == JsonValueKind.String,
        "vector2" => value.ValueKind == JsonValueKind.Object
                     && value.TryGetProperty("X", out var x) && x.ValueKind == JsonValueKind.Number
                     && value.TryGetProperty("Y", out var y) && y.ValueKind == JsonValueKind.Number,
        _ => type.StartsWith("list:", StringComparison.Ordinal) && type.Length > 5 && value.ValueKind == JsonValueKind.Array,
    };
}
