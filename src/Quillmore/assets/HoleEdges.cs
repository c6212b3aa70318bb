using Quillmore.Game;

namespace Quillmore.Assets;

/// <summary>
/// The edges that keep a hole and a filler apart from what lies round them. A world whose abyss is as dark as
/// the screen beyond the board shows its holes as gaps in the board; a filler as dark as the abyss it covers
/// vanishes into it. Where the colours already stand apart (contrast 3, as for any plain shape) nothing is added;
/// else the hole wears a rim round its opening, and the filler a border, in the candidate that stands out most:
/// the world's frame colour where it does, else a colour of its palette, white or black. The world's own
/// textures stay as they are.
/// </summary>
public static class HoleEdges
{
    /// <summary>Contrast a hole's opening and a filler's outline keep against what lies round them.</summary>
    public const float Need = ReadableText.IconContrast;

    /// <summary>The colour the cell template's abyss shows where a world has no abyss surface of its own.</summary>
    public static readonly Color PlainAbyss = new(0.05f, 0.06f, 0.12f);

    /// <summary>The mean colour of a texture, from a grid of at most 16 by 16 of its pixels.</summary>
    public static Color Mean(Texture t)
    {
        int sx = Math.Max(1, t.Width / 16), sy = Math.Max(1, t.Height / 16);
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = sy / 2; y < t.Height; y += sy)
            for (int x = sx / 2; x < t.Width; x += sx)
            {
                var c = t.GetPixel(x, y);
                r += c.r; g += c.g; b += c.b; n++;
            }
        return new Color(r / n, g / n, b / n);
    }

    /// <summary>The colour a hole shows: the world's abyss surface, else the template's.</summary>
    public static Color Abyss(World w) => w.tex_abyss is { } t ? Mean(t) : PlainAbyss;

    /// <summary>The screen's background beyond the board, light and (where the world has one) dark.</summary>
    public static Color[] Beyond(World w) => w.hasDarkMode ? new[] { w.BackgroundColor, w.Background_DarkMode } : new[] { w.BackgroundColor };

    /// <summary>The rim a hole wears round its opening, or none where its abyss stands apart from the screen beyond the board.</summary>
    public static Color? HoleRim(World w)
    {
        var abyss = Abyss(w);
        if (ReadableText.Weakest(abyss, Beyond(w)) >= Need) return null;
        return ReadableText.On(w.outerBorder, new[] { abyss }, UIManager.Palette(w), Need).WithAlpha(1f);
    }

    /// <summary>The border a filler texture gets, or none where its own colour stands apart from the abyss it covers.</summary>
    public static Color? FillerBorder(World w, Texture? filler)
    {
        if (filler == null) return null;
        var fill = Mean(filler);
        var abyss = Abyss(w);
        if (Color.Contrast(fill, abyss) >= Need) return null;
        return ReadableText.On(w.outerBorder, new[] { abyss, fill }, UIManager.Palette(w), Need).WithAlpha(1f);
    }

    /// <summary>How a filler texture of the world is shown: as it is, or with its border where it would vanish into the abyss.</summary>
    public static Texture? FillerLook(World w, Texture? filler) =>
        filler != null && FillerBorder(w, filler) is { } ink ? Bordered(filler, ink) : filler;

    /// <summary>Width of a filler's border and of a hole's rim, as a share of the cell's side: thin, since two holes side by side show two rims.</summary>
    public const float BorderShare = 0.07f, RimShare = 0.045f;

    static readonly Dictionary<(int, Color), Texture> s_bordered = new();

    /// <summary><paramref name="t"/> with a border of <paramref name="ink"/> round it (made once per texture and ink).</summary>
    public static Texture Bordered(Texture t, Color ink)
    {
        lock (s_bordered)
        {
            if (s_bordered.TryGetValue((t.Id, ink), out var done)) return done;
            var copy = new Texture(t.Name + " Bordered", t.Width, t.Height, (byte[])t.Pixels.Clone()) { Repeat = t.Repeat, PointFilter = t.PointFilter };
            int edge = Math.Max(1, (int)MathF.Round(Math.Min(t.Width, t.Height) * BorderShare));
            for (int y = 0; y < t.Height; y++)
                for (int x = 0; x < t.Width; x++)
                    if (x < edge || y < edge || x >= t.Width - edge || y >= t.Height - edge) copy.SetPixel(x, y, ink);
            s_bordered[(t.Id, ink)] = copy;
            return copy;
        }
    }

    /// <summary>The sides of a hole's rim, as bits: each set bit leaves that side out, where the next cell is a hole too.</summary>
    public const int OpenEast = 1, OpenWest = 2, OpenNorth = 4, OpenSouth = 8;

    static readonly Lazy<Texture>[] s_rims = Enumerable.Range(0, 16).Select(open => new Lazy<Texture>(() => MakeRim(open))).ToArray();

    static Texture MakeRim(int open)
    {
        const int size = 128;
        var t = new Texture("Hole Rim " + open, size, size) { Repeat = false };
        int edge = (int)MathF.Round(size * RimShare);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The cell's quad shows the texture's first rows at its north side.
                bool rim = (x < edge && (open & OpenWest) == 0) || (x >= size - edge && (open & OpenEast) == 0)
                           || (y < edge && (open & OpenNorth) == 0) || (y >= size - edge && (open & OpenSouth) == 0);
                t.SetPixel(x, y, rim ? Color.white : Color.clear);
            }
        return t;
    }

    /// <summary>
    /// A white square frame, clear inside, tinted by its material: the rim round a hole's opening, without the sides
    /// in <paramref name="open"/> (those that meet another hole, so a wide stretch of holes has one rim round it, not a grid).
    /// </summary>
    public static Texture Rim(int open = 0) => s_rims[open & 15].Value;
}
