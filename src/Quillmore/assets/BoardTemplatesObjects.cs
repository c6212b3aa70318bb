using Quillmore.Game;

namespace Quillmore.Assets;

/// <summary>
/// The fixed board objects and the piece slots. Each is a recognisable shape built from a few parts, with
/// its interactable, its effects source, a hidden filler base and an animator whose clips are procedural.
/// </summary>
public static partial class BoardTemplates
{
    /// <summary>
    /// Shared by the flipper's centre peg, the goal's rim and the zipper's rails, so a change here
    /// recolours all three.
    /// </summary>
    static readonly Color Chrome = new(0.82f, 0.84f, 0.88f);

    /// <summary>Root, effects source, hidden filler base and animator shared by every board object.</summary>
    static SceneObject ObjectRoot(GameRuntime rt, string name, AnimatorController controller, out AudioSource sfx, out SceneObject filler)
    {
        var root = rt.Scene.Create(name);
        root.layer = BoardObjectLayer;
        // The box is 0.6 high and centred at 0.3, so it stands on the floor and fills the cell's
        // width. It starts disabled, so it takes no hits until something enables it.
        root.AddBoxCollider(new Vector3(1, 0.6f, 1), new Vector3(0, 0.3f, 0)).enabled = false;
        sfx = EffectsSource(rt, root);
        // Centred at -0.05 with a height of 0.1, the base has its top level with the floor at 0
        // and reaches down to -0.1. It stays hidden except in Filler, which switches it on and
        // moves it.
        filler = Part(rt, root, "FillerBlock", MeshKind.Cube, PaletteMaterial("Filler", RegionFloorA), new Vector3(0, -0.05f, 0), new Vector3(1f, 0.1f, 1f));
        filler.SetActive(false);
        // The animator is added before the builder has made its parts; Finish later copies it from
        // the root into the interactable.
        root.AddAnimator(controller);
        return root;
    }

    /// <summary>Two screw heads, hidden until the object turns out to be fixed to the board.</summary>
    static SceneObject Bolts(GameRuntime rt, SceneObject parent, Vector3 a, Vector3 b, float size)
    {
        var group = Node(rt, parent, "Fixed Mark");
        foreach (var (p, i) in new[] { (a, 0), (b, 1) })
            Part(rt, group, "Bolt " + i, MeshKind.Sprite, MarkMaterial("Bolt", ObjectMarks.Bolt()), p, new Vector3(size, 1, size)).renderer!.Unlit(transparent: true);
        group.SetActive(false);
        return group;
    }

    /// <summary>
    /// Last step of a board object. It returns the interactable, from which the builders take the
    /// game object, that is, the root. With no routing given, as for Filler and Empty, the cell
    /// gets a plain BlockBehaviour.
    /// </summary>
    static T Finish<T>(SceneObject root, T it, AudioSource sfx, SceneObject filler, BlockBehaviour? routing = null) where T : Interactable
    {
        it.audioSourceSFX = sfx;
        // The default sounds fill only fields that are still null, so a builder can choose its own
        // sound by setting it in the initialiser before calling Finish.
        it.press ??= InteractableSounds.Press;
        it.release ??= InteractableSounds.Release;
        it.locked ??= InteractableSounds.Locked;
        it.select ??= InteractableSounds.Select;
        it.fillerBlock = filler;
        it.mr_FillerBlock = filler.renderer;
        it.animator = root.animator;
        it.meshRenderer ??= root.renderer;
        // The interactable is attached only after the shared fields are set, so they are in place
        // from the moment it belongs to the root.
        root.AddComponent(it);
        // The routing a board object brings to its cell.
        it.blockBehaviour = root.AddComponent(routing ?? new BlockBehaviour());
        return it;
    }

    /// <summary>
    /// The body argument names the part the clips work on: Filler passes "FillerBlock", the name
    /// ObjectRoot gives the base. Rename one and the other must follow. "Down" and "Off" are the
    /// same kind of pulse with amounts of opposite sign, -0.12 and 0.06.
    /// </summary>
    static AnimatorController Controller(string name, string body)
    {
        return new AnimatorController(name)
            .Add("Down", PulseClip("Down", body, Vector3.One, -0.12f, 0.15f))
            .Add("Off", PulseClip("Off", body, Vector3.One, 0.06f, 0.15f))
            .Add("Shake", ShakeClip("Shake", body, 12f, 0.35f));
    }

