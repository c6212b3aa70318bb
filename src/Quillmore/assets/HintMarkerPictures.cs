namespace Quillmore.Assets;

/// <summary>
/// The hint markers' pictures, one per kind of marker: the object that belongs on the cell seen from above,
/// facing north (the top of the picture), so that turning the marker turns it like the object. They are
/// two-tone pictures: the red channel is 1 where the marker shows its main colour and 0 where it shows its
/// highlight colour (the outline, and the floor tile under a filler's object); alpha cuts the shape out.
/// </summary>
public static class HintMarkerPictures
{
    public const int Size = 64;

    /// <summary>A shape in cell coordinates: x east and y north, both from -0.5 to 0.5.</summary>
    delegate bool Shape(float x, float y);

    static readonly Lazy<Texture> s_bumper = Picture("Hint Bumper", Bumper, outline: true);
    static readonly Lazy<Texture> s_pop = Picture("Hint Pop", Pop, outline: true, cut: PopArrow);
    static readonly Lazy<Texture> s_flipper = Picture("Hint Flipper", Flipper, outline: true);
    static readonly Lazy<Texture> s_filler = Picture("Hint Filler", Tile, outline: true, cut: TileInset);
    static readonly Lazy<Texture> s_fillerBumper = OnTile("Hint Filler Bumper", Bumper);
    static readonly Lazy<Texture> s_fillerPop = OnTile("Hint Filler Pop", (x, y) => Pop(x, y) && !PopArrow(x, y));
    static readonly Lazy<Texture> s_fillerFlipper = OnTile("Hint Filler Flipper", Flipper);
    static readonly Lazy<Texture> s_fillerGoal = OnTile("Hint Filler Goal", Goal);
    static readonly Lazy<Texture> s_goal = Picture("Hint Goal", Goal, outline: true);
    static readonly Lazy<Texture> s_zipper = Picture("Hint Zipper", Zipper, outline: true);
    static readonly Lazy<Texture> s_dispenserSwitch = Picture("Hint Dispenser Switch", Plate, outline: true, cut: (x, y) => !Button(x, y));

    public static Texture Bumper() => s_bumper.Value;
    public static Texture Pop() => s_pop.Value;
    public static Texture Flipper() => s_flipper.Value;
    public static Texture Filler() => s_filler.Value;
    public static Texture FillerBumper() => s_fillerBumper.Value;
    public static Texture FillerPop() => s_fillerPop.Value;
    public static Texture FillerFlipper() => s_fillerFlipper.Value;
    public static Texture FillerGoal() => s_fillerGoal.Value;
    public static Texture Goal() => s_goal.Value;
    public static Texture Zipper() => s_zipper.Value;
    public static Texture DispenserSwitch() => s_dispenserSwitch.Value;

    // ---- shapes, facing north ----

    // The wedge's right angle lies in the lower-left corner and its long side faces the upper right, as the bumper's body.
    static bool Bumper(float x, float y) => x >= -0.4f && y >= -0.4f && x + y <= 0.02f;

    static bool Pop(float x, float y) => x * x + y * y <= 0.36f * 0.36f;

    // The arrow on the pop bumper's head shows where it sends the ball.
    static bool PopArrow(float x, float y)
    {
        bool head = y >= 0.02f && y <= 0.24f && MathF.Abs(x) <= (0.24f - y) * 0.9f;
        bool tail = y >= -0.2f && y < 0.04f && MathF.Abs(x) <= 0.05f;
        return head || tail;
    }

    // The blade lies along the line the flipper turns the ball on, as the board's flipper: from the pivot at the
    // centre towards the north-west corner, narrowing towards its tip, its hinge end reaching back past the pivot.
    static bool Flipper(float x, float y)
    {
        const float c = 0.70710678f;
        (x, y) = (c * (x + y), c * (y - x));
        if (x * x + y * y <= 0.15f * 0.15f) return true;
        if (y < -0.3f || y > 0.44f) return false;
        float half = y < 0 ? 0.13f : 0.13f - 0.07f * (y / 0.44f);
        if (MathF.Abs(x) <= half) return true;
        float tx = x, ty = y - 0.44f;
        return tx * tx + ty * ty <= 0.06f * 0.06f;
    }

