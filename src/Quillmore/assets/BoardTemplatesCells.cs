/*
 * Builds the object trees for the floor cells, the level's root, the drop targets and the top
 * decal. Every factory works the same way: it creates a root in the runtime's scene, hangs parts
 * or plain nodes under it, and last adds a behaviour whose fields point at those children. The
 * behaviours therefore get their parts by reference, and a new part has to be both created and
 * assigned to a field to be of use to them. Each call returns a new tree, which the caller places.
 */
using Quillmore.Game;

namespace Quillmore.Assets;

/// <summary>The cells, the level object, drop targets, plunger and decal.</summary>
public static partial class BoardTemplates
{
    /// <summary>A checkerboard cell: <paramref name="colorB"/> selects the second floor colour.</summary>
    public static SceneObject Block(GameRuntime rt, bool colorB)
    {
        // The colour choice changes just the root's name and the floor's palette region, so both
        // cells of the checkerboard share all the parts and behaviour set up below.
        var root = rt.Scene.Create(colorB ? "BlockB" : "BlockA");
        var floor = Part(rt, root, "Floor", MeshKind.Quad, PaletteMaterial("Floor", colorB ? RegionFloorB : RegionFloorA), Vector3.Zero, Vector3.One);

        // The abyss lies 0.6 below the floor and the rim 0.12 below it, so a drawn floor covers
        // both from above, and the rim reads as the edge of a hole with depth beneath it.
        var abyssMaterial = new Material("Abyss", new Color(0.05f, 0.06f, 0.12f));
        abyssMaterial.SetTexture("_Alb", null);
        abyssMaterial.SetVector("_Scale", new Vector4(1, 1, 0, 0));
        abyssMaterial.SetFloat("_Speed", 0f);
        var abyss = Part(rt, root, "Abyss", MeshKind.Quad, abyssMaterial, new Vector3(0, -0.6f, 0), Vector3.One);
        abyss.renderer!.Unlit();
        var rimMaterial = Solid("Hole Rim", Color.white);
        rimMaterial.SetTexture("_MainTex", HoleEdges.Rim());
        var rim = HiddenOverlay(rt, root, "Hole Rim", MeshKind.Quad, rimMaterial, new Vector3(0, -0.12f, 0), Vector3.One);

        // The overlays are flat and stacked at small height steps so that they do not flicker
        // against the floor or each other: highlights at 0.01, connection 0.011, glow 0.012,
        // keyboard ring 0.015, hint 0.02. The two highlights share one height, as do the hint and
        // the editor marker, so a new overlay that can show together with another needs a height
        // of its own.
        var dark = HiddenOverlay(rt, root, "Highlight Dark", MeshKind.Quad, Solid("Highlight Dark", new Color(0, 0, 0, 0.3f)), new Vector3(0, 0.01f, 0), new Vector3(0.96f, 1, 0.96f));
        var light = HiddenOverlay(rt, root, "Highlight Light", MeshKind.Quad, Solid("Highlight Light", new Color(1, 1, 1, 0.35f)), new Vector3(0, 0.01f, 0), new Vector3(0.96f, 1, 0.96f));
        var keyboard = HiddenOverlay(rt, root, "Keyboard Highlight", MeshKind.Ring, Solid("Keyboard Highlight", new Color(0.2f, 0.2f, 0.2f, 0.3f)), new Vector3(0, 0.015f, 0), new Vector3(0.9f, 1, 0.9f));
        var glow = HiddenOverlay(rt, root, "Glow", MeshKind.Disc, Glow("Cell Glow", new Color(1f, 0.95f, 0.6f, 0.55f)), new Vector3(0, 0.012f, 0), new Vector3(0.95f, 1, 0.95f));
        var hint = HiddenOverlay(rt, root, "Hint", MeshKind.Sprite, Solid("Hint", new Color(1, 1, 1, 0.8f)), new Vector3(0, 0.02f, 0), new Vector3(0.8f, 1, 0.8f));
        var editor = Part(rt, root, "Editor Hint Marker", MeshKind.Sprite, Solid("Editor Marker", new Color(1, 0, 1, 0.5f)), new Vector3(0, 0.02f, 0), new Vector3(0.5f, 1, 0.5f));
        // The marker is made with the plain part helper, which leaves it showing, so it is
        // switched off by hand.
        editor.SetActive(false);
        var connectionMaterial = Solid("Connection", new Color(0.9f, 0.9f, 0.9f, 0.8f));
        connectionMaterial.SetTexture("_MainTex", s_straightConnection);
        var connection = HiddenOverlay(rt, root, "Connection", MeshKind.Sprite, connectionMaterial, new Vector3(0, 0.011f, 0), Vector3.One);

        // Rolling and wall hits get a source each, so one sound can play over the other, and both
        // go through the effects group of the mixer.
        var roll = root.AddAudioSource();
        var wallHit = root.AddAudioSource();
        roll.outputAudioMixerGroup = wallHit.outputAudioMixerGroup = rt.Audio.Mixer.Group("SFX");

        // One hint overlay serves every kind of hint: the pictures are handed over here for the
        // block to choose from.
        var block = root.AddComponent(new Block
        {
            meshRenderer = floor.renderer,
            abyssPlane = abyss,
            holeRim = rim,
            highlight_Dark = dark,
            highlight_Light = light,
            keyboardHighlight = keyboard,
            glow = glow,
            hint = hint,
            editorHintMarker = editor,
            bumperHint = HintMarkerPictures.Bumper(),
            popHint = HintMarkerPictures.Pop(),
            flipperHint = HintMarkerPictures.Flipper(),
            fillerHint = HintMarkerPictures.Filler(),
            fillerBumperHint = HintMarkerPictures.FillerBumper(),
            fillerPopHint = HintMarkerPictures.FillerPop(),
            fillerFlipperHint = HintMarkerPictures.FillerFlipper(),
            fillerGoalHint = HintMarkerPictures.FillerGoal(),
            goalHint = HintMarkerPictures.Goal(),
            zipperHint = HintMarkerPictures.Zipper(),
            dispenserSwitchHint = HintMarkerPictures.DispenserSwitch(),
            switchConnection = connection.renderer,
            audioSource = roll,
            audioSource2 = wallHit,
            ballRoll = SoundSynth.Standard.BallRoll,
            ballWallHit = SoundSynth.Standard.BallWallHit,
        });
        // The cell's plain routing and its block refer to each other, so the links are set once
        // both exist. Board objects carry a routing of their own, added when they are finished.
        var own = root.AddComponent(new BlockBehaviour());
        own.block = block;
        block.blockBehaviour = own;
        return root;
    }