    public static SceneObject Bumper(GameRuntime rt)
    {
        var root = ObjectRoot(rt, "Bumper", InteractableClips.Bumper(new Vector3(0, 0.22f, 0), new Vector3(0.86f, 0.44f, 0.86f)), out var sfx, out var filler);
        // A wedge: the prism's long face is the bouncing side.
        var body = Part(rt, root, "Body", MeshKind.Prism, new Material("Bumper", Color.white), new Vector3(0, 0.22f, 0), new Vector3(0.86f, 0.44f, 0.86f));
        var glow = HiddenOverlay(rt, root, "Glow", MeshKind.Disc, Glow("Bumper Glow", new Color(1, 1, 0.8f, 0.5f)), new Vector3(0, 0.01f, 0), new Vector3(1f, 1, 1f));
        SceneObject Shadow(string n, float angle) =>
            HiddenOverlay(rt, root, n, MeshKind.Prism, Solid("Shadow", new Color(0, 0, 0, 0.25f)), new Vector3(0.05f, 0.005f, -0.05f), new Vector3(0.86f, 0.01f, 0.86f), new Vector3(0, angle, 0));
        var it = new BumperInteractable
        {
            mr_Bumper = body.renderer,
            glow = glow,
            shadowLL = Shadow("ShadowLL", 0),
            shadowUL = Shadow("ShadowUL", 90),
            shadowUR = Shadow("ShadowUR", 180),
            shadowLR = Shadow("ShadowLR", 270),
            // On the wedge's top, near its two sharp corners.
            fixedMark = Bolts(rt, body, new Vector3(0.22f, 0.51f, -0.34f), new Vector3(-0.34f, 0.51f, 0.22f), 0.24f),
        };
        InteractableBursts.Give(it, root, InteractableBursts.Burst("Bumper Burst", 2, 10, 2.4f, 0.35f, 0.08f), 0.3f, twoTone: false, randomRot: false, directional: true);
        return Finish(root, it, sfx, filler, new DiagonalBlockBehaviour()).gameObject;
    }

    public static SceneObject PopBumper(GameRuntime rt)
    {
        var root = ObjectRoot(rt, "PopBumper", InteractableClips.Pop(), out var sfx, out var filler);
        var mat = new Material("Pop Bumper", Color.white);
        var baseDisc = Part(rt, root, "Base", MeshKind.Cylinder, mat, new Vector3(0, 0.05f, 0), new Vector3(0.84f, 0.1f, 0.84f));
        var ring = Part(rt, root, "Ring", MeshKind.Ring, mat, new Vector3(0, 0.11f, 0), new Vector3(0.9f, 1, 0.9f));
        // The head is what squashes and spins.
        var head = Node(rt, root, "Head");
        var stem = Part(rt, head, "Lid", MeshKind.Cylinder, mat, new Vector3(0, 0.2f, 0), new Vector3(0.3f, 0.2f, 0.3f));
        var cap = Part(rt, head, "Cap", MeshKind.Sphere, mat, new Vector3(0, 0.34f, 0), new Vector3(0.7f, 0.26f, 0.7f));
        var inner = Part(rt, head, "InnerDisc", MeshKind.Disc, mat, new Vector3(0, 0.48f, 0), new Vector3(0.4f, 1, 0.4f));
        var star = Part(rt, head, "Burst", MeshKind.Ring, mat, new Vector3(0, 0.485f, 0), new Vector3(0.5f, 1, 0.5f));
        // The arrow shows which way the pop bumper sends the ball.
        var arrow = Part(rt, head, "Direction Arrow", MeshKind.Sprite, MarkMaterial("Pop Arrow", ObjectMarks.Arrow()), new Vector3(0, 0.49f, 0.02f), new Vector3(0.4f, 1, 0.4f));
        arrow.renderer!.Unlit(transparent: true);
        var it = new PopInteractable
        {
            mr_Base = baseDisc.renderer, mr_Ring = ring.renderer, mr_Lid = stem.renderer,
            mr_Cap = cap.renderer, mr_InnerDisc = inner.renderer, mr_Burst = star.renderer,
            // On the floor at two opposite corners of the cell, clear of the head.
            fixedMark = Bolts(rt, root, new Vector3(0.38f, 0.012f, -0.38f), new Vector3(-0.38f, 0.012f, 0.38f), 0.18f),
        };
        InteractableBursts.Give(it, root, InteractableBursts.Burst("Pop Burst", 3, 12, 2.8f, 0.4f, 0.08f), 0.5f, twoTone: true, randomRot: true, directional: false, delay: 0.04f);
        return Finish(root, it, sfx, filler, new PopBlockBehaviour()).gameObject;
    }

