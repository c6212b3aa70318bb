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
    /// <summary>
    /// A world's name in this language ("worldName" + its number); English, and a language without the name,
    /// keep the name the world's record gives.
    /// </summary>
    public string WorldName(World w)
    {
        string own = this["worldName" + w.worldNum];
        return languageNumber != 0 && own.Length > 0 ? own : w.name;
    }

    /// <summary>Every key with its string.</summary>
    public IReadOnlyDictionary<string, string> Strings => _strings;

    static MenuText? s_english;
    static readonly Dictionary<int, MenuText> s_byLanguage = new();

    /// <summary>
    /// The menus' strings in the stored language: the language's menus file (named by its tag,
    /// menus/ja.json) over the English one, so a string not yet written in a language shows in English,
    /// with the words the language record already has (the panel titles, the banner's two words, the
    /// demo's thank-you) taken from the record. A language number outside the list reads as the nearest one.
    /// </summary>
    public static MenuText For(GameRuntime rt)
    {
        var languages = PlayerConfigurationManager.Find(rt)?.languagesList;
        if (languages == null) return English;
        return For(languages, LanguageManager.NearestLanguage(rt.Save.Load("Language", 0), languages.Count));
    }

    public static MenuText For(LanguagesList? languages, int n)
    {
        if (languages == null || n < 0 || n >= languages.Count) return English;
        lock (s_byLanguage)
            if (s_byLanguage.TryGetValue(n, out var known) && known._from == languages) return known;
        var l = languages.At(n);
        var strings = new Dictionary<string, string>(English._strings);
        if (n != 0)
            foreach (var (k, v) in Load(Path.Combine(ContentPaths.DefaultContentDir(), "languages", "menus", l.script + ".json"), n)._strings)
                strings[k] = v;
        strings["levelSelectTitle"] = l.levelSelectTitle;
        strings["settingsTitle"] = l.options;
        strings["infoTitle"] = l.infoTitle;
        strings["world"] = l.world;
        strings["complete"] = l.complete;
        strings["thanksforplayingdemo"] = l.thanksforplayingdemo;
        var text = new MenuText(strings, n) { _from = languages };
        lock (s_byLanguage) s_byLanguage[n] = text;
        return text;
    }

    LanguagesList? _from;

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
