using Quillmore.Platform;

namespace Quillmore.Desktop.Text;

/// <summary>Where the fonts come from: fontconfig on a real machine, a fixed set in tests.</summary>
public interface IFontFinder
{
    /// <summary>The best face for a fontconfig pattern, or null.</summary>
    FontLocation? Match(string pattern);
    /// <summary>Every installed face.</summary>
    IReadOnlyList<FontLocation> All();
    /// <summary>The face as a standalone font, or null when it cannot be read.</summary>
    byte[]? Read(FontLocation where);
}

/// <summary>The installed fonts as fontconfig sees them.</summary>
public sealed class FontConfigFinder : IFontFinder
{
    List<FontLocation>? _all;

    public FontLocation? Match(string pattern) => FontFiles.Match(pattern);
    public IReadOnlyList<FontLocation> All() => _all ??= FontFiles.ListAll();

    public byte[]? Read(FontLocation where)
    {
        try { return FontFiles.ReadFace(File.ReadAllBytes(where.Path), where.Index); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or OverflowException or IndexOutOfRangeException)
        {
            return null;
        }
    }
}

/// <summary>
/// Picks the installed face that draws a language: the face fontconfig names for the language's tag
/// when it has the glyphs; otherwise any installed face that has them, after saying once which
/// package brings the proper one. Nothing here needs a window.
/// </summary>
public sealed class FontChooser
{
    /// <summary>Languages written in Latin letters (the Latin face covers them all, Turkish included).</summary>
    static readonly HashSet<string> s_latin = new(StringComparer.OrdinalIgnoreCase) { "en", "es", "fr", "nl", "tr", "de" };

    readonly IFontFinder _finder;
    readonly Notices _notices;
    readonly Dictionary<(string language, bool bold), FontLocation?> _chosen = new();
    readonly Dictionary<(string path, int index), HashSet<int>> _coverage = new();

    public FontChooser(IFontFinder finder, Notices notices)
    {
        _finder = finder;
        _notices = notices;
    }

    public IFontFinder Finder => _finder;

    public static bool IsLatin(string language) => s_latin.Contains(language);

    /// <summary>The Debian package that brings the font of a language.</summary>
    public static string PackageFor(string language) => IsLatin(language) ? "fonts-dejavu-core" : "fonts-noto-cjk";

    /// <summary>The codepoints a face has glyphs for (read once per face).</summary>
    public HashSet<int> Coverage(FontLocation where)
    {
        var key = (where.Path, where.Index);
        if (_coverage.TryGetValue(key, out var set)) return set;
        var bytes = _finder.Read(where);
        set = bytes == null ? new HashSet<int>() : FontFiles.Codepoints(bytes);
        _coverage[key] = set;
        return set;
    }

    public bool Covers(FontLocation where, IEnumerable<int> codepoints)
    {
        var set = Coverage(where);
        if (set.Count == 0) return false;
        foreach (var c in codepoints) if (c > 32 && !set.Contains(c)) return false;
        return true;
    }

    /// <summary>
    /// The face that draws <paramref name="language"/> (normal or bold), checked against the codepoints
    /// of a text in it; null when no installed face has them. Decided once per language and weight.
    /// </summary>
    public FontLocation? Choose(string language, bool bold, IReadOnlyCollection<int> sample)
    {
        if (_chosen.TryGetValue((language, bold), out var known)) return known;
        string weight = bold ? ":bold" : "";
        var patterns = new List<string>();
        if (IsLatin(language)) patterns.Add("DejaVu Sans" + weight);
        patterns.Add("sans-serif:lang=" + language + weight);
        if (bold) patterns.Add("sans-serif:lang=" + language);

        // Each pattern is asked only when the ones before it did not do: every question starts fontconfig afresh.
        FontLocation? chosen = null;
        foreach (var pattern in patterns)
            if (_finder.Match(pattern) is { } c && (c.Covers(language) || c.Languages.Length == 0 && sample.Count > 0) && (sample.Count == 0 || Covers(c, sample))) { chosen = c; break; }

        if (chosen == null)
        {
            // A face that says it is for the language; else the Latin face when the text is Latin letters
            // (digits, a name); else any face with the glyphs.
            var latin = IsLatin(language) ? null : Choose("en", bold, Array.Empty<int>());
            chosen = FindDeclared(sample, language)
                ?? (latin != null && sample.Count > 0 && Covers(latin, sample) ? latin : null)
                ?? FindCovering(sample);
            string package = PackageFor(language);
            _notices.Once("font-" + package, $"No font for the language \"{language}\" is installed: install {package} to see all of its text (until then an installed font with the same letters stands in where there is one).");
        }
        _chosen[(language, bold)] = chosen;
        return chosen;
    }

    /// <summary>The first installed face fontconfig lists for the language that has every codepoint.</summary>
    FontLocation? FindDeclared(IReadOnlyCollection<int> codepoints, string language)
    {
        foreach (var f in _finder.All())
            if (f.Covers(language) && (codepoints.Count == 0 || Covers(f, codepoints))) return f;
        return null;
    }

    /// <summary>The first installed face (those fontconfig lists for the language first) that has every codepoint.</summary>
    public FontLocation? FindCovering(IReadOnlyCollection<int> codepoints, string? language = null)
    {
        if (codepoints.Count == 0) return null;
        var all = _finder.All();
        if (language != null)
            foreach (var f in all)
                if (f.Covers(language) && Covers(f, codepoints)) return f;
        foreach (var f in all)
            if (Covers(f, codepoints)) return f;
        return null;
    }

    /// <summary>The codepoints of a text.</summary>
    public static List<int> CodepointsOf(string text)
    {
        var list = new List<int>(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            int c = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            list.Add(c);
        }
        return list;
    }
}