    public static SceneObject Flipper(GameRuntime rt)
    {
        var root = ObjectRoot(rt, "Flipper", InteractableClips.Flipper(), out var sfx, out var filler);
        var mat = new Material("Flipper", Color.white);
        var pivot = Node(rt, root, "RotationOffset", new Vector3(0, 0.12f, 0));
        // The blade lies along the line the flipper turns the ball on: facing north it swaps north with west and
        // east with south, a mirror from the north-west corner to the south-east one, so the blade is laid an
        // eighth of a turn back from its facing and the player reads the way a ball will be sent.
        var mirror = Node(rt, pivot, "Mirror Line");
        mirror.localEulerAngles = new Vector3(0, -45, 0);
        // The swing node carries the bump and jiggle clips, inside the turn that shows the facing.
        var swing = Node(rt, mirror, "Swing");
        // The paddle lies across the cell through its pivot.
        // The paddle's hinge sits behind the pivot and its tip reaches towards the facing.
        var blade = Part(rt, swing, "Paddle", MeshKind.Paddle, mat, new Vector3(0, 0, -0.35f), new Vector3(0.3f, 0.16f, 0.7f));
        var core = Part(rt, swing, "Core", MeshKind.Cube, mat, new Vector3(0, 0.04f, 0), new Vector3(0.08f, 0.05f, 0.6f));
        var center = Part(rt, swing, "CenterPeg", MeshKind.Cylinder, Solid("Peg", Chrome), new Vector3(0, 0.05f, 0), new Vector3(0.14f, 0.2f, 0.14f));
        var lPeg = Part(rt, root, "L_Peg", MeshKind.Cylinder, mat, new Vector3(-0.4f, 0.06f, 0), new Vector3(0.1f, 0.12f, 0.1f));
        var rPeg = Part(rt, root, "R_Peg", MeshKind.Cylinder, mat, new Vector3(0.4f, 0.06f, 0), new Vector3(0.1f, 0.12f, 0.1f));
        // The blade's shadow lies on the floor under the blade and turns with the facing; the light comes
        // from the upper left, so per facing it sits a little towards the lower right of the blade.
        var shadow = Part(rt, mirror, "Shadow", MeshKind.Paddle, Solid("Shadow", new Color(0, 0, 0, 0.25f)), new Vector3(0.04f, -0.115f, -0.39f), new Vector3(0.3f, 0.01f, 0.7f));
        shadow.renderer!.Unlit(transparent: true);
        var it = new FlipperInteractable
        {
            shadowPosNorth = new Vector3(0.04f, -0.115f, -0.39f),
            shadowPosEast = new Vector3(0.04f, -0.115f, -0.31f),
            shadowPosSouth = new Vector3(-0.04f, -0.115f, -0.31f),
            shadowPosWest = new Vector3(-0.04f, -0.115f, -0.39f),
            rotationOffset = pivot,
            mr_Bumper = blade.renderer, mr_Core = core.renderer, mr_CenterPeg = center.renderer,
            mr_L_Peg = lPeg.renderer, mr_R_Peg = rPeg.renderer, shadow = shadow,
            // On the floor at the north and south edges, which the blade's lines never cross.
            fixedMark = Bolts(rt, root, new Vector3(0, 0.012f, 0.4f), new Vector3(0, 0.012f, -0.4f), 0.18f),
        };
        InteractableBursts.Give(it, root, InteractableBursts.Burst("Flipper Burst", 2, 8, 2.0f, 0.3f, 0.07f), 0.25f, twoTone: false, randomRot: false, directional: true);
        return Finish(root, it, sfx, filler, new FlipperBlockBehaviour()).gameObject;
    }

