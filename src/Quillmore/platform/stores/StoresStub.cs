/*
 * Keeps integer preferences and saved values of any type in dictionaries held by each store
 * object, so the data lasts only as long as that object and each InMemory call starts empty.
 */
namespace Quillmore.Platform;

// Minimal in-memory stores so the runtime compiles until the file-backed stores land.
public sealed class PreferencesStore
{
    readonly Dictionary<string, int> _v = new();
    public static PreferencesStore InMemory() => new();
    public bool HasKey(string key) => _v.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => _v.TryGetValue(key, out var x) ? x : defaultValue;
    public void SetInt(string key, int value) => _v[key] = value;
    public void DeleteKey(string key) => _v.Remove(key);
    public void DeleteAll() => _v.Clear();
}

public sealed class SaveStore
{
    readonly Dictionary<string, object?> _v = new();
    public static SaveStore InMemory() => new();
    public bool KeyExists(string key) => _v.ContainsKey(key);
    public void Save<T>(string key, T value) => _v[key] = value;
    /// <summary>
    /// The stored value must match T with no conversion: after saving the int 3, loading a float
    /// throws here and gives the default in the overload below, though KeyExists is true. A stored
    /// null also counts as missing.
    /// </summary>
    public T Load<T>(string key) => _v.TryGetValue(key, out var x) && x is T t ? t : throw new KeyNotFoundException(key);
    public T Load<T>(string key, T defaultValue) => _v.TryGetValue(key, out var x) && x is T t ? t : defaultValue;
    public void DeleteKey(string key) => _v.Remove(key);
    public IEnumerable<string> Keys => _v.Keys;
}
