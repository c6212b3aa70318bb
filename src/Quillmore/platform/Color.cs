/*
 * Holds a colour as four floats and converts it for blending, contrast checks, bytes and hex text.
 * Construction limits no channel, so Luminance, Scaled and ToBytes clamp red, green and blue
 * themselves, while Lerp and WithAlpha pass them through. Contrast compares two Luminance results,
 * so alpha plays no part in it.
 */
namespace Quillmore.Platform;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Relative luminance of the colour as a screen shows it (0 black, 1 white).</summary>
    public float Luminance
    {
        get
        {
            // Undoes the sRGB curve first, because the weights below, which sum to 1, apply to
            // linear light.
            static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
            return 0.2126f * Linear(Math.Clamp(r, 0, 1)) + 0.7152f * Linear(Math.Clamp(g, 0, 1)) + 0.0722f * Linear(Math.Clamp(b, 0, 1));
        }
    }

    /// <summary>Contrast ratio between two colours, from 1 (the same brightness) to 21 (black on white).</summary>
    public static float Contrast(Color x, Color y)
    {
        float a = x.Luminance, b = y.Luminance;
        // The 0.05 keeps the divisor above zero: white on black gives 1.05 / 0.05 = 21.
        return (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);
    }

    /// <summary>
    /// Alpha stays unscaled, so darkening does not also fade.
    /// </summary>
    public Color Scaled(float k) => new(Math.Clamp(r * k, 0, 1), Math.Clamp(g * k, 0, 1), Math.Clamp(b * k, 0, 1), a);

    public (byte R, byte G, byte B, byte A) ToBytes() =>
        ((byte)Math.Round(Math.Clamp(r, 0, 1) * 255), (byte)Math.Round(Math.Clamp(g, 0, 1) * 255),
         (byte)Math.Round(Math.Clamp(b, 0, 1) * 255), (byte)Math.Round(Math.Clamp(a, 0, 1) * 255));

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // A failed parse leaves transparent black, alpha 0.
        color = default;
        if (string.IsNullOrEmpty(text) || text[0] != '#' || (text.Length != 7 && text.Length != 9)) return false;
        if (!uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
        // Six digits gain an opaque alpha byte: #FF8000 becomes 0xFF8000FF, matching the
        // eight-digit layout.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