    public static SceneObject Goal(GameRuntime rt)
    {
        var controller = InteractableClips.Goal(new Vector3(0.7f, 1, 0.7f), new Vector3(0.8f, 1, 0.8f));
        var root = ObjectRoot(rt, "Goal", controller, out var sfx, out var filler);
        // The goal is a hole in a floor tile of the cell's checker colour, with a rim round it and a lid
        // that opens.
        var a = Part(rt, root, "Block_A", MeshKind.Quad, PaletteMaterial("Goal Block A", RegionFloorA), Vector3.Zero, Vector3.One);
        var bb = Part(rt, root, "Block_B", MeshKind.Quad, PaletteMaterial("Goal Block B", RegionFloorB), Vector3.Zero, Vector3.One);
        bb.SetActive(false);
        Part(rt, root, "Hole", MeshKind.Disc, Solid("Goal Hole", new Color(0.02f, 0.02f, 0.03f)), new Vector3(0, 0.004f, 0), new Vector3(0.72f, 1, 0.72f)).renderer!.Unlit();
        Part(rt, root, "Rim", MeshKind.Ring, Solid("Goal Rim", Chrome), new Vector3(0, 0.008f, 0), new Vector3(0.8f, 1, 0.8f));
        var lidScale = new Vector3(0.7f, 1, 0.7f);
        var lid = Part(rt, root, "Lid", MeshKind.Disc, Solid("Goal Lid", new Color(0.35f, 0.35f, 0.4f)), new Vector3(0, 0.006f, 0), lidScale);
        // A shut goal wears a cross on its lid; it goes with the lid when the goal opens.
        var shut = Part(rt, lid, "Shut Mark", MeshKind.Sprite, MarkMaterial("Goal Shut", ObjectMarks.Shut()), new Vector3(0, 0.012f, 0), new Vector3(1.1f, 1, 1.1f));
        shut.renderer!.Unlit(transparent: true);
        // The arrow stands on the side the goal opens to and points in, the way the ball must go.
        var arrow = Part(rt, root, "GoalDirectionArrow", MeshKind.Sprite, MarkMaterial("Goal Arrow", ObjectMarks.Arrow()), new Vector3(0, 0.02f, 0.4f), new Vector3(0.42f, 1, 0.42f), new Vector3(0, 180, 0));
        arrow.renderer!.Unlit(transparent: true);
        var decal = Node(rt, root, "Decal");
        Part(rt, decal, "Decal Disc", MeshKind.Disc, Solid("Goal Decal", new Color(1, 1, 1, 0.8f)), new Vector3(0, 0.012f, 0), new Vector3(0.3f, 1, 0.3f)).renderer!.Unlit(transparent: true);
        var decalAnimator = decal.AddAnimator(InteractableClips.GoalDecal());
        var flag = Part(rt, root, "Flag", MeshKind.Cone, Solid("Flag", new Color(0.9f, 0.2f, 0.2f)), new Vector3(0.36f, 0.3f, 0.36f), new Vector3(0.12f, 0.6f, 0.12f));
        flag.SetActive(false);
        var pole = Part(rt, root, "NorthPole", MeshKind.Cylinder, Solid("North Pole", new Color(0.95f, 0.95f, 1f)), new Vector3(0.36f, 0.3f, 0.36f), new Vector3(0.08f, 0.6f, 0.08f));
        pole.SetActive(false);
        var it = new GoalInteractable
        {
            Block_A = a, Block_B = bb, mr_Goal = a.renderer, goalDirectionArrow = arrow.renderer, shutMark = shut,
            goalDecalAnimator = decalAnimator, Flag = flag, NorthPole = pole, goal = InteractableSounds.Goal,
        };
        InteractableBursts.Give(it, root, InteractableBursts.Burst("Goal Burst", 3, 24, 3.2f, 0.7f, 0.1f), 0.2f, twoTone: true, randomRot: true, directional: false, delay: 0.08f);
        return Finish(root, it, sfx, filler, new GoalBlockBehaviour()).gameObject;
    }

