/*
 * Turns description nodes from the world files into textures whose pixels are computed by code.
 * Build checks a description at once, picks a builder by kind, then applies the optional border
 * and point filter. The builders hand Lazy a paint action with its parameters captured, and that
 * action later fills a row-major buffer of four bytes per pixel (red, green, blue, alpha).
 * Derived, bordered and layered textures read the pixels of other textures inside their own paint
 * action, so the first read of one can set off a chain of painting. The helpers at the end are
 * pure functions or write only to the buffer they are given, and random-looking output depends
 * only on the seed, so equal input gives equal pictures.
 */
using Quillmore.Core;
using Quillmore.Platform;

namespace Quillmore.Assets;

/// <summary>
/// Builds the world textures from small descriptions in the world files. Every picture is generated;
/// nothing is loaded from image files.
/// </summary>
public static class TextureFactory
{
    public const int DefaultSize = 32;
    public const int DefaultNoiseSize = 64;

    /// <summary>
    /// Build uses this list only for its error text; the switch there decides what is accepted, so
    /// a new kind has to be added in both places.
    /// </summary>
    public static readonly string[] Kinds = { "solid", "gradient", "checker", "stripes", "noise", "disc", "palette", "derive", "motif", "layers" };

    /// <summary>
    /// Builds a texture from its description. <paramref name="lookup"/> resolves the texture a
    /// <c>derive</c> description starts from (a field name of the same world).
    /// </summary>
    public static Texture Build(string name, ContentNode desc, Func<string, Texture?>? lookup = null)
    {
        // The node is kept beside its string so that the default case can report the failure
        // against this value.
        var kindNode = desc.Required("kind");
        var kind = kindNode.String();
        int defaultSize = kind == "noise" ? DefaultNoiseSize : DefaultSize;
        // A palette takes its size from CabinetPalette and a derived texture from its source, so a
        // "size" entry is not read for these two kinds and the zeros go unused.
        var (w, h) = kind is "palette" or "derive" ? (0, 0) : ReadSize(desc, defaultSize);

        Texture tex;
        switch (kind)
        {
            case "solid":
                tex = Solid(name, desc.Required("color").Color(), w, h);
                break;
            case "gradient":
            {
                var axisNode = desc.Optional("axis");
                var axis = axisNode?.String() ?? "vertical";
                // The forced access to axisNode holds because an absent axis becomes "vertical",
                // which passes the check; a rejected axis must have come from a real node.
                if (axis is not ("vertical" or "horizontal" or "radial"))
                    throw axisNode!.Value.Fail($"unknown axis \"{axis}\" (vertical, horizontal or radial)");
                tex = Gradient(name, desc.Required("from").Color(), desc.Required("to").Color(), axis, w, h);
                break;
            }
            case "checker":
                tex = Checker(name, desc.Required("a").Color(), desc.Required("b").Color(), desc.OptInt("cells", 2, 1, 64), w, h);
                break;
            case "stripes":
            {
                var axisNode = desc.Optional("axis");
                var axis = axisNode?.String() ?? "vertical";
                if (axis is not ("vertical" or "horizontal" or "diagonal"))
                    throw axisNode!.Value.Fail($"unknown axis \"{axis}\" (vertical, horizontal or diagonal)");
                tex = Stripes(name, desc.Required("a").Color(), desc.Required("b").Color(), desc.OptInt("count", 4, 1, 64), axis, w, h);
                break;
            }
            case "noise":
            {
                var styleNode = desc.Required("style");
                var style = styleNode.String();
                // Checked here because Noise treats every style other than "water" as space and
                // would hide a misspelling.
                if (style is not ("water" or "space")) throw styleNode.Fail($"unknown style \"{style}\" (water or space)");
                tex = Noise(name, style, desc.Required("base").Color(), desc.Required("accent").Color(),
                    desc.OptInt("seed", 1), desc.OptInt("scale", 4, 1, 32), desc.OptInt("stars", 40, 0, 4096), w, h);
                break;
            }
            case "disc":
                tex = Disc(name, desc.Required("color").Color(), desc.OptFloat("softness", 0.6f, 0f, 1f),
                    desc.OptColor("background", Color.clear), w, h);
                break;
            case "palette":
            {
                // Holds at most one picture per floor region, with n counting the filled slots.
                // Take(n) drops the rest, which would otherwise reach the painter as region 0 with
                // a null shape.
                var motifs = new (int region, MotifDesc motif)[2];
                int n = 0;
                if (desc.Optional("floorMotifA") is { } ma) motifs[n++] = (CabinetPalette.FloorA, ReadMotif(ma));
                if (desc.Optional("floorMotifB") is { } mb) motifs[n++] = (CabinetPalette.FloorB, ReadMotif(mb));
                tex = Palette(name, ReadRegions(desc.Required("regions")), motifs.Take(n).ToArray());
                break;
            }
            case "motif":
            {
                // The motif's fields are read from the same node as "kind" and "size", not from a
                // nested one. Reading them before the paint action is created makes a bad value
                // fail in Build instead of at the first pixel read.
                var motif = ReadMotif(desc);
                var background = desc.OptColor("background", Color.clear);
                // A single number repeats the picture equally both ways, so 3 gives 3 by 3;
                // otherwise the value is read as an across and down pair.
                var (across, down) = desc.Optional("repeat") is { } rep
                    ? (rep.Kind == System.Text.Json.JsonValueKind.Number ? (rep.Int(1, 16), rep.Int(1, 16)) : rep.IntPair(1, 16))
                    : (1, 1);
                tex = Lazy(name, w, h, px =>
                {
                    Fill(px, 0, w * h, background);
                    PaintMotif(px, w, 0, 0, w, h, motif, across, down);
                });
                break;
            }
            case "layers":
            {
                var layersNode = desc.Required("layers");
                // Each layer is a full description built with the same lookup, so layers can nest,
                // derive from other textures or have their own border. ToArray builds them now,
                // which brings out their errors here and lets the paint action reuse the same
                // textures.
                var layers = layersNode.Items().Select((item, i) => Build($"{name}.layer{i}", item, lookup)).ToArray();
                if (layers.Length == 0) throw layersNode.Fail("needs at least one layer");
                tex = Lazy(name, w, h, px => Composite(px, w, h, layers));
                break;
            }
            case "derive":
            {
                var fromNode = desc.Required("from");
                var from = fromNode.String();
                // The throw covers both a missing lookup and a lookup that finds nothing.
                var source = lookup?.Invoke(from) ?? throw fromNode.Fail($"no texture \"{from}\" to derive from");
                tex = Derive(name, source, desc.OptFloat("brightness", 1f, 0f, 8f), desc.OptBool("swapFloor", false));
                break;
            }
            default:
                throw kindNode.Fail($"unknown texture kind \"{kind}\" ({string.Join(", ", Kinds)})");
        }

        if (desc.Optional("border") is { } border)
        {
            var color = border.Required("color").Color();
            // The limit is half the shorter side but at least 1, so a 32 by 20 texture allows up
            // to 10 and a 1 by 1 texture still allows 1.
            int width = border.OptInt("width", 1, 1, Math.Max(1, Math.Min(tex.Width, tex.Height) / 2));
            tex = WithBorder(tex, color, width);
        }
        // An explicit value replaces the builder's own choice in either direction; a checker, for
        // instance, is point filtered unless this says false.
        if (desc.Optional("pointFilter") is { } pf) tex.PointFilter = pf.Bool();
        return tex;
    }

