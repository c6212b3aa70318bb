namespace Quillmore.Assets;

/// <summary>
/// The connection-line pictures drawn on cells: a line across the cell (north to south), a half line from the
/// centre to the north edge, and a corner from the north edge through the centre to the east edge. A cell turns
/// its picture to the authored direction, so together they draw paths from cell to cell.
/// </summary>
public static class ConnectionSprites
{
    const int Size = 64;
    const float HalfWidth = 4.5f;

    public static Texture Straight() => Paint("Connection Line", north: true, south: true, east: false);
    public static Texture Half() => Paint("Connection Half", north: true, south: false, east: false);
    public static Texture Corner() => Paint("Connection Corner", north: true, south: false, east: true);

    // Row 0 is the picture's top, which lies towards the cell's north; column 0 its west side.
    static Texture Paint(string name, bool north, bool south, bool east)
    {
        var t = new Texture(name, Size, Size) { Repeat = false };
        float c = (Size - 1) / 2f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float d = float.MaxValue;
                if (north) d = MathF.Min(d, Segment(x, y, c, c, c, 0));
                if (south) d = MathF.Min(d, Segment(x, y, c, c, c, Size - 1));
                if (east) d = MathF.Min(d, Segment(x, y, c, c, Size - 1, c));
                // A round dot at the centre joins the arms of a corner and caps a half line.
                d = MathF.Min(d, MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) - 1.5f);
                float alpha = Math.Clamp(HalfWidth + 0.5f - d, 0f, 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, alpha));
            }
        return t;
    }

    /// <summary>Distance from a pixel to the segment (x0, y0)-(x1, y1).</summary>
    static float Segment(float px, float py, float x0, float y0, float x1, float y1)
    {
        float dx = x1 - x0, dy = y1 - y0;
        float len2 = dx * dx + dy * dy;
        float k = len2 <= 0 ? 0 : Math.Clamp(((px - x0) * dx + (py - y0) * dy) / len2, 0f, 1f);
        float qx = x0 + k * dx - px, qy = y0 + k * dy - py;
        return MathF.Sqrt(qx * qx + qy * qy);
    }
}
