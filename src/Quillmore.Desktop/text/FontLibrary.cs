using System.Numerics;
using System.Text;
using Quillmore.Platform;
using Raylib_cs;

namespace Quillmore.Desktop.Text;

/// <summary>
/// The fonts the window draws with. Each text names a font and a language; the chooser finds the
/// installed face for the language (the Latin face for English, Turkish and the other Latin languages;
/// the Japanese, Korean, simplified and traditional Chinese faces for theirs), and a face that has the
/// glyphs when the proper one is missing. A face is loaded with the printable ASCII letters and exactly the
/// other codepoints of the strings drawn in it so far, and reloaded when new ones appear (a few milliseconds:
/// cheaper than an atlas twice the size for accented letters most screens never show). Nothing here throws:
/// without any usable face the built-in font draws.
/// </summary>
public sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled; big enough for the largest titles to stay sharp.</summary>
    const int BaseSize = 64;
    /// <summary>Codepoints every face is loaded with: printable ASCII.</summary>
    const int FirstPreloaded = 0x20, LastPreloaded = 0x7E;

    sealed class Face
    {
        public required FontLocation Where;
        public readonly SortedSet<int> Wanted = new();
        public Font Font;
        public bool Loaded, Dirty;
    }

    readonly FontChooser _chooser;
    readonly Dictionary<(string path, int index), Face> _faces = new();
    readonly Dictionary<(string text, string language, bool bold), Face?> _picked = new();
    readonly Font _builtIn;

    public FontLibrary(Notices notices) : this(PrepareChooser(notices)) { }

    /// <summary>
    /// The chooser with the Latin face already found and its glyphs known: all of it is file and process
    /// work, so it may run before the window exists (on another thread), leaving only the loading to the window.
    /// </summary>
    public static FontChooser PrepareChooser(Notices notices)
    {
        var chooser = new FontChooser(new FontConfigFinder(), notices);
        if (chooser.Choose("en", false, FontChooser.CodepointsOf("Quillmore")) is { } latin) chooser.Coverage(latin);
        return chooser;
    }

    public FontLibrary(FontChooser chooser)
    {
        _chooser = chooser;
        _builtIn = Raylib.GetFontDefault();
        // The Latin face is there from the first frame.
        var latin = _chooser.Choose("en", false, FontChooser.CodepointsOf("Quillmore"));
        if (latin != null) { FaceAt(latin); Refresh(); }
    }

    /// <summary>The face a text in a language is drawn with (null: the built-in font).</summary>
    public FontLocation? FaceFor(string text, UIFont font, bool bold) => Pick(text, font.language, bold)?.Where;

    Face FaceAt(FontLocation where)
    {
        var key = (where.Path, where.Index);
        if (_faces.TryGetValue(key, out var face)) return face;
        face = new Face { Where = where, Dirty = true };
        for (int c = FirstPreloaded; c <= LastPreloaded; c++)
            if (_chooser.Coverage(where).Contains(c)) face.Wanted.Add(c);
        _faces[key] = face;
        return face;
    }

    Face? Pick(string text, string language, bool bold)
    {
        var key = (text, language, bold);
        if (_picked.TryGetValue(key, out var known)) return known;
        var codepoints = FontChooser.CodepointsOf(text);
        var primary = _chooser.Choose(language, bold, codepoints);
        FontLocation? where = null;
        if (primary != null && _chooser.Covers(primary, codepoints)) where = primary;
        else
        {
            var latin = _chooser.Choose("en", bold, Array.Empty<int>());
            if (latin != null && _chooser.Covers(latin, codepoints)) where = latin;
            else where = _chooser.FindCovering(codepoints, language) ?? primary ?? latin;
        }
        Face? face = where != null ? FaceAt(where) : null;
        if (face != null)
            foreach (var c in codepoints)
                if (c >= 32 && face.Wanted.Add(c)) face.Dirty = true;
        if (_picked.Count > 8192) _picked.Clear();
        _picked[key] = face;
        return face;
    }

    /// <summary>Notes a string about to be drawn; call <see cref="Refresh"/> before drawing.</summary>
    public void Prepare(string text, UIFont font, bool bold)
    {
        if (text.Length > 0) Pick(text, font.language, bold);
    }

    /// <summary>Loads the faces that gained codepoints since they were last loaded.</summary>
    public void Refresh()
    {
        foreach (var face in _faces.Values)
        {
            if (!face.Dirty) continue;
            face.Dirty = false;
            var bytes = _chooser.Finder.Read(face.Where);
            if (bytes == null) continue;
            var codepoints = face.Wanted.ToArray();
            string ext = Path.GetExtension(face.Where.Path).Equals(".otf", StringComparison.OrdinalIgnoreCase) ? ".otf" : ".ttf";
            var font = Raylib.LoadFontFromMemory(ext, bytes, BaseSize, codepoints, codepoints.Length);
            if (font.GlyphCount <= 0 || font.Texture.Id == 0) continue;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            if (face.Loaded) Raylib.UnloadFont(face.Font);
            face.Font = font;
            face.Loaded = true;
        }
    }

    Font FontOf(string text, UIFont font, bool bold)
    {
        var face = Pick(text, font.language, bold);
        return face is { Loaded: true } ? face.Font : _builtIn;
    }

    /// <summary>
    /// For each codepoint of a text (spaces left out): whether the face it is drawn with has a rasterised
    /// glyph for it (a picture with ink in it, not the font's empty box). Call after <see cref="Refresh"/>.
    /// </summary>
    public List<(int codepoint, bool drawn)> GlyphsOf(string text, UIFont font, bool bold)
    {
        var result = new List<(int, bool)>();
        var face = Pick(text, font.language, bold);
        foreach (var c in FontChooser.CodepointsOf(text))
        {
            if (char.IsWhiteSpace((char)Math.Min(c, 0xFFFF)) || c == 0xA0) continue;
            bool drawn = false;
            if (face is { Loaded: true } && _chooser.Coverage(face.Where).Contains(c))
            {
                int index = Raylib.GetGlyphIndex(face.Font, c);
                var glyph = face.Font.Glyphs[index];
                drawn = glyph.Value == c && glyph.Image.Width > 0 && glyph.Image.Height > 0 && HasInk(glyph.Image);
            }
            result.Add((c, drawn));
        }
        return result;
    }

    static bool HasInk(Image image)
    {
        if (image.Data == null || image.Format != PixelFormat.UncompressedGrayAlpha) return image.Data != null;
        var bytes = (byte*)image.Data;
        int n = image.Width * image.Height;
        for (int i = 0; i < n; i++) if (bytes[2 * i + 1] > 0) return true;
        return false;
    }

    readonly Dictionary<string, byte[]> _utf8 = new();

    byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes)) return bytes;
        if (_utf8.Count > 4096) _utf8.Clear();
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _utf8[text] = bytes;
        return bytes;
    }

    static float Spacing(float size) => size * 0.01f;

    public Vector2 Measure(string text, float size, bool bold) => Measure(text, size, UIFont.Default, bold);

    public Vector2 Measure(string text, float size, UIFont font, bool bold)
    {
        if (text.Length == 0) return new Vector2(0, size);
        var f = FontOf(text, font, bold);
        fixed (byte* p = Utf8(text)) return Raylib.MeasureTextEx(f, (sbyte*)p, size, Spacing(size));
    }

    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color, bool bold) => Draw(text, topLeft, size, UIFont.Default, color, bold);

    public void Draw(string text, Vector2 topLeft, float size, UIFont font, Raylib_cs.Color color, bool bold)
    {
        if (text.Length == 0) return;
        var f = FontOf(text, font, bold);
        fixed (byte* p = Utf8(text)) Raylib.DrawTextEx(f, (sbyte*)p, topLeft, size, Spacing(size), color);
    }

    /// <summary>Each loaded face's glyph count and atlas size (memory measurements).</summary>
    public string AtlasDescription() => string.Join(",", _faces.Values.Where(f => f.Loaded)
        .Select(f => $"{Path.GetFileName(f.Where.Path)}:{f.Font.GlyphCount}:{f.Font.Texture.Width}x{f.Font.Texture.Height}"));

    public void Dispose()
    {
        foreach (var face in _faces.Values)
            if (face.Loaded) { Raylib.UnloadFont(face.Font); face.Loaded = false; }
    }
}
