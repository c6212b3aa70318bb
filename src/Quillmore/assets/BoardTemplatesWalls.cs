/*
 * Builds the cabinet's edge and corner pieces from boxes and spheres. The public methods only
 * choose a name and a set of sides; Wall does the work, adding a panel, and where the side has
 * them a rail and two bulbs, for each side in the set, then a post where two sides meet. Along the
 * way it records the renderers in a CabinetWall, which is attached to the root once filled. The
 * order of the side blocks matters, because it decides which panel and rail are recorded first and
 * how the bulbs are numbered.
 */
using Quillmore.Game;

namespace Quillmore.Assets;

/// <summary>
/// The eight cabinet wall pieces. A wall hangs on its cell turned half round, so each piece builds its
/// shape under a frame that turns it back: the shapes below are in the cell's own space (x east, z north,
/// the cell spanning -0.5..0.5). Side bulbs run south to north, top bulbs west to east.
/// </summary>
public static partial class BoardTemplates
{
    /// <summary>
    /// Powers of two, so a corner is the union of its sides: Left | Top is 5, and testing it
    /// against Right gives 0.
    /// </summary>
    [Flags]
    enum Sides { None = 0, Left = 1, Right = 2, Top = 4, Bottom = 8 }

    public static SceneObject WallLeft(GameRuntime rt) => Wall(rt, "WallLeft", Sides.Left);
    public static SceneObject WallRight(GameRuntime rt) => Wall(rt, "WallRight", Sides.Right);
    public static SceneObject WallTop(GameRuntime rt) => Wall(rt, "WallTop", Sides.Top);
    public static SceneObject WallBottom(GameRuntime rt) => Wall(rt, "WallBottom", Sides.Bottom);
    public static SceneObject WallUpLeftCorner(GameRuntime rt) => Wall(rt, "Wall_UpLeft_Corner", Sides.Left | Sides.Top);
    public static SceneObject WallUpRightCorner(GameRuntime rt) => Wall(rt, "Wall_UpRight_Corner", Sides.Right | Sides.Top);
    public static SceneObject WallBottomLeftCorner(GameRuntime rt) => Wall(rt, "Wall_BottomLeft_Corner", Sides.Left | Sides.Bottom);
    public static SceneObject WallBottomRightCorner(GameRuntime rt) => Wall(rt, "Wall_BottomRight_Corner", Sides.Right | Sides.Bottom);

    /// <summary>
    /// WallOffset is the distance from the cell's centre to the middle of a wall: 0.5 + 0.15 =
    /// 0.65. A wall 0.3 thick therefore spans 0.5 to 0.8, starting exactly at the cell's edge.
    /// </summary>
    const float WallThickness = 0.3f, WallHeight = 0.55f, WallOffset = 0.5f + WallThickness / 2;

