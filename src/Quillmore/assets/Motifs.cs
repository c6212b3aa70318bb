/*
 * Turns a shape name into a point test and stamps it over pixels already in an RGBA byte buffer.
 * Paint asks Shape for the test once per call, runs it at four points in each pixel, and uses the
 * number it returns as an index into the three palette colours. The tests are built from Circle,
 * Ellipse, Segment and Star, and within a test the first match wins, so parts on top are checked
 * first. Seeded shapes draw their random layout while the test is being built, so one seed gives
 * the same picture each time.
 */
using Quillmore.Platform;

namespace Quillmore.Assets;

/// <summary>
/// Small theme pictures (an apple, a flag, a snowflake...) painted into a square of a texture: the floor
/// squares of a cabinet palette, posters and plain motif textures. Each shape is a coverage function over
/// the square (u and v from -1 to 1, v pointing down) that names which of the motif's colours covers a
/// point; the painter takes four samples a pixel and blends the result over what is there.
/// </summary>
public static class Motifs
{
    /// <summary>
    /// Keep these names in step with the switch in Shape, which decides what can be painted; this
    /// list also fills its error message.
    /// </summary>
    public static readonly string[] Shapes =
    {
        "apple", "blossom", "flag", "mow", "dimples", "star", "stars", "planet", "starfish", "shell", "sand",
        "donut", "sprinkles", "splat", "brush", "snowflake", "frost", "halftone", "burst", "pepperoni", "basil",
        "ball", "felt", "alien", "pixelstar", "gem", "swirl",
    };

    /// <summary>Colours of one motif: its main colour, an accent and a detail colour.</summary>
    public readonly record struct Palette(Color main, Color accent, Color detail);