    /// <summary>A theme picture as a description gives it: its shape, three colours, scale and seed.</summary>
    public readonly record struct MotifDesc(string shape, Motifs.Palette colors, float scale, int seed);

    /// <summary>
    /// Shared by the "motif" kind and the floor pictures of a palette. A missing accent takes the
    /// main colour and a missing detail takes the accent, so one colour is enough for a whole
    /// picture.
    /// </summary>
    static MotifDesc ReadMotif(ContentNode node)
    {
        var shapeNode = node.Required("shape");
        var shape = shapeNode.String();
        if (Array.IndexOf(Motifs.Shapes, shape) < 0)
            throw shapeNode.Fail($"unknown motif \"{shape}\" ({string.Join(", ", Motifs.Shapes)})");
        var main = node.Required("color").Color();
        var accent = node.OptColor("accent", main);
        var detail = node.OptColor("detail", accent);
        return new MotifDesc(shape, new Motifs.Palette(main, accent, detail), node.OptFloat("scale", 1f, 0.05f, 4f), node.OptInt("seed", 1));
    }

    /// <summary>Paints a motif over the w x h area at (ox, oy), <paramref name="across"/> by <paramref name="down"/> times.</summary>
    static void PaintMotif(byte[] px, int stride, int ox, int oy, int w, int h, MotifDesc m, int across = 1, int down = 1)
    {
        for (int j = 0; j < down; j++)
        {
            for (int i = 0; i < across; i++)
            {
                // Both edges of a tile come from the same formula, so neighbours meet without gaps
                // or overlap even when the division is uneven: 32 pixels over 3 tiles gives edges
                // 0, 10, 21 and 32.
                int x0 = ox + i * w / across, x1 = ox + (i + 1) * w / across;
                int y0 = oy + j * h / down, y1 = oy + (j + 1) * h / down;
                // The seed rises by one per tile, row by row: with seed 5 and 2 by 2 tiles the
                // seeds are 5, 6, 7 and 8.
                Motifs.Paint(px, stride, x0, y0, x1 - x0, y1 - y0, m.shape, m.colors, m.scale, m.seed + i + j * across);
            }
        }
    }

