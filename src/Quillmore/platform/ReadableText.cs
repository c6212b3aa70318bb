namespace Quillmore.Platform;

/// <summary>
/// The colour a text or a button's caption is drawn in: the colour it asks for where that stands apart from
/// what lies under it (contrast 4.5 or more), else the colour of the canvas's palette, or white or black, that
/// stands out most from it. What lies under a text is its nearest filled button or panel.
/// </summary>
public static class ReadableText
{
    /// <summary>Contrast a text needs against what lies behind it before it reads at a glance without an edge.</summary>
    public const float Contrast = 4.5f;

    /// <summary>Contrast a button's icon needs: a large plain shape reads at less than a line of text does.</summary>
    public const float IconContrast = 3f;

    /// <summary><paramref name="preferred"/> where it reads on <paramref name="backdrop"/>, else the candidate that stands out most.</summary>
    public static Color On(Color preferred, Color backdrop, IReadOnlyList<Color>? palette, float need = Contrast) =>
        On(preferred, new[] { backdrop }, palette, need);

    /// <summary>
    /// <paramref name="preferred"/> where it reads on every one of <paramref name="backdrops"/> (a mark that lies
    /// partly on a button and partly on the panel round it), else the candidate whose weakest contrast with them
    /// is the greatest: white, a colour of <paramref name="palette"/>, or black.
    /// </summary>
    public static Color On(Color preferred, IReadOnlyList<Color> backdrops, IReadOnlyList<Color>? palette, float need = Contrast)
    {
        if (Weakest(preferred, backdrops) >= need) return preferred;
        var best = Color.white;
        float most = Weakest(best, backdrops);
        foreach (var c in (palette ?? Array.Empty<Color>()).Append(Color.black))
        {
            float k = Weakest(c, backdrops);
            if (k > most) { most = k; best = c; }
        }
        return best.WithAlpha(preferred.a);
    }

    /// <summary>The lowest contrast <paramref name="ink"/> has with any of <paramref name="backdrops"/> (21 with none).</summary>
    public static float Weakest(Color ink, IReadOnlyList<Color> backdrops)
    {
        float least = 21f;
        foreach (var b in backdrops) least = MathF.Min(least, Color.Contrast(ink, b));
        return least;
    }

    /// <summary>The filled, opaque surface nearest under <paramref name="e"/> (itself when it is one): a button or a plain panel.</summary>
    public static Color? Under(UIElement e)
    {
        for (var p = e; p != null; p = p.parent)
            if (p is UIImage { texture: null, outline: <= 0 } img && img.shape != ImageShape.Icon && img.color.a >= 0.85f && (p != e || p is UIButton))
                return img is UIButton b && !b.effectiveInteractable ? b.disabledColor.WithAlpha(1f) : img.color;
        return null;
    }

    /// <summary>The colour <paramref name="e"/>'s text asks for, as it is drawn: readable on the surface under it.</summary>
    public static Color For(UIElement e, Color preferred, float need = Contrast) =>
        Under(e) is { } under ? On(preferred, under, e.canvas?.textPalette, need) : preferred;
}