    /// <summary>
    /// Paints <paramref name="shape"/> into the square of side <paramref name="size"/> whose top-left pixel is
    /// (<paramref name="ox"/>, <paramref name="oy"/>) of a picture <paramref name="stride"/> pixels wide.
    /// <paramref name="scale"/> shrinks the shape about the square's centre (1 fills it).
    /// </summary>
    public static void Paint(byte[] px, int stride, int ox, int oy, int sizeX, int sizeY, string shape, Palette colors, float scale = 1f, int seed = 1)
    {
        // Fetched once, outside the loops, because the seeded shapes build their dot tables here;
        // an unknown name throws before a pixel is touched.
        var cover = Shape(shape, seed);
        // The order must match the numbers the shape tests return: 0 main, 1 accent, 2 detail.
        var cols = new[] { colors.main, colors.accent, colors.detail };
        for (int y = 0; y < sizeY; y++)
        {
            for (int x = 0; x < sizeX; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int s = 0; s < 4; s++)
                {
                    // The low bit of s picks left or right and the high bit upper or lower, giving
                    // offsets of 0.25 and 0.75 in the pixel.
                    float fx = x + 0.25f + 0.5f * (s & 1), fy = y + 0.25f + 0.5f * (s >> 1);
                    // Dividing by scale widens the range tested: at 0.5, u runs from -2 to 2 and
                    // the shape fills the middle half. Scale must not be zero. The mow band has no
                    // limit in u and the halftone dots none at all, so those two still reach the
                    // square's edges.
                    float u = (fx / sizeX * 2f - 1f) / scale, v = (fy / sizeY * 2f - 1f) / scale;
                    int k = cover(u, v);
                    if (k < 0) continue;
                    var c = cols[k];
                    // Colours are weighted by their alpha, so a nearly clear sample hardly tints
                    // the pixel; dividing by a below gives the weighted mean.
                    r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
                }
                if (a <= 0f) continue;
                float cover4 = a / 4f;
                // The caller must keep the square inside the picture: an x past the stride would
                // land in the next row.
                int i = ((oy + y) * stride + ox + x) * 4;
                px[i] = Blend(px[i], r / a, cover4);
                px[i + 1] = Blend(px[i + 1], g / a, cover4);
                px[i + 2] = Blend(px[i + 2], b / a, cover4);
                // Alpha moves from its old value towards 255 by the coverage: 0 at half coverage
                // becomes 128, and an opaque pixel stays opaque.
                px[i + 3] = (byte)Math.Clamp((int)(px[i + 3] + (255 - px[i + 3]) * cover4 + 0.5f), 0, 255);
            }
        }
    }

    /// <summary>
    /// Mixes a stored byte with a colour from 0 to 1, rounding to nearest: 0 under 1 at t = 0.5
    /// gives 128. The clamp holds colours beyond that range within a byte.
    /// </summary>
    static byte Blend(byte under, float over, float t)
    {
        float v = under / 255f * (1 - t) + over * t;
        return (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    }

    /// <summary>The coverage function of a shape: -1 for no paint, else 0 main, 1 accent, 2 detail.</summary>
    public static Func<float, float, int> Shape(string shape, int seed = 1) => shape switch
    {
        "apple" => Apple,
        "blossom" => Blossom,
        "flag" => Flag,
        "mow" => (u, v) => MathF.Abs(v) < 0.34f ? 0 : -1,
        "dimples" => Dimples,
        "star" => (u, v) => Star(u, v, 5, 0.95f, 0.42f) ? (Star(u, v, 5, 0.5f, 0.22f) ? 1 : 0) : -1,
        "stars" => Sparkles,
        "planet" => Planet,
        "starfish" => Starfish,
        "shell" => Shell,
        "sand" => Speckles(seed, 14, 0.07f),
        "donut" => Donut,
        "sprinkles" => Sprinkles(seed),
        "splat" => Splat(seed),
        "brush" => Brush,
        "snowflake" => Snowflake,
        "frost" => Frost,
        "halftone" => Halftone,
        "burst" => (u, v) => Star(u, v, 10, 0.98f, 0.6f) ? (Star(u, v, 10, 0.62f, 0.38f) ? 1 : 0) : -1,
        "pepperoni" => Pepperoni,
        "basil" => Basil,
        "ball" => Ball,
        "felt" => Speckles(seed, 22, 0.05f),
        "alien" => Alien,
        "pixelstar" => PixelStar,
        "gem" => Gem,
        "swirl" => Swirl,
        _ => throw new ArgumentException($"unknown motif \"{shape}\" ({string.Join(", ", Shapes)})", nameof(shape)),
    };

    static bool Circle(float u, float v, float cx, float cy, float r) => (u - cx) * (u - cx) + (v - cy) * (v - cy) <= r * r;

    /// <summary>
    /// Turns the point into the ellipse's own axes before testing it. As v points down, a positive
    /// angle tips the right end downwards; the apple's leaf uses -0.5 to raise it. Both radii must
    /// be non-zero.
    /// </summary>
    static bool Ellipse(float u, float v, float cx, float cy, float rx, float ry, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float x = (u - cx) * c + (v - cy) * s, y = -(u - cx) * s + (v - cy) * c;
        return x * x / (rx * rx) + y * y / (ry * ry) <= 1f;
    }

    /// <summary>
    /// A stroke with round ends: the point is projected on the line, t is held between the ends,
    /// and the distance to that spot is compared. The width is a radius, so the stroke is twice as
    /// thick. The ends must differ, since their squared distance is the divisor.
    /// </summary>
    static bool Segment(float u, float v, float ax, float ay, float bx, float by, float width)
    {
        float dx = bx - ax, dy = by - ay;
        float t = Math.Clamp(((u - ax) * dx + (v - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = ax + t * dx - u, ey = ay + t * dy - v;
        return ex * ex + ey * ey <= width * width;
    }

    /// <summary>A star with <paramref name="points"/> tips: outer and inner radius.</summary>
    static bool Star(float u, float v, int points, float outer, float inner)
    {
        float r = MathF.Sqrt(u * u + v * v);
        if (r > outer) return false;
        if (r <= inner) return true;
        // Measured from straight up, so the first tip points to the top of the picture.
        float a = MathF.Atan2(u, -v);
        float sector = MathF.PI * 2f / points;
        // The double remainder brings negative angles into the range from 0 to one sector.
        float t = MathF.Abs(((a % sector) + sector) % sector / sector - 0.5f) * 2f; // 1 at a tip, 0 between
        // Squaring t hollows the sides: with radii 0.95 and 0.42, a quarter sector from a tip t is
        // 0.5 and the edge lies at about 0.55, not halfway at 0.69.
        return r <= inner + (outer - inner) * t * t;
    }

    static int Apple(float u, float v)
    {
        if (Ellipse(u, v, 0.3f, -0.72f, 0.3f, 0.13f, -0.5f)) return 1; // leaf
        if (Segment(u, v, 0f, -0.45f, 0.08f, -0.8f, 0.06f)) return 2; // stem
        // The upper circles peak at v = -0.45 but cross at about -0.38 on the centre line, which
        // makes the dip at the top.
        bool body = Circle(u, v, -0.26f, 0.05f, 0.5f) || Circle(u, v, 0.26f, 0.05f, 0.5f) || Circle(u, v, 0f, 0.28f, 0.5f);
        if (!body || Circle(u, v, 0f, -0.62f, 0.16f)) return -1;
        return Circle(u, v, -0.3f, -0.12f, 0.13f) ? 2 : 0; // a shine
    }

    static int Blossom(float u, float v)
    {
        if (Circle(u, v, 0, 0, 0.22f)) return 1;
        for (int k = 0; k < 5; k++)
        {
            float a = k * MathF.PI * 2f / 5f;
            if (Circle(u, v, MathF.Sin(a) * 0.42f, -MathF.Cos(a) * 0.42f, 0.3f)) return 0;
        }
        return -1;
    }

    static int Flag(float u, float v)
    {
        // Tested before the pin, whose foot ends inside the hole and is covered by it.
        if (Ellipse(u, v, 0f, 0.72f, 0.42f, 0.16f, 0f)) return 2; // the hole
        if (Segment(u, v, -0.05f, -0.85f, -0.05f, 0.7f, 0.05f)) return 1; // the pin
        // The cloth is a triangle with its tip at the middle height: v = -0.525 reaches u = 0.65,
        // narrowing to nothing at v = -0.85 and -0.2.
        if (u > -0.05f && v > -0.85f && v < -0.2f && u < -0.05f + 0.7f * (1f - MathF.Abs(v + 0.525f) / 0.325f)) return 0;
        return -1;
    }

    static int Dimples(float u, float v)
    {
        for (int j = -1; j <= 1; j++)
            for (int i = -1; i <= 1; i++)
                if (Circle(u, v, i * 0.62f + (j == 0 ? 0.31f : 0f), j * 0.6f, 0.12f)) return 0;
        return -1;
    }

    static int Sparkles(float u, float v)
    {
        (float x, float y, float r)[] at = { (-0.5f, -0.45f, 0.34f), (0.5f, 0.35f, 0.26f), (0.45f, -0.6f, 0.14f), (-0.4f, 0.6f, 0.16f) };
        foreach (var (x, y, r) in at)
        {
            float du = u - x, dv = v - y;
            // Dividing by r lets one star of radius 1 serve at each size and place.
            if (Star(du / r, dv / r, 4, 1f, 0.18f)) return 0;
        }
        return -1;
    }

    static int Planet(float u, float v)
    {
        bool ring = Ellipse(u, v, 0, 0, 0.92f, 0.26f, -0.35f) && !Ellipse(u, v, 0, 0, 0.66f, 0.14f, -0.35f);
        // This is the height in the ring's tilted frame, so its angle must match the ellipses
        // above. The lower half passes in front of the disc and the upper half is tested after it,
        // hence behind.
        bool front = ring && (-(u) * MathF.Sin(-0.35f) + v * MathF.Cos(-0.35f)) > 0f;
        if (front) return 1;
        if (Circle(u, v, 0, 0, 0.5f)) return Circle(u, v, -0.16f, -0.16f, 0.16f) ? 2 : 0;
        return ring ? 1 : -1;
    }

    static int Starfish(float u, float v)
    {
        if (!Star(u, v, 5, 0.95f, 0.36f)) return -1;
        for (int k = 0; k < 5; k++)
        {
            float a = k * MathF.PI * 2f / 5f;
            for (int d = 1; d <= 2; d++)
                if (Circle(u, v, MathF.Sin(a) * 0.25f * d, -MathF.Cos(a) * 0.25f * d, 0.06f)) return 2;
        }
        return 0;
    }

    static int Shell(float u, float v)
    {
        float y = v + 0.45f;
        float r = MathF.Sqrt(u * u + y * y);
        if (v < 0.55f && v > -0.45f && r < 1.0f && y >= 0f)
        {
            float a = MathF.Atan2(u, y);
            // The angle fans out from the hinge at v = -0.45, and the sine is zero every 36
            // degrees, giving five ribs.
            return MathF.Abs(MathF.Sin(a * 5f)) < 0.22f ? 1 : 0;
        }
        if (v >= -0.62f && v <= -0.4f && MathF.Abs(u) < 0.22f) return 1;
        return -1;
    }

    static Func<float, float, int> Speckles(int seed, int count, float radius)
    {
        var dots = new (float x, float y, int c)[count];
        // The added constant gives seed 0 a non-zero start, which Next needs.
        uint s = (uint)seed * 2654435761u + 7u;
        for (int i = 0; i < count; i++)
        {
            // Each dot takes three draws in a fixed order; adding or dropping one would move the
            // later dots for a given seed. A remainder of 250 gives -0.5, then -0.45 after the 0.9
            // inset.
            s = Next(s); float x = (s % 1000) / 500f - 1f;
            s = Next(s); float y = (s % 1000) / 500f - 1f;
            s = Next(s);
            dots[i] = (x * 0.9f, y * 0.9f, (int)(s % 3));
        }
        return (u, v) =>
        {
            foreach (var (x, y, c) in dots)
                if (Circle(u, v, x, y, radius)) return c == 2 ? 1 : 0;
            return -1;
        };
    }

    static int Donut(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        if (r > 0.9f || r < 0.3f) return -1;
        float a = MathF.Atan2(v, u);
        // The icing's outer edge waves seven times between 0.65 and 0.79. The count must be whole
        // for the edge to join up where the angle wraps.
        bool icing = r < 0.72f + 0.07f * MathF.Sin(a * 7f) && r > 0.38f;
        if (icing)
        {
            for (int k = 0; k < 9; k++)
            {
                float b = k * 0.7f + 0.3f, rr = 0.55f;
                if (Segment(u, v, MathF.Cos(b) * rr - 0.05f, MathF.Sin(b) * rr, MathF.Cos(b) * rr + 0.05f, MathF.Sin(b) * rr + 0.06f, 0.035f)) return 2;
            }
            return 1;
        }
        return 0;
    }

    static Func<float, float, int> Sprinkles(int seed)
    {
        var bits = new (float x, float y, float a, int c)[12];
        uint s = (uint)seed * 747796405u + 3u;
        for (int i = 0; i < bits.Length; i++)
        {
            s = Next(s); float x = (s % 1000) / 560f - 0.9f;
            s = Next(s); float y = (s % 1000) / 560f - 0.9f;
            s = Next(s); float a = (s % 628) / 100f;
            // Colours go round in turn, so the twelve strokes hold four of each.
            bits[i] = (x, y, a, i % 3);
        }
        return (u, v) =>
        {
            foreach (var (x, y, a, c) in bits)
                if (Segment(u, v, x - MathF.Cos(a) * 0.12f, y - MathF.Sin(a) * 0.12f, x + MathF.Cos(a) * 0.12f, y + MathF.Sin(a) * 0.12f, 0.05f)) return c;
            return -1;
        };
    }

    static Func<float, float, int> Splat(int seed)
    {
        var drops = new (float x, float y, float r)[7];
        uint s = (uint)seed * 2246822519u + 11u;
        for (int i = 0; i < drops.Length; i++)
        {
            s = Next(s); float a = (s % 628) / 100f;
            s = Next(s); float d = 0.62f + (s % 300) / 1000f;
            s = Next(s); float r = 0.06f + (s % 100) / 1000f;
            drops[i] = (MathF.Cos(a) * d, MathF.Sin(a) * d, r);
        }
        return (u, v) =>
        {
            float r = MathF.Sqrt(u * u + v * v), a = MathF.Atan2(v, u);
            // The blob reaches at most 0.59, while drop centres start at 0.62, so they sit outside
            // it though their rims may touch it. The seed also shifts the larger wave.
            if (r < 0.45f + 0.09f * MathF.Sin(a * 5f + seed) + 0.05f * MathF.Sin(a * 9f)) return Circle(u, v, -0.15f, -0.15f, 0.1f) ? 2 : 0;
            foreach (var (x, y, rr) in drops) if (Circle(u, v, x, y, rr)) return 0;
            return -1;
        };
    }

    static int Brush(float u, float v)
    {
        float wave = 0.18f * MathF.Sin(u * 3.2f);
        if (MathF.Abs(v - wave) < 0.2f && MathF.Abs(u) < 0.85f) return MathF.Abs(v - wave + 0.08f) < 0.04f ? 1 : 0;
        return -1;
    }

    static int Snowflake(float u, float v)
    {
        for (int k = 0; k < 6; k++)
        {
            float a = k * MathF.PI / 3f, c = MathF.Cos(a), s = MathF.Sin(a);
            if (Segment(u, v, 0, 0, c * 0.88f, s * 0.88f, 0.065f)) return 0;
            for (int b = -1; b <= 1; b += 2)
            {
                float bx = c * 0.52f, by = s * 0.52f;
                float ba = a + b * 0.75f;
                if (Segment(u, v, bx, by, bx + MathF.Cos(ba) * 0.28f, by + MathF.Sin(ba) * 0.28f, 0.05f)) return 0;
            }
        }
        // The arms have been tested already, so the accent shows only in slivers between them:
        // midway between two arms a point clears both only beyond 0.13 from the centre.
        return Circle(u, v, 0, 0, 0.14f) ? 1 : -1;
    }

    static int Frost(float u, float v)
    {
        if (Segment(u, v, -0.9f, -0.6f, -0.2f, -0.1f, 0.035f) || Segment(u, v, -0.2f, -0.1f, 0.1f, 0.7f, 0.03f)
            || Segment(u, v, -0.2f, -0.1f, 0.8f, -0.3f, 0.03f) || Segment(u, v, 0.3f, -0.22f, 0.5f, 0.3f, 0.025f)) return 0;
        return -1;
    }

    static int Halftone(float u, float v)
    {
        const float step = 0.36f;
        float gx = MathF.Round(u / step) * step, gy = MathF.Round(v / step) * step;
        // Dots shrink from about 0.16 at the top left to 0.05 at the bottom right. At full scale
        // they stay under half the 0.36 step, so testing the nearest grid point is enough.
        float r = 0.05f + 0.11f * (1f - (gx + gy + 2f) / 4f);
        return Circle(u, v, gx, gy, r) ? 0 : -1;
    }

    static int Pepperoni(float u, float v)
    {
        if (!Circle(u, v, 0, 0, 0.72f)) return -1;
        if (Circle(u, v, -0.25f, -0.2f, 0.1f) || Circle(u, v, 0.28f, 0.05f, 0.09f) || Circle(u, v, -0.05f, 0.35f, 0.08f)) return 2;
        return Circle(u, v, 0, 0, 0.6f) ? 0 : 1;
    }

    static int Basil(float u, float v)
    {
        // The vein follows the leaf's long axis and runs slightly past its lower end as a stalk.
        if (Segment(u, v, -0.55f, 0.55f, 0.5f, -0.5f, 0.03f)) return 1;
        return Ellipse(u, v, 0, 0, 0.75f, 0.36f, -MathF.PI / 4f) ? 0 : -1;
    }

    static int Ball(float u, float v)
    {
        if (!Circle(u, v, 0, 0, 0.8f)) return -1;
        if (Circle(u, v, 0.02f, 0.02f, 0.36f)) return Segment(u, v, 0.02f, -0.12f, 0.02f, 0.16f, 0.06f) ? 2 : 1;
        return Circle(u, v, -0.38f, -0.4f, 0.12f) ? 1 : 0;
    }

    /// <summary>
    /// Each row must be 11 characters wide, the width Alien checks against.
    /// </summary>
    static readonly string[] AlienRows =
    {
        "..#.....#..",
        "...#...#...",
        "..#######..",
        ".##.###.##.",
        "###########",
        "#.#######.#",
        "#.#.....#.#",
        "...##.##...",
    };

    static int Alien(float u, float v)
    {
        // Both axes use 11 cells for the same span, which keeps the cells square. Floor matters
        // above the figure: v = -1 gives -0.77, which must become row -1, not row 0.
        int cx = (int)MathF.Floor((u * 0.92f + 1f) / 2f * 11f), cy = (int)MathF.Floor((v * 0.92f + 0.78f) / 2f * 11f);
        if (cx < 0 || cx >= 11 || cy < 0 || cy >= AlienRows.Length) return -1;
        return AlienRows[cy][cx] == '#' ? 0 : -1;
    }

    static int PixelStar(float u, float v)
    {
        float q = 0.22f;
        // Snapping to the cell's centre gives a whole cell one answer, which makes the blocky
        // edge.
        float x = MathF.Round(u / q) * q, y = MathF.Round(v / q) * q;
        return Star(x, y, 5, 0.9f, 0.4f) ? (Star(x, y, 5, 0.4f, 0.2f) ? 1 : 0) : -1;
    }

    static int Gem(float u, float v)
    {
        if (v < -0.2f)
        {
            if (v < -0.62f || MathF.Abs(u) > 0.5f + (v + 0.62f) * 0.9f) return -1;
            return MathF.Abs(u) < 0.18f ? 2 : 1;
        }
        // The lower part starts at a half-width of 0.88, where the crown ends, and closes to a
        // point at v = 0.85.
        if (MathF.Abs(u) > 0.88f * (0.85f - v) / 1.05f) return -1;
        return u < 0 ? 0 : 1;
    }

    static int Swirl(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v), a = MathF.Atan2(v, u);
        if (r > 0.85f) return -1;
        // Adding the radius to the angle bends the three colour bands into spirals. The remainder
        // hides the whole-turn jump of Atan2 but keeps the sign, so -0.09 is lifted to 0.91 below.
        float t = (a / (MathF.PI * 2f) + r * 1.6f) % 1f;
        if (t < 0) t += 1f;
        return t < 0.33f ? 0 : t < 0.66f ? 1 : 2;
    }

    /// <summary>
    /// A xorshift step: the same state gives the same successor, and zero would stay zero, so
    /// callers must not start from it.
    /// </summary>
    static uint Next(uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return s;
    }
}
