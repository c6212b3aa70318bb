/*
 * Checks textures built from JSON descriptions or in code by reading single pixels back and
 * comparing them with values worked out by hand. Most tests wrap a small JSON text with Node, pass
 * it to TextureFactory.Build and look at the pixels where a wrong size, offset or order would
 * show. The palette tests add CabinetPalette, which maps a region number to its square, its
 * texture coordinates and its colour. Others cover Derive, painting at the first read, and reading
 * from two threads. One test loads the game's own content and holds its floors to a contrast
 * limit.
 */
using System.Text.Json;
using Quillmore.Assets;

namespace Quillmore.Tests.Content;

public class TextureFactoryTests
{
    /// <summary>
    /// The element reads from its JsonDocument and would throw once that was disposed, so the
    /// document is left open for as long as the node may be read.
    /// </summary>
    static ContentNode Node(string json) => new(JsonDocument.Parse(json).RootElement, "t.json", "-", "");

    /// <summary>
    /// One shade per named region, in the order of CabinetPalette.RegionNames. Only red varies, in
    /// steps of 0.1, so comparing red to two decimals is enough to tell regions apart.
    /// </summary>
    static readonly Color[] Authored =
    {
        new(0.1f, 0, 0), new(0.2f, 0, 0), new(0.3f, 0, 0), new(0.4f, 0, 0), new(0.5f, 0, 0),
        new(0.6f, 0, 0), new(0.7f, 0, 0), new(0.8f, 0, 0), new(0.9f, 0, 0),
    };

    /// <summary>
    /// Pairs each region name with the shade at the same index, so RegionNames may not be longer
    /// than Authored.
    /// </summary>
    static Texture AuthoredPalette()
    {
        var names = CabinetPalette.RegionNames;
        // Red becomes two hex digits: 0.2 * 255 = 51 gives "#330000". Rounding to a whole byte
        // moves a shade by about 0.002 at most, which the two-decimal comparisons absorb.
        var regions = string.Join(", ", names.Select((n, i) => $"\"{n}\": \"#{(int)MathF.Round(Authored[i].r * 255):X2}0000\""));
        // With two dollar signs, single braces are plain JSON and only the double braces insert a
        // value.
        return TextureFactory.Build("p", Node($$"""{ "kind": "palette", "regions": { {{regions}} } }"""));
    }

    [Fact]
    public void The_palette_is_a_4x4_grid_of_32_pixel_regions_counted_from_the_top_left()
    {
        var tex = AuthoredPalette();
        Assert.Equal(128, tex.Width);
        Assert.Equal(128, tex.Height);
        for (int region = 0; region < 16; region++)
        {
            // Regions 9 to 15 have no authored colour and are expected to show the wall's.
            var expected = region < 9 ? Authored[region] : Authored[CabinetPalette.Wall];
            // Regions run row by row: region 6 is column 2, row 1, so it starts at x 64, y 32.
            int x0 = region % 4 * 32, y0 = region / 4 * 32;
            // The four corners catch a square that is shifted or one pixel too small; the middle
            // catches one that is only outlined.
            foreach (var (x, y) in new[] { (x0, y0), (x0 + 31, y0), (x0, y0 + 31), (x0 + 31, y0 + 31), (x0 + 16, y0 + 16) })
                Assert.Equal(expected.r, tex.GetPixel(x, y).r, 2);
            Assert.Equal(expected.r, CabinetPalette.RegionColor(tex, region).r, 2);
        }
    }

    [Theory]
    [InlineData(CabinetPalette.FloorA, 0f, 0f, 0.25f, 0.25f)]
    [InlineData(CabinetPalette.WallTop, 0.75f, 0f, 1f, 0.25f)]
    [InlineData(CabinetPalette.Tube, 0f, 0.25f, 0.25f, 0.5f)]
    [InlineData(CabinetPalette.Decal, 0f, 0.5f, 0.25f, 0.75f)]
    [InlineData(15, 0.75f, 0.75f, 1f, 1f)]
    public void Region_uvs_measure_v_from_the_top(int region, float u0, float v0, float u1, float v1)
    {
        Assert.Equal((u0, v0, u1, v1), CabinetPalette.Uv(region));
        // The inset is given in pixels and pulls the edges inwards: half a pixel of 128 is about
        // 0.0039, added to u0 and taken from v1.
        var inset = CabinetPalette.Uv(region, 0.5f);
        Assert.Equal(u0 + 0.5f / 128f, inset.u0, 5);
        Assert.Equal(v1 - 0.5f / 128f, inset.v1, 5);
        // Valid regions are 0 to 15, so 16 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => CabinetPalette.Uv(16));
    }

