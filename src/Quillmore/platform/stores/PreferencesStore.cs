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

    internal static PreferencesStore Open(string directory, Notices notices, Func<DateTime>? utcNow)
    {
        var store = new PreferencesStore(new StoreFile(directory, FileName, "preferences", notices, utcNow));
        var loaded = store._file!.Load(Parse);
        if (loaded != null)
            foreach (var (key, value) in loaded) store._values[key] = value;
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
        Persist();
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key)) Persist();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        Persist();
    }

    void Persist() => _file?.Write(StoreFormat.Write(Format, Version, "values", writer =>
    {
        foreach (var key in _values.Keys.Order(StringComparer.Ordinal)) writer.WriteNumber(key, _values[key]);
    }));

    static Dictionary<string, int>? Parse(byte[] bytes) => StoreFormat.Read(bytes, Format, Version, "values", values =>
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var property in values.EnumerateObject())
        {
            if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var value)) return null;
            result[property.Name] = value;
        }
        return result;
    });
}
