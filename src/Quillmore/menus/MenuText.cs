using System.Text.Json;

namespace Quillmore.Game;

/// <summary>
/// The interface strings of the menus and panels, read from a file under content/languages/menus
/// ({"languageName": ..., "strings": {key: text}}). A key without a string reads as empty, so a
/// missing string never shows the key to the player.
/// </summary>
public sealed class MenuText
{
    readonly Dictionary<string, string> _strings;

    public MenuText(Dictionary<string, string> strings, int languageNumber = 0)
    {
        _strings = strings;
        this.languageNumber = languageNumber;
    }

    /// <summary>The language's number (0 is English).</summary>
    public int languageNumber { get; }

    public string this[string key] => _strings.TryGetValue(key, out var s) ? s : "";
    public bool Has(string key) => _strings.ContainsKey(key);

    static MenuText? s_english;

    /// <summary>The English strings of the shipped content (read once).</summary>
    public static MenuText English => s_english ??= Load(Path.Combine(ContentPaths.DefaultContentDir(), "languages", "menus", "en.json"));

    /// <summary>Reads a language file; an unreadable file gives no strings rather than an error.</summary>
    public static MenuText Load(string path, int languageNumber = 0)
    {
        var strings = new Dictionary<string, string>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.TryGetProperty("strings", out var table) && table.ValueKind == JsonValueKind.Object)
                foreach (var p in table.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.String) strings[p.Name] = p.Value.GetString() ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException or NotSupportedException)
        {
        }
        return new MenuText(strings, languageNumber);
    }
}