    /// <summary>The level object with its anchors and the tray's screen-space holder.</summary>
    public static SceneObject LevelObject(GameRuntime rt)
    {
        var root = rt.Scene.Create("Level");
        var blocks = Node(rt, root, "Blocks");
        var interactables = Node(rt, root, "Interactables");
        var balls = Node(rt, root, "Balls");
        var drop = Node(rt, root, "DropColliders");
        var trayCanvas = Node(rt, root, "TrayCanvas");
        var tray = Node(rt, root, "Tray");
        // This must exist before the level manager is created, because the same component fills
        // both its canvas and its scaler field.
        var canvas = trayCanvas.AddComponent(new TrayCanvas());
        root.AddComponent(new LevelManager
        {
            t_Level = root,
            t_Blocks = blocks,
            t_Interactables = interactables,
            t_Balls = balls,
            t_Tray = tray,
            t_DropColliders = drop,
            t_trayCanvas = trayCanvas,
            canvas = canvas,
            trayCanvasScaler = canvas,
        });
        return root;
    }

    /// <summary>An invisible drop target one cell wide.</summary>
    public static SceneObject DropCollider(GameRuntime rt)
    {
        var root = rt.Scene.Create("DropCollider");
        // The target has no renderer, just a thin collider, and its own layer tells it apart from
        // board objects.
        root.layer = DropTargetLayer;
        root.AddBoxCollider(new Vector3(1, 0.05f, 1));
        root.AddComponent(new DragDropCollider());
        return root;
    }

    /// <summary>The top decal: a plaque above the top wall with the level's name.</summary>
    public static SceneObject DecalTop(GameRuntime rt)
    {
        var root = rt.Scene.Create("Decal_Top");
        // The plaque is 0.1 high and centred at 0.05, so its top is at 0.1; the caption at 0.12
        // floats 0.02 above it. Raise or move the two together, or the caption sinks into the
        // plaque.
        var plaque = Part(rt, root, "Plaque", MeshKind.Cube, PaletteMaterial("Decal", RegionDecal), new Vector3(0, 0.05f, -1.2f), new Vector3(2.2f, 0.1f, 0.5f));
        var caption = Node(rt, root, "", new Vector3(0, 0.12f, -1.2f));
        root.AddComponent(new DecalManager { sprite = plaque.renderer, text = caption });
        return root;
    }
}
