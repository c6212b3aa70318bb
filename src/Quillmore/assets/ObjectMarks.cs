namespace Quillmore.Assets;

/// <summary>
/// The small marks board objects wear to show their state and their pairing by shape, so that nothing is told
/// apart by colour alone: a white shape inside a dark edge, which reads on light and dark floors alike. Each
/// picture is drawn facing north (its top row lies towards the object's facing).
/// </summary>
public static class ObjectMarks
{
    public const int Size = 64;

    delegate bool Shape(float x, float y);

    static readonly Lazy<Texture> s_shut = Mark("Mark Shut", Cross);
    static readonly Lazy<Texture> s_waiting = Mark("Mark Waiting", Hollow);
    static readonly Lazy<Texture> s_done = Mark("Mark Done", Star);
    static readonly Lazy<Texture> s_belt = Mark("Mark Belt", Chevrons);
    static readonly Lazy<Texture> s_arrow = Mark("Mark Arrow", ArrowShape);
    static readonly Lazy<Texture> s_bolt = Mark("Mark Bolt", (x, y) => x * x + y * y <= 0.36f * 0.36f && !(MathF.Abs(y) <= 0.06f && MathF.Abs(x) <= 0.26f));
    static readonly Lazy<Texture>[] s_pairs =
    {
        Mark("Mark Pair Circle", (x, y) => x * x + y * y <= 0.3f * 0.3f),
        Mark("Mark Pair Triangle", (x, y) => y >= -0.26f && y <= 0.32f && MathF.Abs(x) <= (0.32f - y) * 0.62f),
        Mark("Mark Pair Square", (x, y) => MathF.Abs(x) <= 0.25f && MathF.Abs(y) <= 0.25f),
        Mark("Mark Pair Diamond", (x, y) => MathF.Abs(x) + MathF.Abs(y) <= 0.34f),
        Mark("Mark Pair Plus", (x, y) => MathF.Abs(x) <= 0.32f && MathF.Abs(y) <= 0.1f || MathF.Abs(y) <= 0.32f && MathF.Abs(x) <= 0.1f),
        Mark("Mark Pair Bar", (x, y) => MathF.Abs(x) <= 0.32f && MathF.Abs(y) <= 0.12f),
    };

    /// <summary>A cross: the goal is shut.</summary>
    public static Texture Shut() => s_shut.Value;
    /// <summary>A hollow ring: a goal toggle not lit yet, a dispenser switch not used yet.</summary>
    public static Texture Waiting() => s_waiting.Value;
    /// <summary>A star: a goal toggle lit, a dispenser switch used.</summary>
    public static Texture Done() => s_done.Value;
    /// <summary>Two chevrons pointing the way a belt runs.</summary>
    public static Texture Belt() => s_belt.Value;
    /// <summary>A screw head: the object is fixed to the board and cannot be carried.</summary>
    public static Texture Bolt() => s_bolt.Value;
    /// <summary>An arrow pointing north: the way the ball goes.</summary>
    public static Texture Arrow() => s_arrow.Value;
    static readonly Color s_darkInk = new(0.1f, 0.09f, 0.12f);

    /// <summary>
    /// The tint a mark takes on <paramref name="surface"/>: white on a dark or middling surface, a dark ink on a
    /// light one (a lit lamp), so its inside always stands apart from what it lies on.
    /// </summary>
    public static Color InkOn(Texture? surface)
    {
        if (surface == null) return Color.white;
        var c = surface.GetPixel(surface.Width / 2, surface.Height / 2);
        return Color.Contrast(c, Color.white) >= Color.Contrast(c, s_darkInk) ? Color.white : s_darkInk;
    }

    /// <summary>Number of portal pairs that get a shape of their own; later pairs reuse them in turn.</summary>
    public static int PairShapes => s_pairs.Length;
    /// <summary>The shape both portals of pair <paramref name="pair"/> wear.</summary>
    public static Texture Pair(int pair) => s_pairs[((pair % s_pairs.Length) + s_pairs.Length) % s_pairs.Length].Value;