    public static SceneObject GoalToggle(GameRuntime rt)
    {
        var root = ObjectRoot(rt, "GoalToggle", InteractableClips.GoalToggle(), out var sfx, out var filler);
        var mat = new Material("Goal Toggle", Color.white);
        var background = Part(rt, root, "Background", MeshKind.Disc, mat, new Vector3(0, 0.01f, 0), new Vector3(0.86f, 1, 0.86f));
        var ring = Part(rt, root, "Ring", MeshKind.Ring, mat, new Vector3(0, 0.03f, 0), new Vector3(0.8f, 1, 0.8f));
        var button = Node(rt, root, "Button", new Vector3(0, 0.04f, 0));
        var lamp = Part(rt, button, "Lamp", MeshKind.Cylinder, mat, Vector3.Zero, new Vector3(0.5f, 0.06f, 0.5f));
        var group = Node(rt, root, "GuideArrows");
        var arrowMaterial = Solid("Guide Arrow", Color.white);
        Renderer? first = null;
        for (int i = 0; i < 4; i++)
        {
            float a = i * 90f;
            var pos = Vector3.Transform(new Vector3(0, 0.05f, -0.75f), MathUtil.Euler(0, a, 0));
            var arrow = Part(rt, group, "Guide Arrow " + i, MeshKind.Arrow, arrowMaterial, pos, new Vector3(0.24f, 1, 0.2f), new Vector3(0, a, 0));
            arrow.renderer!.Unlit();
            first ??= arrow.renderer;
        }
        group.SetActive(false);
        // The lamp's mark shows its state by shape: a hollow ring while unlit, a star once lit.
        var mark = Part(rt, button, "State Mark", MeshKind.Sprite, MarkMaterial("Toggle Mark", ObjectMarks.Waiting()), new Vector3(0, 0.035f, 0), new Vector3(0.5f, 1, 0.5f));
        mark.renderer!.Unlit(transparent: true);
        var it = new GoalToggleInteractable
        {
            mr_Background = background.renderer, mr_Ring = ring.renderer, mr_Button = lamp.renderer, stateMark = mark.renderer,
            guideArrowGrp = group, guideArrow = first,
        };
        // The guide arrows share one material, so colouring one colours the group.
        foreach (var c in group.children) c.renderer!.sharedMaterial = arrowMaterial;
        InteractableBursts.Give(it, root, InteractableBursts.Burst("Goal Toggle Burst", 2, 12, 2.2f, 0.45f, 0.08f), 0.15f, twoTone: false, randomRot: true, directional: false);
        return Finish(root, it, sfx, filler, new GoalToggleBlockBehaviour()).gameObject;
    }

    public static SceneObject Portal(GameRuntime rt)
    {
        var pipeScale = new Vector3(0.78f, 0.12f, 0.78f);
        var root = ObjectRoot(rt, "Portal", InteractableClips.Portal(pipeScale), out var sfx, out var filler);
        var tile = Part(rt, root, "PortalBlock", MeshKind.Quad, PaletteMaterial("Portal Block", RegionAccent), new Vector3(0, 0.003f, 0), new Vector3(0.96f, 1, 0.96f));
        var abyssMaterial = new Material("Portal Abyss", Color.white);
        abyssMaterial.SetVector("_Scale", new Vector4(1, 1, 0, 0));
        abyssMaterial.SetFloat("_Speed", 0.5f);
        var abyss = Part(rt, root, "Abyss", MeshKind.Disc, abyssMaterial, new Vector3(0, 0.006f, 0), new Vector3(0.62f, 1, 0.62f));
        abyss.renderer!.Unlit();
        var pipe = Part(rt, root, "Pipe", MeshKind.Cylinder, new Material("Portal Pipe", Color.white), new Vector3(0, 0.06f, 0), pipeScale);
        var outline = Part(rt, root, "Outline", MeshKind.Ring, Solid("Portal Outline", new Color(0.7f, 0.4f, 1f)), new Vector3(0, 0.125f, 0), new Vector3(0.8f, 1, 0.8f));
        // The pair's mark: both portals of a pair wear the same shape (and ring colour), other pairs another.
        var arrows = Part(rt, root, "Arrows", MeshKind.Sprite, MarkMaterial("Portal Mark", ObjectMarks.Pair(0)), new Vector3(0, 0.13f, 0), new Vector3(0.5f, 1, 0.5f));
        arrows.renderer!.Unlit(transparent: true);
        var it = new PortalInteractable
        {
            mr_portalBock = tile.renderer, mr_Abyss = abyss.renderer, mr_Pipe = pipe.renderer,
            mr_Outline = outline.renderer, mr_Arrows = arrows.renderer,
            enterPortal = InteractableSounds.PortalEnter, ballWhoosh = InteractableSounds.PortalWhoosh,
        };
        return Finish(root, it, sfx, filler, new PortalBlockBehaviour()).gameObject;
    }