    [Fact]
    public void A_derived_lit_palette_is_brighter_and_may_swap_the_floor_checker()
    {
        var basePalette = AuthoredPalette();
        var bright = TextureFactory.Derive("b", basePalette, 1.5f);
        var flipped = TextureFactory.Derive("f", basePalette, 1.5f, swapFloor: true);
        for (int region = 0; region < 16; region++)
        {
            float b = CabinetPalette.RegionColor(basePalette, region).r;
            // Brightening multiplies and stops at 1: 0.4 becomes 0.6, while 0.9 would be 1.35 and
            // is held at 1.
            Assert.Equal(Math.Min(1f, b * 1.5f), CabinetPalette.RegionColor(bright, region).r, 2);
        }
        // Compared with the brightened palette, not the base one, so the swap has to come on top
        // of the brightening.
        Assert.Equal(CabinetPalette.RegionColor(bright, CabinetPalette.FloorB), CabinetPalette.RegionColor(flipped, CabinetPalette.FloorA));
        Assert.Equal(CabinetPalette.RegionColor(bright, CabinetPalette.FloorA), CabinetPalette.RegionColor(flipped, CabinetPalette.FloorB));
        Assert.Equal(CabinetPalette.RegionColor(bright, CabinetPalette.Wall), CabinetPalette.RegionColor(flipped, CabinetPalette.Wall));
    }

    [Fact]
    public void Kinds_paint_what_they_describe()
    {
        var solid = TextureFactory.Build("s", Node("""{ "kind": "solid", "color": "#FF0000", "size": [8, 4] }"""));
        Assert.Equal((8, 4), (solid.Width, solid.Height));
        Assert.Equal(new Color(1, 0, 0), solid.GetPixel(7, 3));

        // Two cells over 8 pixels are 4 pixels each: one step right changes the colour, and a
        // further step down changes it back.
        var checker = TextureFactory.Build("c", Node("""{ "kind": "checker", "a": "#000000", "b": "#FFFFFF", "cells": 2, "size": 8 }"""));
        Assert.Equal(0f, checker.GetPixel(0, 0).r);
        Assert.Equal(1f, checker.GetPixel(4, 0).r);
        Assert.Equal(0f, checker.GetPixel(4, 4).r);

        // No direction is given, so the gradient runs downwards, with the exact end colours in the
        // first and last rows.
        var vertical = TextureFactory.Build("g", Node("""{ "kind": "gradient", "from": "#000000", "to": "#FFFFFF", "size": 16 }"""));
        Assert.Equal(0f, vertical.GetPixel(5, 0).r);
        Assert.Equal(1f, vertical.GetPixel(5, 15).r);

        var disc = TextureFactory.Build("d", Node("""{ "kind": "disc", "color": "#FFFFFF", "softness": 0.5 }"""));
        Assert.Equal(1f, disc.GetPixel(16, 16).a, 2);
        Assert.Equal(0f, disc.GetPixel(0, 0).a, 2);

        // Four stripes over 16 pixels are 4 wide, so x 0, 4 and 8 fall in a, b and a again.
        var belt = TextureFactory.Build("b", Node("""{ "kind": "stripes", "a": "#000000", "b": "#FFFFFF", "count": 4, "size": 16 }"""));
        Assert.Equal(0f, belt.GetPixel(0, 9).r);
        Assert.Equal(1f, belt.GetPixel(4, 9).r);
        Assert.Equal(0f, belt.GetPixel(8, 2).r);

        // A border of width 2 takes columns 0 and 1; column 2 is the first of the inside.
        var bordered = TextureFactory.Build("e", Node("""{ "kind": "solid", "color": "#000000", "border": { "color": "#FFFFFF", "width": 2 } }"""));
        Assert.Equal(1f, bordered.GetPixel(1, 10).r);
        Assert.Equal(0f, bordered.GetPixel(2, 10).r);
    }