    /// <summary>Layers painted in order, each stretched to the picture and laid over the ones below by its alpha.</summary>
    static void Composite(byte[] px, int w, int h, Texture[] layers)
    {
        foreach (var layer in layers)
        {
            // Reading the pixels here is what paints the layer if nothing has read it before.
            var src = layer.Pixels;
            for (int y = 0; y < h; y++)
            {
                // Picks the nearest source row by integer scaling, without smoothing: for a 32
                // pixel layer in a 64 pixel picture, row 11 reads source row 5.
                int sy = Math.Min(layer.Height - 1, y * layer.Height / h);
                for (int x = 0; x < w; x++)
                {
                    int sx = Math.Min(layer.Width - 1, x * layer.Width / w);
                    int si = (sy * layer.Width + sx) * 4, di = (y * w + x) * 4;
                    float a = src[si + 3] / 255f;
                    for (int c = 0; c < 3; c++) px[di + c] = (byte)(px[di + c] * (1f - a) + src[si + c] * a + 0.5f);
                    // Alpha only grows, by the layer's share of what is still open: 128 over 128
                    // adds 64 and gives 192.
                    px[di + 3] = (byte)Math.Min(255, px[di + 3] + (int)((255 - px[di + 3]) * a + 0.5f));
                }
            }
        }
    }

    /// <summary>
    /// One number means a square, otherwise a width and height pair is read. The lower bound of 1
    /// matters because the painters divide by both sides.
    /// </summary>
    static (int w, int h) ReadSize(ContentNode desc, int fallback)
    {
        if (desc.Optional("size") is not { } size) return (fallback, fallback);
        if (size.Kind == System.Text.Json.JsonValueKind.Number)
        {
            int s = size.Int(1, 512);
            return (s, s);
        }
        return size.IntPair(1, 512);
    }

    static Color[] ReadRegions(ContentNode regions)
    {
        // Nullable entries tell a region that was not given from one given any colour, including a
        // transparent one.
        var colors = new Color?[CabinetPalette.RegionCount];
        foreach (var (key, value) in regions.Fields())
        {
            int index = Array.IndexOf(CabinetPalette.RegionNames, key);
            if (index < 0) throw value.Fail($"unknown palette region \"{key}\" ({string.Join(", ", CabinetPalette.RegionNames)})");
            // Should a key come up twice, the later colour replaces the earlier one.
            colors[index] = value.Color();
        }
        // Each named region is mandatory, and the error names the first one missing in RegionNames
        // order.
        for (int i = 0; i < CabinetPalette.RegionNames.Length; i++)
        {
            if (colors[i] is null) throw regions.FailAt(CabinetPalette.RegionNames[i], "missing");
        }
        // Indexes without a name take the wall colour, so the result is always full length. This
        // relies on Wall being a named region, since only those have been checked for null.
        var wall = colors[CabinetPalette.Wall]!.Value;
        return colors.Select(c => c ?? wall).ToArray();
    }

    // ---- builders (each texture is painted the first time its pixels are read) ----------------

    static Texture Lazy(string name, int w, int h, Action<byte[]> paint, bool point = false, bool repeat = true) =>
        new(name, w, h, () =>
        {
            // A new array is all zeros, so pixels the paint action leaves alone stay transparent
            // black.
            var px = new byte[w * h * 4];
            paint(px);
            return px;
        })
        { PointFilter = point, Repeat = repeat };