    public static SceneObject Zipper(GameRuntime rt)
    {
        var root = ObjectRoot(rt, "Zipper", InteractableClips.Zipper(), out var sfx, out var filler);
        var body = Node(rt, root, "Body");
        // The body is a plate in the zipper's look, framed by two chrome rails, with the belt on top.
        var plate = Part(rt, body, "Plate", MeshKind.Cube, new Material("Zipper", Color.white), new Vector3(0, 0.01f, 0), new Vector3(0.92f, 0.02f, 0.98f));
        var chrome = Solid("Zipper Rail", Chrome);
        Part(rt, body, "Rail Left", MeshKind.Cube, chrome, new Vector3(-0.4f, 0.05f, 0), new Vector3(0.08f, 0.1f, 0.98f));
        Part(rt, body, "Rail Right", MeshKind.Cube, chrome, new Vector3(0.4f, 0.05f, 0), new Vector3(0.08f, 0.1f, 0.98f));
        // The belt's picture runs along its own width: the quad lies turned a quarter, so the picture's
        // across-axis follows the belt, and it scrolls towards the facing at the "_Speed" the plunger sets.
        var beltMaterial = new Material("Zipper Belt", Color.white);
        beltMaterial.SetFloat("_Belt", 1f);
        beltMaterial.SetFloat("_Speed", 8f);
        beltMaterial.SetFloat("_Tiling", 2f);
        var belt = Part(rt, body, "Belt", MeshKind.Quad, beltMaterial, new Vector3(0, 0.025f, 0), new Vector3(0.98f, 1, 0.66f), new Vector3(0, 90, 0));
        // Chevrons over the belt point the way it runs, at rest as in motion.
        var way = Part(rt, body, "Direction Mark", MeshKind.Sprite, MarkMaterial("Zipper Mark", ObjectMarks.Belt()), new Vector3(0, 0.03f, 0), new Vector3(0.56f, 1, 0.56f));
        way.renderer!.Unlit(transparent: true);
        var it = new ZipperInteractable { mr_Zipper = plate.renderer, mr_ZipperBelt = belt.renderer, directionMark = way.renderer };
        return Finish(root, it, sfx, filler, new ZipperBlockBehaviour()).gameObject;
    }

    public static SceneObject BallDispenser(GameRuntime rt)
    {
        // Rest position and size are shared by the clips and the body, so an edit here reaches
        // both.
        var bodyRest = new Vector3(0, 0.25f, -0.1f);
        var bodyScale = new Vector3(0.7f, 0.5f, 0.6f);
        var root = ObjectRoot(rt, "BallDispenser", InteractableClips.BallDispenser(bodyRest, bodyScale), out var sfx, out var filler);
        var body = Part(rt, root, "Body", MeshKind.Cube, new Material("Dispenser", Color.white), bodyRest, bodyScale);
        // The mouth is a child of the body, so its numbers are scaled by the body's size and it
        // moves along with the body. Its z of 0.5 becomes 0.5 * 0.6 = 0.3, which is the body's
        // front face, at -0.1 + 0.3 = 0.2 from the root.
        Part(rt, body, "Mouth", MeshKind.Cylinder, Solid("Dispenser Mouth", new Color(0.1f, 0.1f, 0.12f)), new Vector3(0, -0.1f, 0.5f), new Vector3(0.55f, 0.5f, 0.2f), new Vector3(90, 0, 0));
        SceneObject Shadow(string n, float angle) =>
            HiddenOverlay(rt, root, n, MeshKind.Quad, Solid("Shadow", new Color(0, 0, 0, 0.25f)), new Vector3(0.05f, 0.004f, -0.15f), new Vector3(0.7f, 1, 0.6f), new Vector3(0, angle, 0));
        // The launcher is added to the root while this initialiser runs, so it is there before
        // Finish attaches the interactable. It receives a template, which is only a factory: no
        // ball is built until that template is instantiated.
        var it = new BallDispenserInteractable
        {
            mr_Base = body.renderer,
            shadowLL = Shadow("ShadowLL", 0), shadowUL = Shadow("ShadowUL", 90),
            shadowUR = Shadow("ShadowUR", 180), shadowLR = Shadow("ShadowLR", 270),
            // The launcher of the extra ball comes with the dispenser.
            ballDispenserManager = root.AddComponent(new BallDispenserManager { m_Ball = BallTemplates.BallTemplate() }),
        };
        return Finish(root, it, sfx, filler, new DispenserBlockBehaviour()).gameObject;
    }