    [Fact]
    public void Textures_are_painted_once_when_first_read_and_derived_ones_follow_their_source()
    {
        var source = TextureFactory.Solid("s", new Color(0.4f, 0.2f, 0.1f), 4, 4);
        var lit = TextureFactory.Derive("l", source, 2f);
        Assert.False(source.IsPainted);
        Assert.False(lit.IsPainted);
        // This first read of the derived texture must paint its source too, as the next check
        // shows: 0.4 * 2 = 0.8.
        Assert.Equal(0.8f, lit.GetPixel(3, 3).r, 2);
        Assert.True(source.IsPainted);
        var pixels = lit.Pixels;
        Assert.Same(pixels, lit.Pixels);
        // Green was 0.2 * 2 = 0.4 here, so reading 1 afterwards proves that the write was kept and
        // not painted over.
        lit.SetPixel(0, 0, Color.white);
        Assert.Equal(1f, lit.GetPixel(0, 0).g);
    }

    /// <summary>
    /// Textures made once are shared by every game in the process, and games run on several threads: a texture
    /// read by a second thread while the first paints it is painted once, and both get its pixels (the second found
    /// no pixels and the painter gone, and failed building a board).
    /// </summary>
    [Fact]
    public void A_texture_read_on_two_threads_at_once_is_painted_once_and_both_get_its_pixels()
    {
        int painted = 0;
        using var secondReading = new ManualResetEventSlim();
        var texture = new Texture("shared", 2, 2, () =>
        {
            // Counted atomically, because a broken texture would run this painter on both threads
            // at once.
            Interlocked.Increment(ref painted);
            // The second reader asks while this paint is under way.
            secondReading.Wait(TimeSpan.FromSeconds(10));
            // The signal comes just before the second thread asks for the pixels, so this pause
            // gives it time to arrive during the paint.
            Thread.Sleep(100);
            return new byte[2 * 2 * 4];
        });
        byte[]? first = null, second = null;
        var a = new Thread(() => first = texture.Pixels);
        a.Start();
        // Signals before reading: the read may block until the paint ends, and the paint is
        // waiting for this signal.
        var b = new Thread(() => { secondReading.Set(); second = texture.Pixels; });
        b.Start();
        a.Join();
        b.Join();
        Assert.Equal(1, painted);
        Assert.NotNull(first);
        Assert.Same(first, second);
    }

    [Theory]
    [InlineData("water")]
    [InlineData("space")]
    public void Abyss_noise_varies_and_tiles(string style)
    {
        var tex = TextureFactory.Build("n", Node($$"""{ "kind": "noise", "style": "{{style}}", "base": "#000010", "accent": "#80C0FF", "seed": 4 }"""));
        Assert.Equal(64, tex.Width);
        var values = new HashSet<byte>();
        // Four bytes make a pixel and the one at offset 2 is blue.
        for (int i = 0; i < tex.Pixels.Length; i += 4) values.Add(tex.Pixels[i + 2]);
        Assert.True(values.Count > 8, "the surface should not be flat");
        if (style == "water")
        {
            // neighbours across the seam differ about as little as neighbours inside
            float seam = 0, inside = 0;
            for (int y = 0; y < 64; y++)
            {
                // Columns 63 and 0 touch when the texture repeats; columns 31 and 32 stand for
                // ordinary neighbours.
                seam += MathF.Abs(tex.GetPixel(63, y).b - tex.GetPixel(0, y).b);
                inside += MathF.Abs(tex.GetPixel(31, y).b - tex.GetPixel(32, y).b);
            }
            // Both sums run over 64 rows, so the extra 0.5 allows about two byte steps per row and
            // keeps a very smooth middle from failing the test.
            Assert.True(seam < inside * 3 + 0.5f, $"seam {seam} inside {inside}");
        }
    }

