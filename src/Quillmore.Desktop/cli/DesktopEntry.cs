using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Quillmore.Platform;

namespace Quillmore.Desktop.Cli;

/// <summary>
/// <c>quillmore desktop-entry</c>: the Linux menu entry and its icon, made by the game itself. The icon is
/// painted from the first world's colours: its floor, a ball, a bumper and the cabinet's lit bulbs.
/// </summary>
public static class DesktopEntry
{
    public const int IconSize = 256;

    /// <summary>Writes quillmore.desktop and quillmore.png into <paramref name="outDir"/>, or installs them for this user.</summary>
    public static int Run(string? outDir, TextWriter output, TextWriter error) => Run(outDir, output, error, null);

    /// <summary>As <see cref="Run(string?, TextWriter, TextWriter)"/>, with <paramref name="home"/> for this user's home folder.</summary>
    public static int Run(string? outDir, TextWriter output, TextWriter error, string? home)
    {
        if (outDir != null && string.IsNullOrWhiteSpace(outDir))
        {
            error.WriteLine("quillmore: --out wants a folder, not an empty name");
            return QuillmoreCommandLine.BadInput;
        }
        if (outDir != null && File.Exists(outDir))
        {
            error.WriteLine($"quillmore: --out {outDir} is a file, not a folder");
            return QuillmoreCommandLine.BadInput;
        }
        var content = LoadedContent.Load();
        if (!content.Ok || content.Worlds.Length == 0)
        {
            error.WriteLine("quillmore: " + (content.Error ?? "no worlds to take the icon's colours from"));
            return QuillmoreCommandLine.BadInput;
        }
        var exe = Environment.ProcessPath ?? "quillmore";
        // Run through dotnet: the entry starts the same assembly the same way.
        string exec = Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase)
            ? $"{Quote(exe)} {Quote(Path.Combine(AppContext.BaseDirectory, "quillmore.dll"))}"
            : Quote(exe);
        string entryPath, iconPath, iconName;
        if (outDir != null)
        {
            entryPath = Path.Combine(outDir, "quillmore.desktop");
            iconPath = Path.Combine(outDir, "quillmore.png");
            iconName = Path.GetFullPath(iconPath);
        }
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // The home folder as set, even when it does not exist yet (the plain look-up gives an empty name then,
            // and the entry went to a folder under the current one, where no menu finds it).
            home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            string share;
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) share = xdg;
            else if (!string.IsNullOrWhiteSpace(home) && Path.IsPathRooted(home)) share = Path.Combine(home, ".local", "share");
            else
            {
                error.WriteLine($"quillmore: there is no home folder to install the menu entry into (HOME is \"{home}\"); name a folder with --out DIR");
                return QuillmoreCommandLine.Failed;
            }
            entryPath = Path.Combine(share, "applications", "quillmore.desktop");
            iconPath = Path.Combine(share, "icons", "hicolor", $"{IconSize}x{IconSize}", "apps", "quillmore.png");
            iconName = "quillmore";
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(entryPath)!);
            Directory.CreateDirectory(Path.GetDirectoryName(iconPath)!);
            var icon = Icon(content.Worlds[0]);
            File.WriteAllBytes(iconPath, Png(icon, IconSize, IconSize));
            File.WriteAllText(entryPath, Entry(exec, iconName));
            // The icon in the usual theme sizes too, so a menu or a package finds one drawn for its size.
            var theme = outDir != null ? Path.Combine(outDir, "icons", "hicolor") : Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(iconPath)))!;
            foreach (int size in IconSizes)
            {
                var sized = Path.Combine(theme, $"{size}x{size}", "apps", "quillmore.png");
                Directory.CreateDirectory(Path.GetDirectoryName(sized)!);
                File.WriteAllBytes(sized, Png(size == IconSize ? icon : Shrunk(icon, IconSize, size), size, size));
            }
        }
        catch (ContentException e)
        {
            error.WriteLine("quillmore: " + e.Message);
            return QuillmoreCommandLine.BadInput;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine("quillmore: could not write the menu entry: " + e.Message);
            return QuillmoreCommandLine.Failed;
        }
        output.WriteLine($"menu entry {entryPath}");
        output.WriteLine($"icon {iconPath}");
        return QuillmoreCommandLine.Ok;
    }

    /// <summary>The sizes of the icon theme's folders the icon is written in.</summary>
    public static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The square RGBA picture made smaller by averaging the pixels each new pixel covers (colours weighted by their cover).</summary>
    public static byte[] Shrunk(byte[] rgba, int from, int to)
    {
        var result = new byte[to * to * 4];
        double scale = (double)from / to;
        for (int y = 0; y < to; y++)
            for (int x = 0; x < to; x++)
            {
                int x0 = (int)(x * scale), x1 = Math.Max(x0 + 1, (int)((x + 1) * scale));
                int y0 = (int)(y * scale), y1 = Math.Max(y0 + 1, (int)((y + 1) * scale));
                double r = 0, g = 0, b = 0, a = 0;
                int count = 0;
                for (int sy = y0; sy < y1; sy++)
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = (sy * from + sx) * 4;
                        double alpha = rgba[i + 3];
                        r += rgba[i] * alpha; g += rgba[i + 1] * alpha; b += rgba[i + 2] * alpha; a += alpha;
                        count++;
                    }
                int o = (y * to + x) * 4;
                if (a > 0)
                {
                    result[o] = (byte)Math.Round(r / a);
                    result[o + 1] = (byte)Math.Round(g / a);
                    result[o + 2] = (byte)Math.Round(b / a);
                }
                result[o + 3] = (byte)Math.Round(a / count);
            }
        return result;
    }

    static string Quote(string path) => path.Contains(' ') ? "\"" + path.Replace("\"", "\\\"") + "\"" : path;

    /// <summary>The entry's text: its words come from content/desktop/entry.json.</summary>
    public static string Entry(string exec, string icon)
    {
        var file = Path.Combine(ContentPaths.DefaultContentDir(), "desktop", "entry.json");
        using var doc = ContentNode.ParseDocument(ContentLoader.ReadText(file), file);
        var root = new ContentNode(doc.RootElement, file, "-", "");
        string Line(string field) => root.Required(field).String().ReplaceLineEndings(" ");
        return "[Desktop Entry]\n" +
               "Type=Application\n" +
               "Version=1.5\n" +
               $"Name={Line("name")}\n" +
               $"GenericName={Line("genericName")}\n" +
               $"Comment={Line("comment")}\n" +
               $"Exec={exec}\n" +
               $"Icon={icon}\n" +
               "Terminal=false\n" +
               $"Categories={Line("categories")}\n" +
               $"Keywords={Line("keywords")}\n";
    }

    /// <summary>The icon's pixels (RGBA, rows from the top): a rounded tile with a checkered floor, a bumper, a ball and bulbs.</summary>
    public static byte[] Icon(World world)
    {
        int n = IconSize;
        var px = new byte[n * n * 4];
        var frame = world.UIShadowColor;
        var floorA = world.UIBackgroundColor;
        var floorB = world.BackgroundColor;
        var bumper = world.bumperHitColor1;
        var bulb = world.BulbColorLit;
        var ball = world.UIIconColor;
        float r = n * 0.18f;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                // Rounded square with soft edges.
                float dx = MathF.Max(MathF.Max(r - fx, fx - (n - r)), 0), dy = MathF.Max(MathF.Max(r - fy, fy - (n - r)), 0);
                float alpha = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0, 1);
                if (alpha <= 0) continue;
                Color c = frame;
                const float inset = 30;
                if (fx > inset && fx < n - inset && fy > inset && fy < n - inset)
                {
                    int cx = (int)((fx - inset) / ((n - 2 * inset) / 4)), cy = (int)((fy - inset) / ((n - 2 * inset) / 4));
                    c = (cx + cy) % 2 == 0 ? floorA : floorB;
                    // A bumper: a right triangle in the lower left cell.
                    float bx = fx - (inset + 14), by = fy - (n - inset - 14);
                    if (bx > 0 && by < 0 && -by < 70 - bx) c = bumper;
                }
                // Bulbs along the top and bottom of the frame.
                for (int b = 0; b < 5; b++)
                {
                    float ux = inset + 8 + b * (n - 2 * inset - 16) / 4f;
                    if (Dist(fx, fy, ux, 15) < 8 || Dist(fx, fy, ux, n - 15) < 8) c = bulb;
                }
                // The ball, with a highlight.
                float d = Dist(fx, fy, n * 0.62f, n * 0.38f);
                if (d < 30) c = Dist(fx, fy, n * 0.62f - 9, n * 0.38f - 9) < 9 ? Color.Lerp(ball, Color.white, 0.7f) : ball;
                int i = (y * n + x) * 4;
                px[i] = Byte(c.r);
                px[i + 1] = Byte(c.g);
                px[i + 2] = Byte(c.b);
                px[i + 3] = Byte(alpha * c.a);
            }
        }
        return px;
    }

    static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
    static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);

    /// <summary>An RGBA picture as a PNG file: no filter, one compressed data chunk.</summary>
    public static byte[] Png(byte[] rgba, int width, int height)
    {
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(file, "IHDR", header);
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typeBytes, data));
        s.Write(crc);
    }

    static readonly uint[] s_crcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    static uint Crc32(byte[] a, byte[] b)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var x in a) c = s_crcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        foreach (var x in b) c = s_crcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