    public static SceneObject DispenserSwitch(GameRuntime rt)
    {
        var buttonScale = new Vector3(0.32f, 0.1f, 0.32f);
        var root = ObjectRoot(rt, "DispenserSwitch", InteractableClips.DispenserSwitch(buttonScale), out var sfx, out var filler);
        var mat = new Material("Dispenser Switch", Color.white);
        var plate = Part(rt, root, "Base", MeshKind.Cube, mat, new Vector3(0, 0.02f, 0), new Vector3(0.7f, 0.04f, 0.7f));
        var button = Part(rt, root, "Button", MeshKind.Cube, new Material("Dispenser Switch Button", Color.white), new Vector3(0, 0.08f, 0), buttonScale, new Vector3(0, 45, 0));
        // The button's mark: a hollow ring until a ball has used the switch in this run, then a star.
        var mark = Part(rt, root, "State Mark", MeshKind.Sprite, MarkMaterial("Switch Mark", ObjectMarks.Waiting()), new Vector3(0, 0.14f, 0), new Vector3(0.42f, 1, 0.42f));
        mark.renderer!.Unlit(transparent: true);
        var it = new DispenserSwitchInteractable { mr_Base = plate.renderer, mr_Button = button.renderer, stateMark = mark.renderer };
        return Finish(root, it, sfx, filler, new DispenserSwitchBlockBehaviour()).gameObject;
    }

    public static SceneObject Filler(GameRuntime rt)
    {
        var root = ObjectRoot(rt, "Filler", Controller("Filler", "FillerBlock"), out var sfx, out var filler);
        // Here the otherwise hidden base is the object itself. Centred at 0.02 with a height of
        // 0.04, it rests on the floor and rises to 0.04, where the usual base lies below floor
        // level.
        filler.SetActive(true);
        filler.localPosition = new Vector3(0, 0.02f, 0);
        filler.localScale = new Vector3(0.98f, 0.04f, 0.98f);
        return Finish(root, new FillerInteractable(), sfx, filler).gameObject;
    }

    public static SceneObject Empty(GameRuntime rt)
    {
        // The controller has no clips and no visible part is added, yet the object still gets the
        // collider, hidden base, sounds and routing, so it can be handled like the others.
        var root = ObjectRoot(rt, "Empty", new AnimatorController("Empty"), out var sfx, out var filler);
        return Finish(root, new EmptyInteractable(), sfx, filler).gameObject;
    }

    /// <summary>A tray slot icon (a rounded tile facing the camera) with its highlight.</summary>
    public static SceneObject TrayIconObject(GameRuntime rt)
    {
        var root = rt.Scene.Create("TrayIcon");
        // The icon stands tilted towards the camera: the slot turns it up by 72 degrees, these parts lie back by 90.
        var icon = Part(rt, root, "Icon", MeshKind.Sprite, Solid("Tray Icon", Color.white), Vector3.Zero, new Vector3(1f, 1, 1f), new Vector3(-90, 0, 0));
        icon.renderer!.Unlit(transparent: true);
        // The highlight is 1.12 wide against the icon's 1, so 0.06 of it shows on each side as a
        // border. The offset of 0.01 in z keeps the two out of one plane.
        var highlight = HiddenOverlay(rt, root, "Highlight", MeshKind.Sprite, Solid("Tray Highlight", Color.white), new Vector3(0, 0, 0.01f), new Vector3(1.12f, 1, 1.12f), new Vector3(-90, 0, 0));
        root.AddComponent(new TrayIcon { icon = icon.renderer, highlight = highlight });
        return root;
    }

    /// <summary>A tray piece: a root with a collider, its object holder (first child) and its selection frame.</summary>
    public static SceneObject PieceObject(GameRuntime rt)
    {
        var root = rt.Scene.Create("Piece");
        // Created before the frame, because this holder must remain the root's first child; a node
        // added ahead of it would take its place.
        Node(rt, root, "Objects");
        var frameSpace = Node(rt, root, "Frame Space");
        // Everything in the frame space is measured in tenths: a size of 10 inside it is one unit
        // of the piece.
        frameSpace.localScale = new Vector3(0.1f, 0.1f, 0.1f);
        var corners = HiddenOverlay(rt, frameSpace, "Corners", MeshKind.Ring, Solid("Piece Corners", new Color(1, 1, 1, 1)), Vector3.Zero, Vector3.One);
        root.AddBoxCollider(new Vector3(1, 1, 1));
        root.AddComponent(new Piece { corners = corners });
        return root;
    }
}
