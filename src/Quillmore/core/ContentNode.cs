using System.Globalization;
using System.Text.Json;
using Quillmore.Platform;

namespace Quillmore.Core;

/// <summary>
/// A value inside a content file together with where it sits (file, level, JSON path), so every
/// reader can refuse bad input with one precise message.
/// </summary>
public readonly struct ContentNode
{
    readonly JsonElement _element;

    public ContentNode(JsonElement element, string file, string level, string path)
    {
        _element = element;
        File = file;
        Level = level;
        Path = path;
    }

    public string File { get; }
    /// <summary>"level N", or "-" outside any level.</summary>
    public string Level { get; }
    /// <summary>JSON path from the file's root, or from the level's root inside a world file.</summary>
    public string Path { get; }
    public JsonValueKind Kind => _element.ValueKind;
    /// <summary>The JSON text of this value as written in the file.</summary>
    public string RawText => _element.GetRawText();

    /// <summary>The same node read as the root of level <paramref name="index"/> of a world file.</summary>
    public ContentNode AsLevelRoot(int index) => new(_element, File, $"level {index}", "");

    public ContentException Fail(string detail) => new(File, Level, Path.Length == 0 ? "-" : Path, detail);

    public ContentException FailAt(string child, string detail) => new(File, Level, Join(child), detail);

    string Join(string child) => Path.Length == 0 ? child : $"{Path}.{child}";

    // ---- objects -------------------------------------------------------------------------------

    void ExpectObject()
    {
        if (_element.ValueKind != JsonValueKind.Object) throw Fail($"expected an object, found {Describe()}");
    }

    public bool Has(string name)
    {
        ExpectObject();
        return _element.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;
    }

    /// <summary>A field that must be present (and not null).</summary>
    public ContentNode Required(string name)
    {
        ExpectObject();
        if (!_element.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            throw FailAt(name, "missing");
        return new ContentNode(v, File, Level, Join(name));
    }

    /// <summary>A field that may be left out; null when absent or null.</summary>
    public ContentNode? Optional(string name)
    {
        ExpectObject();
        if (!_element.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        return new ContentNode(v, File, Level, Join(name));
    }

    /// <summary>The fields of an object, in file order.</summary>
    public IEnumerable<(string name, ContentNode value)> Fields()
    {
        ExpectObject();
        var list = new List<(string, ContentNode)>();
        int index = 0;
        foreach (var p in _element.EnumerateObject())
        {
            string name;
            try
            {
                name = p.Name;
            }
            catch (InvalidOperationException)
            {
                throw Fail($"the name of field {index} holds {BrokenText}");
            }
            list.Add((name, new ContentNode(p.Value, File, Level, Join(name))));
            index++;
        }
        return list;
    }

    public bool OptBool(string name, bool fallback) => Optional(name)?.Bool() ?? fallback;
    public int OptInt(string name, int fallback, int min = int.MinValue, int max = int.MaxValue) => Optional(name)?.Int(min, max) ?? fallback;
    public float OptFloat(string name, float fallback, float min = float.MinValue, float max = float.MaxValue) => Optional(name)?.Float(min, max) ?? fallback;
    public string? OptString(string name) => Optional(name)?.String();
    public Color OptColor(string name, Color fallback) => Optional(name)?.Color() ?? fallback;

    // ---- arrays --------------------------------------------------------------------------------

    public int Count
    {
        get
        {
            if (_element.ValueKind != JsonValueKind.Array) throw Fail($"expected a list, found {Describe()}");
            return _element.GetArrayLength();
        }
    }

    public IReadOnlyList<ContentNode> Items()
    {
        int n = Count;
        var list = new ContentNode[n];
        int i = 0;
        foreach (var item in _element.EnumerateArray())
        {
            list[i] = new ContentNode(item, File, Level, $"{Path}[{i}]");
            i++;
        }
        return list;
    }

    // ---- values --------------------------------------------------------------------------------

    public string String()
    {
        if (_element.ValueKind != JsonValueKind.String) throw Fail($"expected a text, found {Describe()}");
        return TryGetString(_element) ?? throw Fail($"the text holds {BrokenText}");
    }

    public bool Bool()
    {
        return _element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail($"expected true or false, found {Describe()}"),
        };
    }

    public double Number()
    {
        if (_element.ValueKind != JsonValueKind.Number) throw Fail($"expected a number, found {Describe()}");
        var v = _element.GetDouble();
        if (double.IsNaN(v) || double.IsInfinity(v)) throw Fail("expected a finite number");
        return v;
    }

    public float Float(float min = float.MinValue, float max = float.MaxValue)
    {
        var v = Number();
        if (v < min || v > max) throw Fail($"{Format(v)} is outside {Format(min)}..{Format(max)}");
        return (float)v;
    }

    public int Int(int min = int.MinValue, int max = int.MaxValue)
    {
        var v = Number();
        if (v != Math.Floor(v)) throw Fail($"expected a whole number, found {Format(v)}");
        if (v < min || v > max)
        {
            // Name only the bound that was crossed when the other one is open.
            if (max == int.MaxValue && v < min) throw Fail($"{Format(v)} is below the least allowed value {min}");
            if (min == int.MinValue && v > max) throw Fail($"{Format(v)} is above the largest allowed value {max}");
            if (max == int.MaxValue) throw Fail($"{Format(v)} is above the largest whole number allowed ({max})");
            throw Fail($"{Format(v)} is outside {min}..{max}");
        }
        return (int)v;
    }

    public Color Color()
    {
        var text = String();
        if (!Quillmore.Platform.Color.TryParseHex(text, out var c)) throw Fail($"\"{text}\" is not a colour (#RRGGBB or #RRGGBBAA)");
        return c;
    }

    /// <summary>A pair [a, b] of whole numbers each within min..max.</summary>
    public (int a, int b) IntPair(int min = int.MinValue, int max = int.MaxValue)
    {
        var items = Items();
        if (items.Count != 2) throw Fail($"expected two numbers [a, b], found {items.Count}");
        return (items[0].Int(min, max), items[1].Int(min, max));
    }

    /// <summary>An enumeration value by its exact name (no numbers, no other case, no lists).</summary>
    public T Enum<T>(string what) where T : struct, System.Enum
    {
        var text = String();
        if (text.Length > 0 && char.IsLetter(text[0]) && System.Enum.TryParse<T>(text, false, out var v)
            && System.Enum.IsDefined(v) && v.ToString() == text) return v;
        throw Fail($"unknown {what} \"{text}\"");
    }

    string Describe() => _element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => TryGetString(_element) is { } text ? $"\"{Shorten(text)}\"" : "a text with a broken escape",
        JsonValueKind.Number => _element.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    static string Shorten(string s) => s.Length > 24 ? s[..24] + "..." : s;

    /// <summary>What a string holds when it cannot be read as text.</summary>
    const string BrokenText = "a lone surrogate escape (\\uD800 to \\uDFFF without its pair), which is not a character";

    /// <summary>The string's text, or null when it holds an escape that makes no character.</summary>
    static string? TryGetString(JsonElement element)
    {
        try
        {
            return element.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
    static string Format(double v) => Math.Abs(v) < 1e15
        ? v.ToString("0.####", CultureInfo.InvariantCulture)
        : v.ToString("0.###e0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Parses a whole file's text; bad JSON is refused with its line, column and what is wrong there.
    /// Then every name and text of the file is checked once, so a field written twice or an escape that
    /// makes no character is refused with its place (inside a world file: its level and field).
    /// </summary>
    public static JsonDocument ParseDocument(string text, string file, string? levelsField = null)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            throw new ContentException(file, "-", "-", $"not valid JSON{where}: {JsonReason(e)}", e);
        }
        catch (ArgumentException e)
        {
            // Text built in memory with a lone surrogate character cannot even be turned into bytes.
            throw new ContentException(file, "-", "-", $"not valid text: {e.Message}", e);
        }
        try
        {
            CheckNamesAndTexts(document.RootElement, file, "-", "", levelsField);
        }
        catch
        {
            document.Dispose();
            throw;
        }
        return document;
    }

    static void CheckNamesAndTexts(JsonElement element, string file, string level, string path, string? levelsField)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                if (TryGetString(element) == null) throw new ContentException(file, level, path.Length == 0 ? "-" : path, $"the text holds {BrokenText}");
                break;
            case JsonValueKind.Array:
            {
                int i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    // The levels of a world file are named by their index, each with paths from its own root.
                    if (levelsField != null && path == levelsField) CheckNamesAndTexts(item, file, $"level {i}", "", null);
                    else CheckNamesAndTexts(item, file, level, $"{path}[{i}]", levelsField);
                    i++;
                }
                break;
            }
            case JsonValueKind.Object:
            {
                HashSet<string>? seen = null;
                int index = 0;
                foreach (var property in element.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        throw new ContentException(file, level, path.Length == 0 ? "-" : path, $"the name of field {index} holds {BrokenText}");
                    }
                    string child = path.Length == 0 ? name : $"{path}.{name}";
                    seen ??= new HashSet<string>(StringComparer.Ordinal);
                    if (!seen.Add(name)) throw new ContentException(file, level, child, "written twice in the same object; keep one");
                    CheckNamesAndTexts(property.Value, file, level, child, levelsField);
                    index++;
                }
                break;
            }
        }
    }

    /// <summary>The reader's own explanation, without the position it repeats at the end.</summary>
    public static string JsonReason(JsonException e)
    {
        var message = e.Message;
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }
}
