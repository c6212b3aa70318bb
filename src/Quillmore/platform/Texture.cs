namespace Quillmore.Platform;

/// <summary>
/// A picture generated in code: RGBA8 pixels, row 0 at the top. The desktop renderer uploads it
/// once per <see cref="Version"/>; headless runs only keep the pixels.
/// </summary>
public sealed class Texture
{
    static int s_nextId;
    byte[]? _pixels;
    Func<byte[]>? _paint;
    /// <summary>Taken while a lazily painted texture is painted: textures made once are shared by every game in the process.</summary>
    readonly object? _painting;

    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
        Id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>
    /// A texture painted the first time its pixels are read, so loading many generated textures
    /// costs nothing until one is drawn or inspected.
    /// </summary>
    public Texture(string name, int width, int height, Func<byte[]> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Name = name;
        Width = width;
        Height = height;
        _paint = paint;
        _painting = new object();
        Id = Interlocked.Increment(ref s_nextId);
    }

    public string Name { get; }
    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels => Volatile.Read(ref _pixels) ?? Paint();
    /// <summary>Whether the pixels exist yet (a lazily painted texture has none until first read).</summary>
    public bool IsPainted => _pixels is not null;
    /// <summary>Raised by whoever changes <see cref="Pixels"/> so renderers re-upload.</summary>
    public int Version { get; private set; }
    /// <summary>Repeat (true) or clamp (false) when sampled outside 0..1.</summary>
    public bool Repeat { get; set; } = true;
    /// <summary>Nearest-neighbour sampling for crisp checkers and pixel patterns.</summary>
    public bool PointFilter { get; set; }

    public void Touch() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        int i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>
    /// Paints the pixels once, whichever thread asks first; another asking meanwhile waits for them (two games on two
    /// threads reading one shared texture each found no pixels, and the second found the painter gone).
    /// </summary>
    byte[] Paint()
    {
        lock (_painting!)
        {
            if (_pixels is { } done) return done;
            var pixels = _paint!();
            if (pixels.Length != Width * Height * 4) throw new InvalidOperationException($"{Name}: painted buffer does not match the size");
            Volatile.Write(ref _pixels, pixels);
            _paint = null;
            return pixels;
        }
    }

    public override string ToString() => $"Texture({Name} {Width}x{Height})";
}