    public static Texture Solid(string name, Color color, int w = DefaultSize, int h = DefaultSize) =>
        Lazy(name, w, h, px => Fill(px, 0, w * h, color));

    public static Texture Gradient(string name, Color from, Color to, string axis, int w = DefaultSize, int h = DefaultSize)
    {
        // Anything but the two listed names means vertical. Build rejects unknown names first, but
        // direct callers get no error.
        int mode = axis switch { "horizontal" => 1, "radial" => 2, _ => 0 };
        return Lazy(name, w, h, px => PaintGradient(px, w, h, from, to, mode));
    }

    static void PaintGradient(byte[] px, int w, int h, Color from, Color to, int mode)
    {
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Dividing by the side minus one puts the exact end colours on the first and last
                // pixel: with w = 32, x = 31 gives 1. A side of 1 is handled apart because 0 / 0
                // would give NaN. The radial distance passes 1 towards the corners, so it is
                // capped.
                float t = mode switch
                {
                    1 => w == 1 ? 0f : x / (float)(w - 1),
                    2 => MathF.Min(1f, Distance(x, y, w, h)),
                    _ => h == 1 ? 0f : y / (float)(h - 1),
                };
                PutLerp(px, y * w + x, from, to, t);
            }
        }
    }

    public static Texture Checker(string name, Color a, Color b, int cells, int w = DefaultSize, int h = DefaultSize) =>
        Lazy(name, w, h, px =>
        {
            for (int y = 0; y < h; y++)
            {
                // Integer scaling gives the cell number: with h = 32 and 2 cells, rows 0 to 15 are
                // cell 0 and rows 16 to 31 are cell 1. An even sum of column and row cells takes
                // colour a. With an odd cell count the first and last cells match, so repeated
                // copies show a double-width cell at the seam.
                int cy = y * cells / h;
                for (int x = 0; x < w; x++) Put(px, y * w + x, (((x * cells / w) + cy) & 1) == 0 ? a : b);
            }
        }, point: true);

    /// <summary>Bands of two colours; "vertical" bands change along x (belts scroll across them).</summary>
    public static Texture Stripes(string name, Color a, Color b, int count, string axis, int w = DefaultSize, int h = DefaultSize)
    {
        int mode = axis switch { "horizontal" => 1, "diagonal" => 2, _ => 0 };
        return Lazy(name, w, h, px =>
        {
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    // Dividing by the full side keeps t below 1 on a straight axis, so exactly
                    // count bands fit: with w = 32 and count 4, x = 8 gives 0.25 * 4 = 1, the
                    // first pixel of band 1 in colour b. On the diagonal t runs up to nearly 2.
                    float t = mode switch
                    {
                        1 => y / (float)h,
                        2 => (x / (float)w) + (y / (float)h),
                        _ => x / (float)w,
                    };
                    Put(px, y * w + x, ((int)MathF.Floor(t * count) & 1) == 0 ? a : b);
                }
            }
        });
    }

    /// <summary>
    /// A seamless abyss surface: "water" is soft rippling value noise between the two colours, "space" a dark
    /// field with faint clouds and scattered stars in the accent colour.
    /// </summary>
    public static Texture Noise(string name, string style, Color baseColor, Color accent, int seed, int scale, int stars,
        int w = DefaultNoiseSize, int h = DefaultNoiseSize) =>
        Lazy(name, w, h, px => PaintNoise(px, w, h, style == "water", baseColor, accent, seed, scale, stars));

    static void PaintNoise(byte[] px, int w, int h, bool water, Color baseColor, Color accent, int seed, int scale, int stars)
    {
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Divides by w and h, not by one less, so the pixel just past the edge would have
                // u = 1, which Lattice wraps to the same value as u = 0. That keeps the edges
                // seamless.
                float u = x / (float)w, v = y / (float)h;
                // The second layer is twice as fine, so its period doubles too; otherwise it would
                // repeat inside the picture. The weights add up to 1, which keeps n between 0 and
                // 1.
                float n = 0.65f * ValueNoise(u * scale, v * scale, scale, seed)
                        + 0.35f * ValueNoise(u * scale * 2, v * scale * 2, scale * 2, seed + 7);
                // For water, v adds exactly one full sine turn over the height, so top and bottom
                // still meet, while n bends the ripples. For space, squaring n and scaling it
                // keeps the clouds at 0.35 of the accent or less.
                float t = water
                    ? 0.5f + 0.5f * MathF.Sin((n * 2.2f + v) * MathF.PI * 2f)
                    : n * n * 0.35f;
                if (water) t = t * t * 0.8f;
                PutLerp(px, y * w + x, baseColor, accent, t);
            }
        }
        if (water) return;
        // The added 1 gives seed 0 a non-zero start, which matters because Next maps 0 to 0.
        uint state = (uint)seed * 2654435761u + 1u;
        for (int s = 0; s < stars; s++)
        {
            // Each star takes three draws in the order x, y, brightness; changing the order or
            // number of draws changes the sky for existing seeds.
            state = Next(state); int x = (int)(state % (uint)w);
            state = Next(state); int y = (int)(state % (uint)h);
            state = Next(state); float bright = 0.45f + (state % 1000) / 1800f;
            // Overwrites the cloud pixel rather than adding to it, so stars must come after the
            // clouds. Two stars may land on one pixel, so the visible number can be below the
            // requested one. Brightness can just pass 1, and PutLerp caps it.
            PutLerp(px, y * w + x, baseColor, accent, bright);
        }
    }

    /// <summary>A round glow: full colour in the middle fading to <paramref name="background"/> at the rim.</summary>
    public static Texture Disc(string name, Color color, float softness, Color background, int w = DefaultSize, int h = DefaultSize) =>
        Lazy(name, w, h, px =>
        {
            float inner = 1f - softness;
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    float d = Distance(x, y, w, h);
                    // With softness 0.6 the solid core ends at 0.4, and a distance of 0.7 gives
                    // 0.3 / 0.6 = 0.5. With softness 0 the first two cases catch every distance,
                    // giving a hard rim.
                    float t = d >= 1f ? 1f : d <= inner ? 0f : (d - inner) / MathF.Max(1e-4f, softness);
                    // Eases both ends of the fade so that no ring shows where it starts or stops;
                    // 0.25 becomes about 0.16, while 0, 0.5 and 1 stay put.
                    t = t * t * (3f - 2f * t);
                    PutLerp(px, y * w + x, color, background, t);
                }
            }
        }, repeat: false);

    /// <summary>The 4x4 cabinet palette (see <see cref="CabinetPalette"/>); <paramref name="regions"/> holds 16 colours.</summary>
    public static Texture Palette(string name, IReadOnlyList<Color> regions, (int region, MotifDesc motif)[]? motifs = null)
    {
        if (regions.Count != CabinetPalette.RegionCount)
            throw new ArgumentException($"a cabinet palette has {CabinetPalette.RegionCount} regions", nameof(regions));
        // Copied because painting happens later, when the caller may have changed its list. The
        // motifs array is not copied, so it must stay unchanged until the first read.
        var colors = regions.ToArray();
        int size = CabinetPalette.TextureSize;
        return Lazy(name, size, size, px =>
        {
            for (int r = 0; r < CabinetPalette.RegionCount; r++)
            {
                var (ox, oy) = CabinetPalette.Origin(r);
                // A region is a square inside a wider texture, so its pixels are contiguous only
                // within a row and each row is filled separately.
                for (int y = 0; y < CabinetPalette.RegionSize; y++)
                    Fill(px, (oy + y) * size + ox, CabinetPalette.RegionSize, colors[r]);
            }
            // Floor pictures stay inside the part of the square a cell shows, clear of its inset edge, and are
            // painted tone-on-tone so nothing on the floor can be taken for a board object.
            int inset = CabinetPalette.SampleInset;
            foreach (var (region, motif) in motifs ?? Array.Empty<(int, MotifDesc)>())
            {
                var (ox, oy) = CabinetPalette.Origin(region);
                int side = CabinetPalette.RegionSize - 2 * inset;
                // The stride is the whole texture's width while the area is one region's inner
                // square. The tone is taken from the colour of the region being painted.
                PaintMotif(px, size, ox + inset, oy + inset, side, side, FloorTone(motif, colors[region]));
            }
        }, point: true, repeat: false);
    }

    /// <summary>How far a floor picture's colours lie from the floor's own colour toward the colours it was authored in.</summary>
    public const float FloorMotifStrength = 0.22f;

    /// <summary>The most a floor picture's colour may stand out from the floor (as a contrast ratio; 1 is none).</summary>
    public const float FloorMotifMaxContrast = 1.5f;

    /// <summary>The largest share of the floor square a floor picture may span, so it stays smaller than any object.</summary>
    public const float FloorMotifMaxScale = 0.5f;

    /// <summary>
    /// A floor picture in the floor's own tone: each colour pulled most of the way back to the floor colour (further
    /// on a dark floor, where a small step already shows), and a shape no larger than <see cref="FloorMotifMaxScale"/>.
    /// Pictures that fill the square (mown stripes, sand, felt) keep their size, as they read as the floor's grain,
    /// not as a thing lying on it.
    /// </summary>
    static MotifDesc FloorTone(MotifDesc m, Color floor)
    {
        Color Tone(Color c)
        {
            float t = FloorMotifStrength;
            // Starts at the full strength and shrinks the step by a fifth (0.22, 0.176, 0.141 and
            // so on) until the contrast limit is met. The 0.01 floor guarantees an end after at
            // most 14 steps.
            var toned = Color.Lerp(floor, c, t);
            while (Color.Contrast(toned, floor) > FloorMotifMaxContrast && t > 0.01f) toned = Color.Lerp(floor, c, t *= 0.8f);
            // Takes the alpha from the authored colour, so a see-through part of the picture does
            // not become solid through the floor's alpha.
            return toned.WithAlpha(c.a);
        }
        // A scale of 1 or more marks a picture that fills the square and is kept; below that, 0.8
        // becomes 0.5 and 0.3 stays.
        float scale = m.scale >= 1f ? m.scale : Math.Min(m.scale, FloorMotifMaxScale);
        return m with { colors = new Motifs.Palette(Tone(m.colors.main), Tone(m.colors.accent), Tone(m.colors.detail)), scale = scale };
    }

    /// <summary>
    /// A copy of <paramref name="source"/> with every colour scaled by <paramref name="brightness"/>;
    /// <paramref name="swapFloor"/> exchanges the two floor checker regions of a cabinet palette.
    /// </summary>
    public static Texture Derive(string name, Texture source, float brightness, bool swapFloor = false) =>
        Lazy(name, source.Width, source.Height, dst =>
        {
            // The source is painted here if it has not been read yet. Its size and its filter and
            // repeat settings were taken when Derive was called, so later changes to those
            // settings do not carry over.
            var src = source.Pixels;
            for (int i = 0; i < src.Length; i += 4)
            {
                dst[i] = Scale(src[i], brightness);
                dst[i + 1] = Scale(src[i + 1], brightness);
                dst[i + 2] = Scale(src[i + 2], brightness);
                // Alpha is copied unscaled, so brightness never changes transparency.
                dst[i + 3] = src[i + 3];
            }
            // Only a texture of exactly the palette's size has these regions; for any other size
            // the request is ignored without an error.
            if (swapFloor && source.Width == CabinetPalette.TextureSize && source.Height == CabinetPalette.TextureSize)
            {
                var a = CabinetPalette.Origin(CabinetPalette.FloorA);
                var b = CabinetPalette.Origin(CabinetPalette.FloorB);
                int rowBytes = CabinetPalette.RegionSize * 4;
                // One spare row is enough, because the regions are exchanged row by row. It must
                // hold the first region's row before that row is overwritten. Floor pictures move
                // along with their colours.
                var tmp = new byte[rowBytes];
                for (int y = 0; y < CabinetPalette.RegionSize; y++)
                {
                    int ia = ((a.y + y) * source.Width + a.x) * 4, ib = ((b.y + y) * source.Width + b.x) * 4;
                    Array.Copy(dst, ia, tmp, 0, rowBytes);
                    Array.Copy(dst, ib, dst, ia, rowBytes);
                    Array.Copy(tmp, 0, dst, ib, rowBytes);
                }
            }
        }, source.PointFilter, source.Repeat);

    /// <summary>The same texture with a frame of <paramref name="width"/> pixels painted over its edge.</summary>
    public static Texture WithBorder(Texture inner, Color color, int width) =>
        Lazy(inner.Name, inner.Width, inner.Height, px =>
        {
            // Works on a copy, so the inner texture's own pixels stay without a frame for anyone
            // else using it.
            Array.Copy(inner.Pixels, px, px.Length);
            int w = inner.Width, h = inner.Height;
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    // The frame replaces pixels, alpha included, without blending: at width 1 on
                    // 32 pixels it covers columns 0 and 31. If the width reaches half the shorter
                    // side, the whole picture is covered.
                    if (x < width || y < width || x >= w - width || y >= h - width) Put(px, y * w + x, color);
                }
            }
        }, inner.PointFilter, inner.Repeat);

    // ---- helpers -------------------------------------------------------------------------------

    static float Distance(int x, int y, int w, int h)
    {
        // Maps pixel centres to the range -1 to 1, so with w = 32 column 0 lies at -0.96875. The
        // result is near 1 at the middle of each edge and approaches 1.41 in the corners. Each
        // axis is scaled on its own, so a non-square texture gets ellipses.
        float dx = (x + 0.5f) / w * 2f - 1f, dy = (y + 0.5f) / h * 2f - 1f;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>
    /// Clamps after rounding, since a plain cast to byte would wrap: 200 at brightness 2 stays at
    /// 255. Exact halves round to the even number, so 2.5 becomes 2.
    /// </summary>
    static byte Scale(byte v, float k) => (byte)Math.Clamp((int)MathF.Round(v * k), 0, 255);

    /// <summary>
    /// The index counts pixels, not bytes; callers pass y * width + x.
    /// </summary>
    static void Put(byte[] px, int index, Color c)
    {
        int i = index * 4;
        px[i] = ToByte(c.r); px[i + 1] = ToByte(c.g); px[i + 2] = ToByte(c.b); px[i + 3] = ToByte(c.a);
    }

    static void PutLerp(byte[] px, int index, Color x, Color y, float t)
    {
        // Callers may pass a t slightly outside 0 to 1; the cap keeps the result between the two
        // colours. Alpha is mixed like the other channels.
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        int i = index * 4;
        px[i] = ToByte(x.r + (y.r - x.r) * t);
        px[i + 1] = ToByte(x.g + (y.g - x.g) * t);
        px[i + 2] = ToByte(x.b + (y.b - x.b) * t);
        px[i + 3] = ToByte(x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// Adding 0.5 rounds to the nearest step, so 0.5 becomes 128, and values outside 0 to 1 are
    /// held at the ends instead of wrapping.
    /// </summary>
    static byte ToByte(float v) => v <= 0f ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);

    /// <summary>
    /// Start and count are in pixels and cover one unbroken run, which may span several rows when
    /// the full width is being filled.
    /// </summary>
    static void Fill(byte[] px, int start, int count, Color c)
    {
        byte r = ToByte(c.r), g = ToByte(c.g), b = ToByte(c.b), a = ToByte(c.a);
        for (int k = 0; k < count; k++)
        {
            int i = (start + k) * 4;
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
        }
    }

    /// <summary>
    /// A xorshift step: the same state always gives the same next one, for example 1 gives 270369.
    /// Zero stays zero, so callers need a non-zero start.
    /// </summary>
    static uint Next(uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return s;
    }

    static float Lattice(int x, int y, int period, int seed)
    {
        // The remainder keeps the sign of x in C#, so the period is added and the remainder taken
        // again: with period 4, -1 becomes 3 and 4 becomes 0. The wrap to 0 is what makes the
        // noise seamless. The period must not be 0.
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        // Mixes position and seed into one number and relies on integer overflow wrapping around.
        // The result is not stored anywhere, so the same corner can be asked for again and match.
        uint hsh = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        hsh = (hsh ^ (hsh >> 13)) * 1274126177u;
        // Keeps the low 16 bits and divides by their largest value, giving 0 to 1 with both ends
        // possible.
        return ((hsh ^ (hsh >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>Smooth value noise that repeats every <paramref name="period"/> lattice steps.</summary>
    static float ValueNoise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Flattens the slope at the lattice points, so the grid does not show as creases where two
        // cells meet.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Lattice(x0, y0, period, seed), b = Lattice(x0 + 1, y0, period, seed);
        float c = Lattice(x0, y0 + 1, period, seed), d = Lattice(x0 + 1, y0 + 1, period, seed);
        // Blends the four corners in one expression: both fractions at 0 give a, both at 1 leave
        // d. The result therefore stays within the range of the corner values.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }
}
