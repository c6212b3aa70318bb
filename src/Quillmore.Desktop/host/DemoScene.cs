/*
 * Builds one fixed picture out of the scene and interface types, so that drawing can be measured
 * or looked at without a game running. Build fills the given runtime's scene in order: camera,
 * textures and materials, floor cells, two walls, hand-placed pieces, a particle burst, the
 * optional extra load, and last the canvas through BuildInterface. Place is the shared step that
 * turns a mesh kind, material and transform into a child of the board. Positions and colours come
 * from constants and loop indices, with no random numbers, so equal arguments give the same
 * layout.
 */
using Quillmore.Platform;

namespace Quillmore.Desktop.Host;

/// <summary>
/// A board-like scene with every mesh kind, textures, a scrolling surface, a glow, transparency,
/// a particle burst and an interface canvas. The window benchmark draws it as a stand-in load, and
/// the window tests look at it.
/// </summary>
public static class DemoScene
{
    public static readonly Color Background = new(0.16f, 0.36f, 0.52f);
    public static readonly Color FloorA = new(0.93f, 0.74f, 0.30f);
    public static readonly Color FloorB = new(0.85f, 0.45f, 0.25f);

    /// <summary>Builds the scene: a <paramref name="columns"/> x <paramref name="rows"/> board with objects on it.</summary>
    public static void Build(GameRuntime runtime, int columns = 8, int rows = 6, int extraObjects = 0)
    {
        var scene = runtime.Scene;
        var board = scene.Create("Board");
        // Cells sit on whole coordinates from 0, so the middle is half of the last index: 8 x 6
        // gives (3.5, 0, 2.5).
        var centre = new Vector3((columns - 1) / 2f, 0, (rows - 1) / 2f);

        var camObject = scene.Create("Main Camera");
        // The view grows with the rows only: 6 rows give 6 * 0.75 + 1.5 = 6. A much wider board
        // may run past the sides.
        var camera = camObject.AddComponent(new Camera { backgroundColor = Background, orthographicSize = rows * 0.75f + 1.5f });
        camObject.localEulerAngles = new Vector3(72, 0, 0);
        // The rotation has to be set first, because forward follows from it. Stepping back 50
        // along forward keeps the board's centre on the camera's axis.
        camObject.localPosition = centre - camObject.forward * 50f;

        var checker = new Texture("demo checker", 8, 8) { PointFilter = true };
        // Integer division groups texels into 2 x 2 blocks: (0,0) to (1,1) give 0 and are white,
        // (2,0) gives 1 and is grey. The 8 x 8 texture thus holds 4 x 4 squares.
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                checker.SetPixel(x, y, ((x / 2 + y / 2) % 2 == 0) ? Color.white : new Color(0.88f, 0.88f, 0.88f));
        // Floor A is textured and floor B is a plain colour, so neighbouring cells exercise both
        // kinds of material.
        var floorA = new Material("floor A", FloorA, checker);
        var floorB = new Material("floor B", FloorB);
        var abyssTexture = new Texture("demo abyss", 4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                abyssTexture.SetPixel(x, y, (x + y) % 2 == 0 ? new Color(0.1f, 0.1f, 0.3f) : new Color(0.2f, 0.25f, 0.6f));
        var abyss = new Material("abyss", Color.white, abyssTexture);
        abyss.SetFloat("_Scale", 0.5f);
        abyss.SetFloat("_Speed", 0.3f);

        for (int x = 0; x < columns; x++)
            for (int y = 0; y < rows; y++)
            {
                // One cell, (6, 1) at the default size, becomes a hole. With fewer than two rows
                // or two columns no cell matches. The burst further down uses the same x and z, so
                // the two must move together.
                bool hole = x == columns - 2 && y == 1;
                var cell = scene.Create($"Cell {x},{y}", board, new Vector3(x, -0.25f, y));
                if (hole)
                {
                    // The hole's surface lies below the floor. The continue keeps this cell from
                    // also getting the floor's scale and cube.
                    cell.localPosition = new Vector3(x, -0.6f, y);
                    cell.AddRenderer(MeshKind.Quad, abyss).unlit = true;
                    continue;
                }
                cell.localScale = new Vector3(1, 0.5f, 1);
                cell.AddRenderer(MeshKind.Cube, (x + y) % 2 == 0 ? floorA : floorB);
            }

        // Cabinet walls.
        var wall = new Material("wall", new Color(0.35f, 0.2f, 0.45f));
        // The wall is 0.4 deep around z -0.7, so it ends at -0.5, where the first row of cells
        // begins. The north wall mirrors this: with 6 rows it starts at 5.5, the far edge of the
        // last row.
        var south = scene.Create("Wall South", board, new Vector3(centre.X, 0.25f, -0.7f));
        south.localScale = new Vector3(columns + 0.8f, 1f, 0.4f);
        south.AddRenderer(MeshKind.Cube, wall);
        var north = scene.Create("Wall North", board, new Vector3(centre.X, 0.25f, rows - 0.3f));
        north.localScale = new Vector3(columns + 0.8f, 1f, 0.4f);
        north.AddRenderer(MeshKind.Cube, wall);

        var red = new Material("red", new Color(0.9f, 0.2f, 0.25f));
        var white = new Material("white", new Color(0.95f, 0.95f, 0.95f));
        var green = new Material("green", new Color(0.2f, 0.8f, 0.4f));
        var glow = new Material("glow", new Color(1f, 0.9f, 0.3f));
        glow.SetFloat("_Emission", 0.8f);

        // The places from here to the shadow are mostly literals chosen for the default 8 x 6
        // board. They don't follow the arguments: the disc at x 7, z 5 lies off a smaller one.
        Place(scene, board, "Prism", MeshKind.Prism, red, new Vector3(1, 0.25f, 1), new Vector3(0.8f, 0.5f, 0.8f), 0);
        Place(scene, board, "Prism turned", MeshKind.Prism, red, new Vector3(2, 0.25f, 3), new Vector3(0.8f, 0.5f, 0.8f), 90);
        Place(scene, board, "Bumper", MeshKind.Cylinder, white, new Vector3(3, 0.25f, 1), new Vector3(0.7f, 0.5f, 0.7f), 0);
        Place(scene, board, "Ball", MeshKind.Sphere, white, new Vector3(4, 0.3f, 2), new Vector3(0.5f, 0.5f, 0.5f), 0);
        Place(scene, board, "Cone", MeshKind.Cone, green, new Vector3(5, 0.3f, 4), new Vector3(0.6f, 0.6f, 0.6f), 0);
        Place(scene, board, "Flipper", MeshKind.Paddle, white, new Vector3(1, 0.1f, 4), new Vector3(0.3f, 0.2f, 0.9f), 45);
        // Flat pieces are lifted 0.01 or 0.02 above the floor's top at y 0; at the same height the
        // two surfaces would fight over the depth buffer.
        Place(scene, board, "Arrow", MeshKind.Arrow, green, new Vector3(6, 0.01f, 2), new Vector3(0.8f, 1, 0.8f), 90).renderer!.unlit = true;
        Place(scene, board, "Ring", MeshKind.Ring, glow, new Vector3(0, 0.01f, 2), Vector3.One * 0.9f, 0);
        Place(scene, board, "Disc", MeshKind.Disc, glow, new Vector3(7, 0.01f, 5), Vector3.One * 0.7f, 0);
        Place(scene, board, "Line", MeshKind.Line, red, new Vector3(3, 0.02f, 3), new Vector3(0.08f, 1, 3), 90).renderer!.unlit = true;
        var bulb = Place(scene, board, "Bulb", MeshKind.Sphere, glow, new Vector3(centre.X, 0.8f, -0.7f), Vector3.One * 0.3f, 0);
        bulb.renderer!.unlit = true;
        // Shares the ball's x and z, so it must move with the ball. Its colour has an alpha of
        // 0.4, and the transparent flag is set on the renderer separately.
        var shadow = Place(scene, board, "Shadow", MeshKind.Sprite, new Material("shadow", new Color(0, 0, 0, 0.4f)),
            new Vector3(4, 0.02f, 2), new Vector3(0.7f, 1, 0.7f), 0);
        shadow.renderer!.transparent = true;

        var burstObject = scene.Create("Burst", board, new Vector3(columns - 2, 0.1f, 1));
        // The huge lifetime and the lack of gravity keep the 24 particles from expiring or falling
        // while the scene is being drawn.
        burstObject.particles = new ParticleBurst(burstObject) { startColor = new Color(0.6f, 0.8f, 1f), count = 24, lifetime = 1e6f, speed = 0.4f, gravity = 0 };
        burstObject.particles.Play();

        var kinds = Enum.GetValues<MeshKind>();
        for (int i = 0; i < extraObjects; i++)
        {
            var kind = kinds[i % kinds.Length];
            // Extras fill a row's columns, then four layers 0.3 apart, then the next row. With 8
            // columns, i = 37 gives x 5, layer 4 % 4 = 0 so y 0.6, and z 4 / 4 = 1. On 8 x 6 the
            // places repeat after 192 extras, which then overlap.
            var p = new Vector3(i % columns, 0.6f + (i / columns % 4) * 0.3f, (i / columns / 4) % rows);
            Place(scene, board, "Extra " + i, kind, i % 2 == 0 ? red : white, p, Vector3.One * 0.25f, i * 15);
        }

        BuildInterface(scene);
    }

    /// <summary>
    /// The position is local to the parent and yaw is in degrees about the vertical axis. The
    /// object is returned so that callers can set renderer flags, which is why they may use
    /// renderer! straight away.
    /// </summary>
    static SceneObject Place(Scene scene, SceneObject parent, string name, MeshKind kind, Material material, Vector3 at, Vector3 scale, float yaw)
    {
        var o = scene.Create(name, parent, at);
        o.localScale = scale;
        o.localEulerAngles = new Vector3(0, yaw, 0);
        o.AddRenderer(kind, material);
        return o;
    }

    /// <summary>
    /// Anchor and pivot share a corner or edge for the items placed directly on the canvas, so each
    /// offset is an inset from there: x is negative at the right edge, y is negative at the top.
    /// </summary>
    static void BuildInterface(Scene scene)
    {
        var canvas = scene.Create("Canvas").AddComponent(new UICanvas());
        canvas.Add(new UIText("Level", "Level 0-0", 64)
        {
            bold = true, anchorMin = new Vector2(0, 0), anchorMax = new Vector2(0, 0), pivot = new Vector2(0, 0),
            anchoredPosition = new Vector2(40, 30), sizeDelta = new Vector2(600, 80), alignment = TextAlign.Left,
        });
        canvas.Add(new UIText("Status", "play", 40)
        {
            anchorMin = new Vector2(1, 0), anchorMax = new Vector2(1, 0), pivot = new Vector2(1, 0),
            anchoredPosition = new Vector2(-40, 40), sizeDelta = new Vector2(400, 60), alignment = TextAlign.Right,
        });
        var names = Rendering.Icons.Names;
        // Buttons are 100 wide and 120 apart, leaving gaps of 20. The third, at x 280, is disabled
        // so that the disabled look is drawn too.
        for (int i = 0; i < names.Length; i++)
        {
            var b = canvas.Add(new UIButton("Button " + names[i], new Color(0.2f, 0.2f, 0.28f))
            {
                icon = names[i],
                anchorMin = new Vector2(0, 1), anchorMax = new Vector2(0, 1), pivot = new Vector2(0, 1),
                anchoredPosition = new Vector2(40 + i * 120, -40), sizeDelta = new Vector2(100, 100),
            });
            if (i == 2) b.interactable = false;
        }
        canvas.Add(new UIButton("Play", new Color(0.2f, 0.65f, 0.35f))
        {
            caption = "Play",
            anchorMin = new Vector2(1, 1), anchorMax = new Vector2(1, 1), pivot = new Vector2(1, 1),
            anchoredPosition = new Vector2(-40, -40), sizeDelta = new Vector2(260, 100),
        });
        // The Play button covers 40 to 140 below the top edge, so an inset of 170 leaves a gap of
        // 30 under it.
        var slider = canvas.Add(new UISlider("Volume")
        {
            anchorMin = new Vector2(1, 1), anchorMax = new Vector2(1, 1), pivot = new Vector2(1, 1),
            anchoredPosition = new Vector2(-40, -170), sizeDelta = new Vector2(360, 40),
        });
        slider.value = 0.6f;
        var panel = canvas.Add(new UIImage("Panel", new Color(0, 0, 0, 0.5f))
        {
            shape = ImageShape.RoundedRect, alpha = 0.8f,
            anchorMin = new Vector2(1, 0.5f), anchorMax = new Vector2(1, 0.5f), pivot = new Vector2(1, 0.5f),
            anchoredPosition = new Vector2(-40, 0), sizeDelta = new Vector2(300, 200),
        });
        // Anchors from zero to one with no size of its own stretch the text over the whole panel.
        // The Japanese greeting needs glyphs beyond the Latin ones.
        panel.Add(new UIText("Greeting", "ようこそ", 56) { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        canvas.Add(new UIImage("Dot", new Color(1, 1, 1))
        {
            shape = ImageShape.Circle,
            anchorMin = new Vector2(0.5f, 0), anchorMax = new Vector2(0.5f, 0), pivot = new Vector2(0.5f, 0),
            anchoredPosition = new Vector2(0, 30), sizeDelta = new Vector2(40, 40),
        });
    }
}