    static bool Tile(float x, float y) => MathF.Abs(x) <= 0.42f && MathF.Abs(y) <= 0.42f;
    static bool TileInset(float x, float y) => MathF.Abs(x) <= 0.3f && MathF.Abs(y) <= 0.3f && (MathF.Abs(x) > 0.22f || MathF.Abs(y) > 0.22f);

    // A cup open to the north: the side the ball enters by.
    static bool Goal(float x, float y)
    {
        float r2 = x * x + y * y;
        bool ring = r2 <= 0.36f * 0.36f && r2 >= 0.2f * 0.2f;
        return ring && !(y > 0 && MathF.Abs(x) < 0.16f) || r2 <= 0.08f * 0.08f;
    }

    // Two chevrons pointing the way the belt runs.
    static bool Zipper(float x, float y)
    {
        bool Chevron(float tip)
        {
            float d = tip - y - MathF.Abs(x) * 0.9f;
            return d >= 0 && d <= 0.13f && MathF.Abs(x) <= 0.36f;
        }
        return Chevron(0.38f) || Chevron(0.06f);
    }

    static bool Plate(float x, float y) => MathF.Abs(x) <= 0.34f && MathF.Abs(y) <= 0.34f;
    static bool Button(float x, float y) => x * x + y * y <= 0.22f * 0.22f;

    // ---- painting ----

    /// <summary>
    /// The shape in the main colour with an outline of the highlight colour around it; where <paramref name="cut"/>
    /// holds inside the shape, the highlight colour shows through.
    /// </summary>
    static Lazy<Texture> Picture(string name, Shape shape, bool outline, Shape? cut = null) =>
        new(() => new Texture(name, Size, Size, () => Paint((x, y) => shape(x, y) && !(cut?.Invoke(x, y) ?? false),
            outline ? Dilate(shape, 0.08f) : shape)) { Repeat = false });

    /// <summary>An object standing on a floor tile: the tile in the highlight colour, the object on it in the main colour.</summary>
    static Lazy<Texture> OnTile(string name, Shape shape) =>
        new(() => new Texture(name, Size, Size, () => Paint(shape, Tile)) { Repeat = false });

    static Shape Dilate(Shape shape, float r) => (x, y) =>
    {
        if (shape(x, y)) return true;
        for (int k = 0; k < 12; k++)
        {
            float a = k * MathF.Tau / 12;
            if (shape(x + r * MathF.Cos(a), y + r * MathF.Sin(a))) return true;
        }
        return false;
    };

    /// <summary>Pixels with four samples each: alpha from <paramref name="cover"/>, red from <paramref name="main"/>.</summary>
    static byte[] Paint(Shape main, Shape cover)
    {
        var pixels = new byte[Size * Size * 4];
        for (int py = 0; py < Size; py++)
            for (int px = 0; px < Size; px++)
            {
                int covered = 0, inMain = 0;
                for (int s = 0; s < 4; s++)
                {
                    float x = (px + 0.25f + 0.5f * (s & 1)) / Size - 0.5f;
                    // Row 0 is the top of the picture, the north edge of the cell.
                    float y = 0.5f - (py + 0.25f + 0.5f * (s >> 1)) / Size;
                    if (cover(x, y) || main(x, y)) covered++;
                    if (main(x, y)) inMain++;
                }
                int i = (py * Size + px) * 4;
                byte red = (byte)(covered == 0 ? 0 : 255 * inMain / covered);
                pixels[i] = red;
                pixels[i + 1] = red;
                pixels[i + 2] = red;
                pixels[i + 3] = (byte)(255 * covered / 4);
            }
        return pixels;
    }
}
