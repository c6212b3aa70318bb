/*
 * Turns a saved PNG into a managed array of RGBA bytes and answers questions about its colours.
 * Load is the only way to make a Picture, and it fails the running test when the file is missing
 * or cannot be decoded. Share and Around read pixels through At, which clamps coordinates, while
 * DistinctColours walks the array directly.
 */
using Raylib_cs;

namespace Quillmore.Tests.Desktop;

/// <summary>A PNG read back into pixels, with the checks the window tests make.</summary>
public sealed unsafe class Picture
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Rows from the top, four bytes a pixel: pixel (x, y) starts at (y * Width + x) * 4.
    /// </summary>
    readonly byte[] _rgba;

    Picture(int w, int h, byte[] rgba) { Width = w; Height = h; _rgba = rgba; }

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable PNG");
        // The buffer size and the raw copy below rely on exactly four bytes a pixel.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[image.Width * image.Height * 4];
        // The pixels are copied out because UnloadImage frees the native memory.
        new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
        var p = new Picture(image.Width, image.Height, bytes);
        Raylib.UnloadImage(image);
        return p;
    }

    public (byte r, byte g, byte b) At(int x, int y)
    {
        // Coordinates outside the picture read the nearest edge pixel: at width 1280, x = 1300
        // reads column 1279.
        int i = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    static bool Near((byte r, byte g, byte b) p, Quillmore.Platform.Color c, int tolerance)
    {
        var (r, g, b, _) = c.ToBytes();
        return Math.Abs(p.r - r) <= tolerance && Math.Abs(p.g - g) <= tolerance && Math.Abs(p.b - b) <= tolerance;
    }

    /// <summary>Share of the pixels within <paramref name="tolerance"/> of a colour on every channel.</summary>
    public double Share(Quillmore.Platform.Color c, int tolerance = 3)
    {
        long n = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (Near(At(x, y), c, tolerance)) n++;
        return n / (double)(Width * Height);
    }

    /// <summary>How many different colours appear (quantised to 5 bits a channel).</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Dropping three low bits makes 8 and 15 the same shade; (255, 128, 7) becomes 31, 16, 0
        // and packs to 32256. Alpha is ignored.
        for (int i = 0; i < _rgba.Length; i += 4) set.Add((_rgba[i] >> 3) << 10 | (_rgba[i + 1] >> 3) << 5 | (_rgba[i + 2] >> 3));
        return set.Count;
    }

    /// <summary>The average colour of a small square around a pixel.</summary>
    public (double r, double g, double b) Around(float x, float y, int radius = 2)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        // A radius of 2 averages 25 samples; near a border the clamped edge pixels count more than
        // once.
        for (int dy = -radius; dy <= radius; dy++)
            for (int dx = -radius; dx <= radius; dx++)
            {
                var p = At((int)x + dx, (int)y + dy);
                r += p.r; g += p.g; b += p.b; n++;
            }
        return (r / n, g / n, b / n);
    }
}