    /// <summary>
    /// The colour of portal pair <paramref name="pair"/>'s ring: the colours differ in lightness as well as hue,
    /// and the shape of <see cref="Pair"/> tells them apart without any colour.
    /// </summary>
    public static Color PairColor(int pair) => s_pairColors[((pair % s_pairColors.Length) + s_pairColors.Length) % s_pairColors.Length];

    static readonly Color[] s_pairColors =
    {
        new(0.7f, 0.4f, 1f), new(1f, 0.75f, 0.2f), new(0.2f, 0.3f, 0.75f), new(0.15f, 0.85f, 0.95f), new(0.7f, 0.1f, 0.2f), new(0.97f, 0.97f, 0.97f),
    };

    static bool Cross(float x, float y)
    {
        float a = MathF.Abs(x - y) * 0.7071f, b = MathF.Abs(x + y) * 0.7071f;
        return (a <= 0.09f || b <= 0.09f) && MathF.Abs(x) <= 0.3f && MathF.Abs(y) <= 0.3f;
    }

    static bool Hollow(float x, float y)
    {
        float r2 = x * x + y * y;
        return r2 <= 0.3f * 0.3f && r2 >= 0.17f * 0.17f;
    }

    static bool Star(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float a = MathF.Atan2(x, y);
        // Five points: the edge swings between an inner and an outer radius.
        float k = MathF.Abs(MathF.Cos(a * 2.5f));
        return r <= 0.16f + 0.18f * k * k;
    }

    static bool ArrowShape(float x, float y)
    {
        bool head = y >= 0.02f && y <= 0.36f && MathF.Abs(x) <= (0.36f - y) * 0.95f;
        bool tail = y >= -0.34f && y < 0.04f && MathF.Abs(x) <= 0.09f;
        return head || tail;
    }

    static bool Chevrons(float x, float y)
    {
        bool Chevron(float tip)
        {
            float d = tip - y - MathF.Abs(x) * 0.9f;
            return d >= 0 && d <= 0.14f && MathF.Abs(x) <= 0.3f;
        }
        return Chevron(0.36f) || Chevron(0.02f);
    }

    static Lazy<Texture> Mark(string name, Shape shape) =>
        new(() => new Texture(name, Size, Size, () => Paint(shape)) { Repeat = false });

    /// <summary>White where the shape is, a dark edge 0.05 of the picture wide around it, clear elsewhere.</summary>
    static byte[] Paint(Shape shape)
    {
        const float edge = 0.05f;
        bool Near(float x, float y)
        {
            if (shape(x, y)) return true;
            for (int k = 0; k < 12; k++)
            {
                float a = k * MathF.Tau / 12;
                if (shape(x + edge * MathF.Cos(a), y + edge * MathF.Sin(a))) return true;
            }
            return false;
        }
        var pixels = new byte[Size * Size * 4];
        for (int py = 0; py < Size; py++)
            for (int px = 0; px < Size; px++)
            {
                int inside = 0, covered = 0;
                for (int s = 0; s < 4; s++)
                {
                    float x = (px + 0.25f + 0.5f * (s & 1)) / Size - 0.5f;
                    float y = 0.5f - (py + 0.25f + 0.5f * (s >> 1)) / Size;
                    if (shape(x, y)) { inside++; covered++; }
                    else if (Near(x, y)) covered++;
                }
                int i = (py * Size + px) * 4;
                // The edge is a dark ink; the inside white, so a tint colours only the inside.
                byte v = covered == 0 ? (byte)0 : (byte)(20 + 235 * inside / covered);
                pixels[i] = v;
                pixels[i + 1] = v;
                pixels[i + 2] = (byte)Math.Min(255, v + 6);
                pixels[i + 3] = (byte)(255 * covered / 4);
            }
        return pixels;
    }
}