    [Fact]
    public void A_floor_motif_paints_tone_on_tone_inside_the_floor_square_and_leaves_its_edge_and_the_other_regions_alone()
    {
        var names = CabinetPalette.RegionNames;
        // Every region gets the same grey, so any difference in a pixel can only come from the
        // motif.
        var regions = string.Join(", ", names.Select(n => $"\"{n}\": \"#202020\""));
        var tex = TextureFactory.Build("p", Node($$"""
            { "kind": "palette", "regions": { {{regions}} },
              "floorMotifA": { "shape": "apple", "color": "#FF0000", "accent": "#00FF00", "scale": 0.8 } }
            """));
        var plain = new Color(32 / 255f, 32 / 255f, 32 / 255f);
        int size = CabinetPalette.RegionSize, inset = CabinetPalette.SampleInset;
        var (ax, ay) = CabinetPalette.Origin(CabinetPalette.FloorA);
        // The bounds start inside out, so the first tinted pixel sets both.
        int tinted = 0, minX = size, maxX = -1;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var c = tex.GetPixel(ax + x, ay + y);
                bool edge = x < inset || y < inset || x >= size - inset || y >= size - inset;
                if (edge) Assert.Equal(plain.r, c.r, 2);
                // A pure red apple on a dark grey floor: only a faint warm tint, never the red itself.
                Assert.True(Color.Contrast(c, plain) < 1.6f, $"the floor picture stands out at {x},{y}: {c}");
                if (c.r > plain.r + 0.05f) { tinted++; minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); }
            }
        }
        Assert.True(tinted > size * size / 20, $"the apple covers only {tinted} pixels");
        // Authored at 0.8 of the square, it is drawn no wider than half of it.
        Assert.True(maxX - minX + 1 <= (size - 2 * inset) / 2 + 1, $"the apple spans {maxX - minX + 1} pixels");
        // the second floor colour and the walls keep their plain colour all over
        var (bx, by) = CabinetPalette.Origin(CabinetPalette.FloorB);
        for (int y = 0; y < size; y += 3)
            for (int x = 0; x < size; x += 3)
                Assert.Equal(plain, tex.GetPixel(bx + x, by + y));
        Assert.Equal(plain, CabinetPalette.RegionColor(tex, CabinetPalette.Wall));
    }

    [Fact]
    public void The_floor_of_every_shipped_world_and_its_lit_variants_stays_close_to_its_checker_colour()
    {
        var content = Quillmore.Desktop.LoadedContent.Load();
        foreach (var world in content.Worlds)
        {
            // Brightening a lit floor stretches the difference a little: it may stand out somewhat more.
            foreach (var (label, tex, limit) in new[] { ("plain", world.tex_cabinetColors, 1.6f), ("lit", world.tex_cabinetColors_Bright, 1.85f) })
            {
                Assert.NotNull(tex);
                foreach (var region in new[] { CabinetPalette.FloorA, CabinetPalette.FloorB })
                {
                    var (ox, oy) = CabinetPalette.Origin(region);
                    // The region's corner pixel stands for the checker colour, which relies on
                    // motifs leaving the edge of the square plain.
                    var floor = tex!.GetPixel(ox, oy);
                    float worst = 1f;
                    // Every pixel is compared, since an average would hide a small but glaring
                    // spot.
                    for (int y = 0; y < CabinetPalette.RegionSize; y++)
                        for (int x = 0; x < CabinetPalette.RegionSize; x++)
                            worst = Math.Max(worst, Color.Contrast(tex.GetPixel(ox + x, oy + y), floor));
                    Assert.True(worst < limit, $"world {world.worldNum} {label} floor {region}: a floor picture stands out (contrast {worst:F2})");
                }
            }
        }
    }

    [Fact]
    public void Every_motif_shape_paints_something_and_leaves_room_around_it()
    {
        foreach (var shape in Motifs.Shapes)
        {
            var tex = TextureFactory.Build(shape, Node($$"""{ "kind": "motif", "shape": "{{shape}}", "color": "#FFFFFF", "size": 32 }"""));
            int covered = 0;
            // Offset 3 is alpha; a pixel counts as covered when it is more than half opaque.
            for (int i = 3; i < tex.Pixels.Length; i += 4) if (tex.Pixels[i] > 128) covered++;
            Assert.True(covered > 20, $"{shape} paints only {covered} pixels");
            Assert.True(covered < 32 * 32, $"{shape} fills the whole square");
        }
        // The unknown shape is refused by Build itself, before any pixel is read, and the message
        // names it.
        var e = Assert.Throws<ContentException>(() => TextureFactory.Build("x", Node("""{ "kind": "motif", "shape": "teapot", "color": "#FFFFFF" }""")));
        Assert.Contains("teapot", e.Message);
    }

    [Fact]
    public void Layers_are_laid_over_each_other_by_their_alpha()
    {
        // Layers are listed from the bottom up. Softness 0 gives the disc a hard edge, so its
        // middle is exactly red.
        var tex = TextureFactory.Build("l", Node("""
            { "kind": "layers", "size": [16, 16], "layers": [
                { "kind": "solid", "color": "#0000FF", "size": 4 },
                { "kind": "disc", "color": "#FF0000", "softness": 0, "size": 16 } ] }
            """));
        // The outer size decides, not the 4 of the first layer.
        Assert.Equal((16, 16), (tex.Width, tex.Height));
        Assert.Equal(new Color(1, 0, 0), tex.GetPixel(8, 8));      // the disc covers the middle
        Assert.Equal(new Color(0, 0, 1), tex.GetPixel(0, 0));      // its transparent corner shows the blue below
    }
}
