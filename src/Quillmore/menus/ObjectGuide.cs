namespace Quillmore.Game;

/// <summary>The kinds of board object the game introduces to a player the first time a level holds one.</summary>
public enum GuideKind { goal, bumper, goalToggle, hole, popBumper, flipper, belt, portal, dispenser, secondBall }

/// <summary>
/// What the player has met of the board's objects: which kinds a level holds (on its board or in its
/// pieces), which the save records as met, the picture of each kind and the keys of its name and line in
/// the menus' strings ("guide:NAME:name", "guide:NAME:line").
/// </summary>
public static class ObjectGuide
{
    public static readonly GuideKind[] All = Enum.GetValues<GuideKind>();

    /// <summary>
    /// The kinds the first levels teach with their own banners: recorded as met and listed in the legend like
    /// the rest, but given no first-meeting card of their own.
    /// </summary>
    public static bool Taught(GuideKind k) => k is GuideKind.goal or GuideKind.bumper;

    /// <summary>The save key recording that a kind was met ("MetpopBumper"...).</summary>
    public static string SaveKey(GuideKind k) => "Met" + k;

    public static string NameKey(GuideKind k) => $"guide:{k}:name";
    public static string LineKey(GuideKind k) => $"guide:{k}:line";

    /// <summary>The kinds <paramref name="level"/> holds, in the fixed order of <see cref="All"/>.</summary>
    public static List<GuideKind> In(Level level)
    {
        var found = new HashSet<GuideKind>();
        void Look(AInteractable? o)
        {
            if (o == null) return;
            switch (o.interactableType)
            {
                case InteractableType.goal: found.Add(GuideKind.goal); break;
                case InteractableType.bumper: found.Add(GuideKind.bumper); break;
                case InteractableType.goalToggle: found.Add(GuideKind.goalToggle); break;
                case InteractableType.filler: found.Add(GuideKind.hole); break;
                case InteractableType.pop: found.Add(GuideKind.popBumper); break;
                case InteractableType.flipper: found.Add(GuideKind.flipper); break;
                case InteractableType.zipper: found.Add(GuideKind.belt); break;
                case InteractableType.portal: found.Add(GuideKind.portal); break;
                case InteractableType.dispenser:
                case InteractableType.dispenserSwitch: found.Add(GuideKind.dispenser); break;
            }
            if (o.isFiller) found.Add(GuideKind.hole);
        }
        foreach (var o in level.interactablesArray) Look(o);
        foreach (var p in level.piecesList)
            foreach (var o in p.interactablesArray) Look(o);
        if (level.blocksArray != null)
            foreach (var b in level.blocksArray)
                if (b is { blockState: BlockState.empty, isStart: false }) found.Add(GuideKind.hole);
        if (level.ballCount >= 2 || found.Contains(GuideKind.dispenser)) found.Add(GuideKind.secondBall);
        return All.Where(found.Contains).ToList();
    }

    public static bool Met(SaveStore save, GuideKind k) => save.Load(SaveKey(k), false);

    /// <summary>The kinds the save records as met, in the fixed order.</summary>
    public static List<GuideKind> MetKinds(SaveStore save) => All.Where(k => Met(save, k)).ToList();

    /// <summary>
    /// The kinds of <paramref name="level"/> not met before, now recorded as met: a caption names each once,
    /// and a player who leaves before reading it is not told again. The taught kinds are recorded but not returned.
    /// </summary>
    public static List<GuideKind> Meet(SaveStore save, Level level)
    {
        var fresh = In(level).Where(k => !Met(save, k)).ToList();
        foreach (var k in fresh) save.Save(SaveKey(k), true);
        return fresh.Where(k => !Taught(k)).ToList();
    }

    // ---- pictures ----

    public const int PictureSize = 48;
    static readonly Dictionary<string, Texture> s_pictures = new();

    /// <summary>The kind's picture: a small drawing on a clear ground that tells the kinds apart by shape as well as colour.</summary>
    public static Texture Picture(GuideKind k) => Picture(k.ToString());

    /// <summary>
    /// The picture of a board object of <paramref name="type"/>, the same one the legend and the first-meeting
    /// cards show, drawn as the object stands facing <see cref="DrawnFacing"/>; <see cref="Turn"/> gives its turn for another
    /// facing. Null for a type with no picture.
    /// </summary>
    public static Texture? Picture(InteractableType type) => type switch
    {
        InteractableType.goal => Picture("goal"),
        InteractableType.bumper => Picture("bumper"),
        InteractableType.goalToggle => Picture(GuideKind.goalToggle),
        InteractableType.filler => Picture(GuideKind.hole),
        InteractableType.pop => Picture(GuideKind.popBumper),
        InteractableType.flipper => Picture(GuideKind.flipper),
        InteractableType.zipper => Picture(GuideKind.belt),
        InteractableType.portal => Picture(GuideKind.portal),
        InteractableType.dispenser => Picture(GuideKind.dispenser),
        InteractableType.dispenserSwitch => Picture("switch"),
        _ => null,
    };

    /// <summary>
    /// The turn, in degrees clockwise on screen, that shows an object's north-facing picture facing
    /// <paramref name="d"/>: the board turns the object itself by the same angle, so the picture's arrow and
    /// open sides mean what they mean on the board.
    /// </summary>
    public static float Turn(InteractableType type, Direction d) =>
        type == InteractableType.portal ? 0f : Directions.Angle(d) - Directions.Angle(DrawnFacing(type));

    /// <summary>The facing a kind's picture shows: the flipper's bat lies as a flipper facing east lies, the rest face north.</summary>
    public static Direction DrawnFacing(InteractableType type) => type == InteractableType.flipper ? Direction.east : Direction.north;

