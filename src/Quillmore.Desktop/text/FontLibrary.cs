using System.Numerics;
using System.Text;
using Quillmore.Platform;
using Raylib_cs;

namespace Quillmore.Desktop.Text;

/// <summary>
/// The fonts the window draws with: an installed Latin font (regular and bold) with the Latin,
/// Greek and Cyrillic glyphs loaded, and a CJK font loaded lazily with exactly the codepoints of the
/// strings drawn so far (reloaded when new ones appear). Missing fonts fall back to the built-in
/// font with one notice; nothing here throws.
/// </summary>
public sealed unsafe class FontLibrary : IDisposable
{
    const int BaseSize = 48;
    static readonly (int from, int to)[] s_latinRanges =
    {
        (0x20, 0x7E), (0xA0, 0x17F), (0x370, 0x3FF), (0x400, 0x45F), (0x2010, 0x2027), (0x2030, 0x203A),
        (0x20AC, 0x20AC), (0x2122, 0x2122), (0x2190, 0x2193), (0x2605, 0x2606),
    };

    readonly Notices _notices;
    readonly Dictionary<string, byte[]> _utf8 = new();
    readonly HashSet<string> _scanned = new();
    readonly SortedSet<int> _cjkCodepoints = new();
    Font _regular, _bold, _cjk, _cjkBold;
    bool _ownRegular, _ownBold, _cjkLoaded, _cjkTried, _cjkDirty;
    byte[]? _cjkBytes, _cjkBoldBytes;

    public FontLibrary(Notices notices)
    {
        _notices = notices;
        var fallback = Raylib.GetFontDefault();
        _regular = _bold = _cjk = _cjkBold = fallback;
        var codepoints = LatinCodepoints();

        var regular = FontFiles.Match("DejaVu Sans") ?? FontFiles.Match("sans-serif");
        if (regular != null && TryLoad(regular, codepoints, out var f, out _)) { _regular = f; _ownRegular = true; }
        else _notices.Once("font-latin", "No Latin font found (install fonts-dejavu-core): the built-in font is used.");

        var bold = FontFiles.Match("DejaVu Sans:bold") ?? FontFiles.Match("sans-serif:bold");
        if (_ownRegular && bold != null && bold.Path != regular!.Path && TryLoad(bold, codepoints, out var fb, out _)) { _bold = fb; _ownBold = true; }
        else _bold = _regular;
        for (int i = 0; i < 128; i++) _cjkCodepoints.Add(i < 32 ? 32 : i);
    }

    public bool HasLatinFont => _ownRegular;
    public bool HasCjkFont => _cjkLoaded;

    static int[] LatinCodepoints()
    {
        var list = new List<int>();
        foreach (var (from, to) in s_latinRanges) for (int c = from; c <= to; c++) list.Add(c);
        return list.ToArray();
    }

    static bool IsLatin(int c)
    {
        foreach (var (from, to) in s_latinRanges) if (c >= from && c <= to) return true;
        return c == '\n';
    }

    static bool TryLoad(FontLocation where, int[] codepoints, out Font font, out byte[]? face)
    {
        font = default;
        face = null;
        try
        {
            face = FontFiles.ReadFace(File.ReadAllBytes(where.Path), where.Index);
            string ext = Path.GetExtension(where.Path).Equals(".otf", StringComparison.OrdinalIgnoreCase) ? ".otf" : ".ttf";
            font = Raylib.LoadFontFromMemory(ext, face, BaseSize, codepoints, codepoints.Length);
            if (font.GlyphCount <= 0 || font.Texture.Id == 0) return false;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or OverflowException or IndexOutOfRangeException)
        {
            return false;
        }
    }

    /// <summary>Notes the codepoints of a string about to be drawn; call <see cref="Refresh"/> before drawing.</summary>
    public void Prepare(string text)
    {
        if (_scanned.Contains(text)) return;
        if (_scanned.Count > 4096) _scanned.Clear();
        _scanned.Add(text);
        for (int i = 0; i < text.Length; i++)
        {
            int c = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            if (!IsLatin(c) && _cjkCodepoints.Add(c)) _cjkDirty = true;
        }
    }

