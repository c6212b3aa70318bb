/*
 * Supplies a PinballBuilder with the templates, materials, pictures and renderers it draws on. A
 * template pairs a name with a method that builds the object from a GameRuntime, so nothing is put
 * in a scene while the lists are being filled. Interactables makes the list of board objects, and
 * Configure stores the list it is handed on the builder beside the floor, wall, plunger and
 * cabinet references. Preloader differs in that it creates scene objects at once and leaves their
 * renderers on the same builder.
 */
using Quillmore.Game;

namespace Quillmore.Assets;

/// <summary>The authored references of the board: templates and shared cabinet materials.</summary>
public static partial class BoardTemplates
{
    /// <summary>The board-object templates, one per kind.</summary>
    public static InteractablesList Interactables() => new()
    {
        Goal = new Template("Goal", Goal),
        Empty = new Template("Empty", Empty),
        PopBumper = new Template("PopBumper", PopBumper),
        Bumper = new Template("Bumper", Bumper),
        goalToggle = new Template("goalToggle", GoalToggle),
        Filler = new Template("Filler", Filler),
        Portal = new Template("Portal", Portal),
        Flipper = new Template("Flipper", Flipper),
        Zipper = new Template("Zipper", Zipper),
        dispenserSwitch = new Template("dispenserSwitch", DispenserSwitch),
        ballDispenser = new Template("ballDispenser", BallDispenser),
    };

    /// <summary>Gives the builder its templates and materials.</summary>
    // The connection pictures are the same for every board, so they are painted once per process.
    static readonly Texture s_straightConnection = ConnectionSprites.Straight();
    static readonly Texture s_halfConnection = ConnectionSprites.Half();
    static readonly Texture s_cornerConnection = ConnectionSprites.Corner();

    /// <summary>
    /// Each call makes new templates and cabinet materials, so two builders can tint their cabinets
    /// separately. The three connection pictures are the exception: they come from static fields,
    /// and painting on one would show on every builder configured here.
    /// </summary>
    public static void Configure(PinballBuilder b, InteractablesList interactables)
    {
        b.g_level = new Template("Level", LevelObject);
        // Both floor blocks come from the same Block method; the flag alone tells them apart, so a
        // change to Block reaches both.
        b.blockA = new Template("BlockA", rt => Block(rt, false));
        b.blockB = new Template("BlockB", rt => Block(rt, true));
        b.dropCollider = new Template("DropCollider", DropCollider);
        b.Plunger = PlungerTemplates.PlungerTemplate();
        b.Decal_Top = new Template("Decal_Top", DecalTop);
        b.g_WallTop = new Template("WallTop", WallTop);
        b.g_WallRight = new Template("WallRight", WallRight);
        b.g_WallLeft = new Template("WallLeft", WallLeft);
        b.g_WallBottom = new Template("WallBottom", WallBottom);
        b.g_Wall_UpLeft_Corner = new Template("Wall_UpLeft_Corner", WallUpLeftCorner);
        b.g_Wall_UpRight_Corner = new Template("Wall_UpRight_Corner", WallUpRightCorner);
        b.g_Wall_BottomLeft_Corner = new Template("Wall_BottomLeft_Corner", WallBottomLeftCorner);
        b.g_Wall_BottomRight_Corner = new Template("Wall_BottomRight_Corner", WallBottomRightCorner);
        // The builder gets the shared textures themselves, not copies.
        b.lineConnection = s_straightConnection;
        b.halfConnection = s_halfConnection;
        b.cornerConnection = s_cornerConnection;
        b.m_cabinet = new Material("Cabinet", Color.white);
        b.m_cabinetTop = new Material("Cabinet Top", Color.white);
        b.m_cabinetBottom = new Material("Cabinet Bottom", Color.white);
        b.m_galaxy = new Material("Cabinet Galaxy", new Color(0.6f, 0.5f, 1f));
        b.m_galaxy.SetFloat("_Speed", 0.05f);
        b.m_galaxyTube = new Material("Cabinet Galaxy Tube", new Color(0.8f, 0.7f, 1f));
        b.observableInteractablesList = interactables;
    }

    /// <summary>The hidden holder of renderers that keep the world's textures warm.</summary>
    public static SceneObject Preloader(GameRuntime rt, PinballBuilder b)
    {
        var root = rt.Scene.Create("Preloaded Textures");
        // Makes a unit quad at the root's origin with a material of its own, so a texture set on
        // one renderer does not appear on the others. The name serves both object and material.
        // Part adds the renderer before it returns, which is what the null-forgiving mark relies
        // on.
        Renderer R(string n) => Part(rt, root, n, MeshKind.Quad, new Material(n, Color.white), Vector3.Zero, Vector3.One).renderer!;
        b.mr_cabinet = R("cabinet"); b.mr_cabinetLit = R("cabinetLit"); b.mr_cabinetLitFlipped = R("cabinetLitFlipped");
        b.mr_bumper = R("bumper"); b.mr_bumperLit = R("bumperLit"); b.mr_pop = R("pop"); b.mr_popLit = R("popLit");
        b.mr_goalToggle = R("goalToggle"); b.mr_goalToggleLit = R("goalToggleLit"); b.mr_flipper = R("flipper"); b.mr_flipperLit = R("flipperLit");
        b.mr_zipper = R("zipper"); b.mr_zipperLit = R("zipperLit"); b.mr_zipperBelt = R("zipperBelt"); b.mr_zipperBeltLit = R("zipperBeltLit");
        b.mr_Hint = R("hint");
        // The builder keeps the root as well as the renderers, so the whole group can be reached
        // through one object.
        b.preloadedTextures = root;
        return root;
    }
}
