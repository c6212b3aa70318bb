using Quillmore.Game;

namespace Quillmore.Assets;

/// <summary>
/// The tray's templates: the piece (a root with its pointer target, a body that squishes, the object holder
/// and the selection frame), the slot icon with its highlight, and the invalid marker.
/// </summary>
public static class PieceTemplates
{
    static readonly Lazy<AudioClip> s_tap = Sound("PieceTap", new SoundRecipe
    { wave = Wave.triangle, freq = 900f, to = 700f, duration = 0.03f, attack = 0.001f, decay = 0.02f, sustain = 0.3f, release = 0.03f, volume = 0.3f });
    static readonly Lazy<AudioClip> s_select = Sound("PieceSelect", new SoundRecipe
    { wave = Wave.sine, freq = 420f, to = 760f, duration = 0.08f, attack = 0.003f, decay = 0.04f, sustain = 0.5f, release = 0.05f, volume = 0.35f });
    static readonly Lazy<AudioClip> s_drag = Sound("PieceDrag", new SoundRecipe
    { wave = Wave.square, freq = 1200f, to = 1100f, duration = 0.012f, attack = 0.001f, decay = 0.008f, sustain = 0.2f, release = 0.015f, volume = 0.12f });
    static readonly Lazy<AudioClip> s_drop = Sound("PieceDrop", new SoundRecipe
    {
        wave = Wave.sine, freq = 240f, to = 120f, duration = 0.07f, attack = 0.001f, decay = 0.04f, sustain = 0.3f, release = 0.06f, volume = 0.5f,
        layers = new[] { new SoundRecipe { wave = Wave.noise, duration = 0.02f, attack = 0.001f, decay = 0.01f, sustain = 0.2f, release = 0.02f, volume = 0.15f, lowpass = 1800f } },
    });
    static readonly Lazy<AudioClip> s_highlight = Sound("PieceHighlight", new SoundRecipe
    { wave = Wave.sine, freq = 660f, to = 660f, duration = 0.04f, attack = 0.004f, decay = 0.02f, sustain = 0.4f, release = 0.04f, volume = 0.2f });

    static Lazy<AudioClip> Sound(string name, SoundRecipe r) => new(() => SoundSynth.Render(name, r));

    /// <summary>The animator of a piece: "Tap" bounces its body, "Squish" squashes it on landing.</summary>
    static readonly AnimatorController s_controller = new AnimatorController("Piece")
        .Add("Tap", new AnimClip("Tap", 0.2f, (o, t) =>
        {
            var body = o.Find("Body");
            if (body != null) body.localScale = Vector3.One * (1f + 0.14f * MathF.Sin(t * MathF.PI));
        }))
        .Add("Squish", new AnimClip("Squish", 0.25f, (o, t) =>
        {
            var body = o.Find("Body");
            if (body == null) return;
            float k = MathF.Sin(t * MathF.PI);
            body.localScale = new Vector3(1f + 0.1f * k, 1f - 0.3f * k, 1f + 0.1f * k);
        }))
        // A refused drop or turn: the body wiggles about the vertical axis.
        .Add("Shake", BoardTemplates.ShakeClip("Shake", "Body", 12f, 0.35f));

    /// <summary>A tray piece, sized and filled by the tray.</summary>
    public static SceneObject Piece(GameRuntime rt)
    {
        var root = rt.Scene.Create("Piece");
        root.layer = Game.Piece.PieceLayer;
        var collider = root.AddBoxCollider(new Vector3(2, 1, 2));
        var sfx = root.AddAudioSource();
        sfx.outputAudioMixerGroup = rt.Audio.Mixer.Group("SFX");
        var animator = root.AddAnimator(s_controller);
        var body = rt.Scene.Create("Body", root);
        var holder = rt.Scene.Create("Objects", body);
        // The frame's space: tenths of a cell, lying flat, with its origin on the piece's first cell.
        var frameSpace = rt.Scene.Create("Frame Space", holder);
        frameSpace.localScale = new Vector3(0.1f, 0.1f, 0.1f);
        var corners = rt.Scene.Create("Corners", frameSpace);
        corners.localEulerAngles = new Vector3(90, 0, 0);
        corners.AddComponent(new SelectionFrame());
        corners.SetActive(false);
        root.AddComponent(new Game.Piece
        {
            corners = corners,
            objectHolder = holder,
            boxCollider = collider,
            audioSource = sfx,
            animator = animator,
            invalidImg = new Template("InvalidImg", InvalidMarker),
            openCursor = "Open",
            fistCursor = "Grab",
            tap = s_tap.Value,
            select = s_select.Value,
            drag = s_drag.Value,
            drop = s_drop.Value,
            highlight = s_highlight.Value,
        });
        return root;
    }

    /// <summary>The marker shown over an object whose cell refuses it: a red cross in the frame's plane (tenths of a cell).</summary>
    public static SceneObject InvalidMarker(GameRuntime rt)
    {
        var root = rt.Scene.Create("InvalidImg");
        var m = new Material("Invalid", new Color(0.95f, 0.2f, 0.25f, 1));
        foreach (float angle in new[] { 45f, -45f })
        {
            var bar = rt.Scene.Create("Bar", root);
            bar.localEulerAngles = new Vector3(0, 0, angle);
            bar.localScale = new Vector3(7.5f, 1.5f, 0.4f);
            bar.AddRenderer(MeshKind.Cube, m).unlit = true;
        }
        root.SetActive(false);
        return root;
    }

    /// <summary>A tray slot's icon: a round tile facing the camera (the slot tilts it by 72 degrees) and its highlight ring with a light rim.</summary>
    public static SceneObject TrayIcon(GameRuntime rt)
    {
        var root = rt.Scene.Create("TrayIcon");
        // The slot turns the icon up by 72 degrees; its parts lie back by 90 so that they face the camera.
        var icon = rt.Scene.Create("Icon", root);
        icon.localEulerAngles = new Vector3(-90, 0, 0);
        icon.localScale = new Vector3(1.05f, 1, 1.05f);
        var ir = icon.AddRenderer(MeshKind.Disc, new Material("Tray Icon", Color.white));
        ir.unlit = true;
        var highlight = rt.Scene.Create("Highlight", root, new Vector3(0, 0, -0.01f));
        highlight.localEulerAngles = new Vector3(-90, 0, 0);
        highlight.localScale = new Vector3(1.3f, 1, 1.3f);
        var hr = highlight.AddRenderer(MeshKind.Ring, new Material("Tray Highlight", Color.white));
        hr.unlit = true;
        // A light rim just behind the ring, showing round its outer edge, so that the selected slot stands out whatever the world's colours.
        var rim = rt.Scene.Create("Rim", highlight, new Vector3(0, -0.005f, 0));
        rim.localScale = new Vector3(1.12f, 1, 1.12f);
        var rr = rim.AddRenderer(MeshKind.Ring, new Material("Tray Highlight Rim", new Color(1, 1, 1, 0.85f)));
        rr.unlit = true;
        rr.transparent = true;
        highlight.SetActive(false);
        root.AddComponent(new Game.TrayIcon { icon = ir, highlight = highlight });
        return root;
    }
}