    /// <summary>
    /// Callers pass one side, or one of Left and Right joined with one of Top and Bottom; the
    /// corner posts take a single x position and count on that.
    /// </summary>
    static SceneObject Wall(GameRuntime rt, string name, Sides sides)
    {
        var root = rt.Scene.Create(name);
        var frame = Node(rt, root, "Frame");
        // The half turn negates x and z, so a left panel at x -0.65 lies at +0.65 in the root's
        // space. The half turn of the placed wall then brings it back to the west. Parts must hang
        // on this frame, not on the root, or they end up on the opposite side.
        frame.localEulerAngles = new Vector3(0, 180, 0);
        var wall = new CabinetWall();
        var panelMaterial = PaletteMaterial("Cabinet Wall", RegionWall);
        var trimMaterial = PaletteMaterial("Cabinet Trim", RegionWallTrim);
        var tubeMaterial = PaletteMaterial("Cabinet Tube", RegionTube);
        var sideBulbs = new List<Renderer>();
        var topBulbs = new List<Renderer>();

        // Adds a box and a thin trim lying on it. For a panel 0.55 high the trim is centred at
        // 0.275 + 0.275 + 0.02 = 0.57, so it rests on the top face and overhangs by 0.01 all
        // round.
        void Panel(string n, Vector3 pos, Vector3 size, bool isTop, bool isBottom)
        {
            var panel = Part(rt, frame, n, MeshKind.Cube, panelMaterial, pos, size);
            wall.cabinet_meshRenderers.Add(panel.renderer!);
            // The first panel wins: on an upper left corner this is the left panel, since the side
            // blocks run before the top one.
            wall.mr_wall ??= panel.renderer;
            var trim = Part(rt, frame, n + " Trim", MeshKind.Cube, trimMaterial, pos + new Vector3(0, size.Y / 2 + 0.02f, 0), new Vector3(size.X + 0.02f, 0.04f, size.Z + 0.02f));
            // The trim of a top or bottom wall goes to its own field and stays out of the general
            // list. Side walls and corner posts pass false twice, so their trims join the list.
            if (isTop) wall.cabinet_Top = trim.renderer;
            else if (isBottom) wall.cabinet_Bottom = trim.renderer;
            else wall.cabinet_meshRenderers.Add(trim.renderer!);
        }

        void Tube(string n, Vector3 pos, Vector3 size)
        {
            var tube = Part(rt, frame, n, MeshKind.Cube, tubeMaterial, pos, size);
            // Also keeps the first one, so a top corner records its side rail. A plain bottom wall
            // adds no rail and never reaches this line.
            wall.mr_tube ??= tube.renderer;
        }

        if ((sides & Sides.Left) != 0)
        {
            Panel("Left Panel", new Vector3(-WallOffset, WallHeight / 2, 0), new Vector3(WallThickness, WallHeight, 1f), false, false);
            Tube("Left Rail", new Vector3(-0.52f, 0.06f, 0), new Vector3(0.04f, 0.12f, 1f));
            // South bulb first, then north; the list order becomes the bulb index.
            sideBulbs.Add(Bulb(rt, frame, wall, new Vector3(-WallOffset, WallHeight + 0.07f, -0.25f)));
            sideBulbs.Add(Bulb(rt, frame, wall, new Vector3(-WallOffset, WallHeight + 0.07f, 0.25f)));
        }
        if ((sides & Sides.Right) != 0)
        {
            Panel("Right Panel", new Vector3(WallOffset, WallHeight / 2, 0), new Vector3(WallThickness, WallHeight, 1f), false, false);
            Tube("Right Rail", new Vector3(0.52f, 0.06f, 0), new Vector3(0.04f, 0.12f, 1f));
            sideBulbs.Add(Bulb(rt, frame, wall, new Vector3(WallOffset, WallHeight + 0.07f, -0.25f)));
            sideBulbs.Add(Bulb(rt, frame, wall, new Vector3(WallOffset, WallHeight + 0.07f, 0.25f)));
        }
        if ((sides & Sides.Top) != 0)
        {
            Panel("Top Panel", new Vector3(0, WallHeight / 2, WallOffset), new Vector3(1f, WallHeight, WallThickness), true, false);
            Tube("Top Rail", new Vector3(0, 0.06f, 0.52f), new Vector3(1f, 0.12f, 0.04f));
            topBulbs.Add(Bulb(rt, frame, wall, new Vector3(-0.25f, WallHeight + 0.07f, WallOffset)));
            topBulbs.Add(Bulb(rt, frame, wall, new Vector3(0.25f, WallHeight + 0.07f, WallOffset)));
        }
        if ((sides & Sides.Bottom) != 0)
        {
            // Lower than the other walls: 0.3 high and centred at 0.15, so it stands on the floor
            // level. It has no rail and no bulbs, which leaves the bulb list of a plain bottom
            // wall without additions.
            Panel("Bottom Panel", new Vector3(0, 0.15f, -WallOffset), new Vector3(1f, 0.3f, WallThickness), false, true);
        }
        // Corner posts close the frame where two sides meet.
        float px = (sides & Sides.Left) != 0 ? -WallOffset : WallOffset;
        // A post needs both a top and a side; on a plain top wall px is computed but not used. At
        // 0.61 high and centred at 0.305 it keeps its foot at 0 and rises 0.06 above the panels.
        if ((sides & Sides.Top) != 0 && (sides & (Sides.Left | Sides.Right)) != 0)
            Panel("Corner Post", new Vector3(px, WallHeight / 2 + 0.03f, WallOffset), new Vector3(WallThickness, WallHeight + 0.06f, WallThickness), false, false);
        if ((sides & Sides.Bottom) != 0 && (sides & (Sides.Left | Sides.Right)) != 0)
            Panel("Corner Post", new Vector3(px, WallHeight / 2, -WallOffset), new Vector3(WallThickness, WallHeight, WallThickness), false, false);

        // Bulbs 0 and 1 run along the side (or along the top on a top wall), 2 and 3 along the top of a top corner.
        if (sideBulbs.Count > 0) { wall.cabinet_Bulbs.AddRange(sideBulbs); wall.cabinet_Bulbs.AddRange(topBulbs); }
        else wall.cabinet_Bulbs.AddRange(topBulbs);
        // Attached last, when its renderer lists and fields are already filled.
        root.AddComponent(wall);
        return root;
    }

    /// <summary>A bulb: a sphere whose material tints with "Color_6091AD0A", its first child the glow.</summary>
    static Renderer Bulb(GameRuntime rt, SceneObject parent, CabinetWall wall, Vector3 pos)
    {
        // Each bulb has its own material, so bulbs can be coloured one by one. The tint property
        // and the colour set below must name the same constant.
        var m = new Material("Bulb", Color.white) { tintProperty = BlinkingManager.BulbColorProperty };
        m.SetColor(BlinkingManager.BulbColorProperty, new Color(0.5f, 0.5f, 0.5f));
        var bulb = Part(rt, parent, "Bulb", MeshKind.Sphere, m, pos, new Vector3(0.16f, 0.16f, 0.16f));
        var glowMaterial = Glow("Bulb Glow", new Color(1f, 0.92f, 0.6f, 0.7f), 1.5f);
        // Position and scale are relative to the bulb's 0.16 scale: 3.2 gives a glow about 0.51
        // wide, set about 0.05 below the bulb's centre.
        var glow = HiddenOverlay(rt, bulb, "Glow", MeshKind.Sprite, glowMaterial, new Vector3(0, -0.3f, 0), new Vector3(3.2f, 1f, 3.2f));
        // Glows are added in the order bulbs are made, sides before top, so a glow and its bulb
        // share the same index.
        wall.glowDiscs.Add(glow.renderer!);
        return bulb.renderer!;
    }
}