    /// <summary>Reloads the CJK font when strings with new glyphs appeared.</summary>
    public void Refresh()
    {
        if (!_cjkDirty) return;
        _cjkDirty = false;
        if (!_cjkTried)
        {
            _cjkTried = true;
            var loc = FontFiles.Match(":lang=ja");
            if (loc == null || !loc.Covers("ja"))
            {
                _notices.Once("font-cjk", "No CJK font found (install fonts-noto-cjk): Asian scripts are not shown.");
                return;
            }
            try { _cjkBytes = FontFiles.ReadFace(File.ReadAllBytes(loc.Path), loc.Index); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or OverflowException)
            {
                _notices.Once("font-cjk", "The CJK font could not be read: Asian scripts are not shown.");
                return;
            }
            var boldLoc = FontFiles.Match(":lang=ja:bold");
            if (boldLoc != null && boldLoc.Covers("ja") && (boldLoc.Path != loc.Path || boldLoc.Index != loc.Index))
            {
                try { _cjkBoldBytes = FontFiles.ReadFace(File.ReadAllBytes(boldLoc.Path), boldLoc.Index); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or OverflowException) { _cjkBoldBytes = null; }
            }
        }
        if (_cjkBytes == null) return;
        var codepoints = _cjkCodepoints.ToArray();
        if (_cjkLoaded)
        {
            Raylib.UnloadFont(_cjk);
            if (_cjkBold.Texture.Id != _cjk.Texture.Id) Raylib.UnloadFont(_cjkBold);
        }
        _cjk = Raylib.LoadFontFromMemory(".ttf", _cjkBytes, BaseSize, codepoints, codepoints.Length);
        _cjkLoaded = _cjk.GlyphCount > 0 && _cjk.Texture.Id != 0;
        if (!_cjkLoaded)
        {
            _cjk = _cjkBold = _regular;
            _cjkBytes = null;
            _notices.Once("font-cjk", "The CJK font could not be loaded: Asian scripts are not shown.");
            return;
        }
        Raylib.SetTextureFilter(_cjk.Texture, TextureFilter.Bilinear);
        _cjkBold = _cjk;
        if (_cjkBoldBytes != null)
        {
            var b = Raylib.LoadFontFromMemory(".ttf", _cjkBoldBytes, BaseSize, codepoints, codepoints.Length);
            if (b.GlyphCount > 0 && b.Texture.Id != 0) { Raylib.SetTextureFilter(b.Texture, TextureFilter.Bilinear); _cjkBold = b; }
        }
    }

    Font Pick(string text, bool bold)
    {
        if (_cjkLoaded)
            for (int i = 0; i < text.Length; i++)
                if (!IsLatin(text[i])) return bold ? _cjkBold : _cjk;
        return bold ? _bold : _regular;
    }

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

    public Vector2 Measure(string text, float size, bool bold)
    {
        if (text.Length == 0) return new Vector2(0, size);
        var font = Pick(text, bold);
        fixed (byte* p = Utf8(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
    }

    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color, bool bold)
    {
        if (text.Length == 0) return;
        var font = Pick(text, bold);
        fixed (byte* p = Utf8(text)) Raylib.DrawTextEx(font, (sbyte*)p, topLeft, size, Spacing(size), color);
    }

    public void Dispose()
    {
        if (_cjkLoaded)
        {
            if (_cjkBold.Texture.Id != _cjk.Texture.Id) Raylib.UnloadFont(_cjkBold);
            Raylib.UnloadFont(_cjk);
        }
        if (_ownBold) Raylib.UnloadFont(_bold);
        if (_ownRegular) Raylib.UnloadFont(_regular);
        _cjkLoaded = _ownBold = _ownRegular = false;
    }
}
