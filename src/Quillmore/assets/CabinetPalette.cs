using Quillmore.Platform;

namespace Quillmore.Assets;

/// <summary>
/// Layout of a world's cabinet colour texture (<c>tex_cabinetColors</c> and its lit variants): a 4x4 grid of
/// equal square regions, 32x32 pixels each (128x128 in all), so a floor square can carry a small picture. Region index = row*4 + col from the top-left.
/// The renderer maps each surface of the board and cabinet onto the centre of one region.
/// </summary>
public static class CabinetPalette
{
    public const int FloorA = 0;
    public const int FloorB = 1;
    public const int Wall = 2;
    public const int WallTop = 3;
    public const int Tube = 4;
    public const int PlungerBody = 5;
    public const int PlungerSpring = 6;
    public const int Accent = 7;
    public const int Decal = 8;
    /// <summary>Regions 9..15 are spare and carry the wall colour.</summary>
    public const int FirstSpare = 9;

    public const int Columns = 4;
    public const int Rows = 4;
    public const int RegionCount = Columns * Rows;
    public const int RegionSize = 32;
    /// <summary>Pixels kept off each edge of a region when a surface samples it, so filtering never blends in a neighbour.</summary>
    public const int SampleInset = 2;
    public const int TextureSize = RegionSize * Columns;

    /// <summary>Names of the authored regions as world files write them, by index.</summary>
    public static readonly string[] RegionNames =
        { "floorA", "floorB", "wall", "wallTop", "tube", "plungerBody", "plungerSpring", "accent", "decal" };

    /// <summary>
    /// UV rectangle of a region (u0, v0, u1, v1), v measured from the top of the picture. A positive
    /// <paramref name="insetPixels"/> shrinks it so filtering never blends in a neighbouring region.
    /// </summary>
    public static (float u0, float v0, float u1, float v1) Uv(int region, float insetPixels = 0f)
    {
        if (region < 0 || region >= RegionCount) throw new ArgumentOutOfRangeException(nameof(region));
        int col = region % Columns, row = region / Columns;
        float px = 1f / TextureSize;
        return ((col * RegionSize + insetPixels) * px, (row * RegionSize + insetPixels) * px,
                ((col + 1) * RegionSize - insetPixels) * px, ((row + 1) * RegionSize - insetPixels) * px);
    }

    /// <summary>Centre of a region in UV (v from the top).</summary>
    public static (float u, float v) Center(int region)
    {
        var (u0, v0, u1, v1) = Uv(region);
        return ((u0 + u1) / 2f, (v0 + v1) / 2f);
    }

    /// <summary>Top-left pixel of a region.</summary>
    public static (int x, int y) Origin(int region) => (region % Columns * RegionSize, region / Columns * RegionSize);

    /// <summary>The colour at the centre of a region of a palette texture (scaled to the texture's size).</summary>
    public static Color RegionColor(Texture palette, int region)
    {
        var (u, v) = Center(region);
        int x = Math.Clamp((int)(u * palette.Width), 0, palette.Width - 1);
        int y = Math.Clamp((int)(v * palette.Height), 0, palette.Height - 1);
        return palette.GetPixel(x, y);
    }
}
