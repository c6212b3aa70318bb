using System.Reflection;

namespace Quillmore.Game;

/// <summary>The interface languages, in the order of the language list and of the stored "Language" number.</summary>
public enum LanguageType
{
    english = 0,
    spanish = 1,
    french = 2,
    dutch = 3,
    chineseTrad = 4,
    chineseSimp = 5,
    Japanese = 6,
    Korean = 7,
    turkish = 8,
    german = 9,
}

/// <summary>
/// One interface language: every string the menus and panels show, written for players of that
/// language, and the language tag whose script the fonts must cover. Authored in content/languages/.
/// </summary>
public sealed class Language
{
    public LanguageType languageType;
    /// <summary>The tag the host's fonts are matched with ("en", "tr", "ja", "ko", "zh-cn", "zh-tw").</summary>
    public string script = "en";

    public string languageName = "";
    public string language = "";
    public string options = "";
    public string achievements = "";
    public string music = "";
    public string sfx = "";
    public string applyChanges = "";
    public string clearprogress = "";
    public string unlockLevels = "";
    public string fullscreen = "";
    public string windowed = "";
    public string world = "";
    public string complete = "";
    public string areyousure = "";
    public string areyousure_unlock = "";
    public string areyousure_quit = "";
    public string yes = "";
    public string no = "";
    public string close = "";
    public string moreQuillmore = "";
    public string thanksforplayingdemo = "";
    public string enjoyingquillmore = "";
    public string rate_us_on_the_appstore = "";
    public string rate = "";
    public string later = "";
    public string taptohold = "";
    public string on = "";
    public string off = "";
    public string darkMode = "";

    // Labels of our own screens beyond the fixed set above.
    public string quit = "";
    public string resolution = "";
    public string locked = "";
    public string unlocked = "";
    public string thanksForRating = "";
    public string levelSelectTitle = "";
    public string infoTitle = "";
    public string calmLights = "";
    public string interfaceSize = "";

    /// <summary>The names of every string field, in declaration order.</summary>
    public static IReadOnlyList<string> StringFields { get; } = typeof(Language)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(string) && f.Name != nameof(script))
        .Select(f => f.Name).ToArray();

    static readonly Dictionary<string, FieldInfo> s_fields = typeof(Language)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(string))
        .ToDictionary(f => f.Name, StringComparer.Ordinal);

    /// <summary>The string field of that name (for checks and the headless inspection).</summary>
    public string Get(string field) => s_fields.TryGetValue(field, out var f) ? (string)f.GetValue(this)! : "";

    internal void Set(string field, string value) => s_fields[field].SetValue(this, value);

    internal static bool IsStringField(string name) => s_fields.ContainsKey(name);
}

/// <summary>The ordered list of the languages (index = <see cref="LanguageType"/> = the stored "Language" number).</summary>
public sealed class LanguagesList
{
    public List<Language> languagesList = new();

    public int Count => languagesList.Count;

    /// <summary>The language at a stored number; a number outside the list gives the first (English).</summary>
    public Language At(int index) => index >= 0 && index < languagesList.Count ? languagesList[index] : languagesList[0];
}

/// <summary>Reads the language files of content/languages: one file per language, every string present and non-empty.</summary>
public static class LanguageReader
{
    /// <summary>The folder's languages in <see cref="LanguageType"/> order; each of the ten exactly once.</summary>
    public static LanguagesList LoadAll(string contentDir)
    {
        var dir = Path.Combine(contentDir, "languages");
        if (!Directory.Exists(dir)) throw new ContentException(dir, "-", "-", "no languages folder");
        var byType = new Dictionary<LanguageType, (Language language, string file)>();
        foreach (var file in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var language = LoadFile(file);
            if (byType.TryGetValue(language.languageType, out var other))
                throw new ContentException(file, "-", "languageType", $"{language.languageType} is already the language of {other.file}");
            byType[language.languageType] = (language, file);
        }
        var list = new LanguagesList();
        foreach (var type in Enum.GetValues<LanguageType>())
        {
            if (!byType.TryGetValue(type, out var entry)) throw new ContentException(dir, "-", "languageType", $"no file for the language {type}");
            list.languagesList.Add(entry.language);
        }
        return list;
    }

    public static Language LoadFile(string path) => LoadText(ContentLoader.ReadText(path), path);

    public static Language LoadText(string json, string file)
    {
        using var doc = ContentNode.ParseDocument(json, file);
        var root = new ContentNode(doc.RootElement, file, "-", "");
        var language = new Language
        {
            languageType = root.Required("languageType").Enum<LanguageType>("language type"),
            script = root.Required("script").String(),
        };
        if (language.script.Trim().Length == 0) throw root.FailAt("script", "must name a language tag");
        foreach (var (name, value) in root.Fields())
        {
            if (name is "languageType" or "script") continue;
            if (!Language.IsStringField(name)) throw root.FailAt(name, "is not a string of the interface");
        }
        foreach (var name in Language.StringFields)
        {
            var text = root.Required(name).String();
            if (text.Trim().Length == 0) throw root.FailAt(name, "is empty");
            language.Set(name, text);
        }
        return language;
    }
}