    static Texture Picture(string name)
    {
        lock (s_pictures)
        {
            if (s_pictures.TryGetValue(name, out var t)) return t;
            t = new Texture("Guide " + name, PictureSize, PictureSize) { Repeat = false };
            Paint(t, name);
            s_pictures[name] = t;
            return t;
        }
    }

    static readonly Color Ink = new(0.16f, 0.14f, 0.2f), Cream = new(0.98f, 0.95f, 0.86f), Gold = new(1f, 0.78f, 0.2f),
        Red = new(0.9f, 0.25f, 0.22f), Teal = new(0.2f, 0.72f, 0.72f), Violet = new(0.62f, 0.38f, 0.9f), Steel = new(0.72f, 0.74f, 0.78f),
        Cyan = new(0.3f, 0.85f, 0.95f), Wood = new(0.55f, 0.36f, 0.2f), Hole = new(0.08f, 0.08f, 0.12f);

    static void Paint(Texture t, string k)
    {
        const float c = PictureSize / 2f;
        switch (k)
        {
            case "goal":
                // The hole, and on its open north side an arrow pointing in: the way the ball must come.
                Shape(t, (x, y) => Dist(x, y, c, c + 4) <= 17, Cream);
                Shape(t, (x, y) => Dist(x, y, c, c + 4) <= 12, Hole);
                Shape(t, (x, y) => y >= 2 && y <= 14 && MathF.Abs(x - c) <= (14 - y) * 0.75f, Gold);
                break;
            case "bumper":
                // The solid corner lies south-west, its slanted face open to the north and east.
                Shape(t, (x, y) => x >= 6 && y <= 42 && (x - 6) <= (y - 6), Red);
                break;
            case "switch":
                Shape(t, (x, y) => Dist(x, y, c, c) <= 20, Steel);
                Shape(t, (x, y) => Math.Abs(x - c) + Math.Abs(y - c) <= 12, Teal);
                break;
            case nameof(GuideKind.goalToggle):
                Shape(t, (x, y) => Dist(x, y, c, c) <= 20 && Dist(x, y, c, c) >= 14, Gold);
                Shape(t, (x, y) => Dist(x, y, c, c) <= 8, Gold);
                Shape(t, (x, y) => Dist(x, y, c, c) <= 3, Cream);
                break;
            case nameof(GuideKind.hole):
                Shape(t, (x, y) => Dist(x, y, 19, 29) <= 15, Hole);
                Shape(t, (x, y) => x >= 28 && x < 44 && y >= 4 && y < 20, Wood);
                Shape(t, (x, y) => x >= 31 && x < 41 && y >= 7 && y < 17, Cream);
                break;
            case nameof(GuideKind.popBumper):
                Shape(t, (x, y) => Dist(x, y, c, c) <= 21, Red);
                Shape(t, (x, y) => y >= 10 && y <= 30 && MathF.Abs(x - c) <= (y - 10) * 0.6f, Cream);
                Shape(t, (x, y) => y > 30 && y <= 38 && MathF.Abs(x - c) <= 4, Cream);
                break;
            case nameof(GuideKind.flipper):
                Shape(t, (x, y) => Segment(x, y, 10, 38, 38, 12) <= 6, Steel);
                Shape(t, (x, y) => Dist(x, y, 10, 38) <= 7, Red);
                Shape(t, (x, y) => Dist(x, y, 10, 38) <= 3, Cream);
                break;
            case nameof(GuideKind.belt):
                Shape(t, (x, y) => x >= 6 && x < 42 && y >= 8 && y < 40, Ink);
                for (int i = 0; i < 3; i++)
                {
                    float top = 12 + i * 10;
                    Shape(t, (x, y) => x >= 10 && x < 38 && MathF.Abs((y - top) - MathF.Abs(x - c) * 0.35f) <= 1.8f, Gold);
                }
                break;
            case nameof(GuideKind.portal):
                Shape(t, (x, y) => Dist(x, y, c, c) <= 21 && Dist(x, y, c, c) >= 16, Violet);
                Shape(t, (x, y) => Dist(x, y, c, c) <= 12 && Dist(x, y, c, c) >= 8, Violet);
                Shape(t, (x, y) => Dist(x, y, c, c) <= 4, Cream);
                break;
            case nameof(GuideKind.dispenser):
                Shape(t, (x, y) => x >= 4 && x < 30 && y >= 6 && y < 30, Steel);
                Shape(t, (x, y) => Dist(x, y, 17, 30) <= 6, Hole);
                Shape(t, (x, y) => Dist(x, y, 17, 40) <= 6, Cyan);
                Shape(t, (x, y) => Dist(x, y, 38, 38) <= 8 && Math.Abs(x - 38) + Math.Abs(y - 38) <= 9, Teal);
                break;
            case nameof(GuideKind.secondBall):
                Shape(t, (x, y) => Dist(x, y, 16, 26) <= 11, Steel);
                Shape(t, (x, y) => Dist(x, y, 13, 22) <= 3, Cream);
                Shape(t, (x, y) => Dist(x, y, 33, 26) <= 11, Cyan);
                Shape(t, (x, y) => Dist(x, y, 30, 22) <= 3, Cream);
                break;
        }
    }

    static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float u = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        return Dist(x, y, ax + u * dx, ay + u * dy);
    }

    /// <summary>Fills the pixels whose centre lies inside the shape, with a dark edge a pixel wide around it so it stands out on any ground.</summary>
    static void Shape(Texture t, Func<float, float, bool> inside, Color colour)
    {
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                if (inside(px, py)) t.SetPixel(x, y, colour);
                else if (t.GetPixel(x, y).a == 0 && (inside(px + 1, py) || inside(px - 1, py) || inside(px, py + 1) || inside(px, py - 1)))
                    t.SetPixel(x, y, Ink.WithAlpha(0.8f));
            }
    }
}
