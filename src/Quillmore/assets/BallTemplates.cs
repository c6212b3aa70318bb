using Quillmore.Game;

namespace Quillmore.Assets;

/// <summary>
/// The ball: a chrome sphere on a visual child (the part its animator moves, so the routing keeps the
/// root), its motion curves, its fall, goal and portal clips, the cyan look of extra balls, and the
/// short hit-lines effect shown where a ball disappears.
/// </summary>
public static class BallTemplates
{
    /// <summary>Radius of the ball in cell units.</summary>
    public const float Radius = 0.18f;

    // The motion curves. A wall bounce goes out to the wall and comes back; a bumper bounce starts at the
    // centre, touches the bumper's face and returns; collisions ease out; the zipper curves ease in and out.
    public static AnimCurve WallBounceCurve => new((0f, 0f), (0.3f, 1f), (1f, 0f));
    public static AnimCurve WallBounceBumperCurve => new((0f, 1f), (0.3f, 0f), (0.75f, 1.06f), (1f, 1f));
    public static AnimCurve EnterZipperCurve => new((0f, 0f), (1f, 1f));
    public static AnimCurve ExitZipperCurve => new((0f, 0f), (0.6f, 0.72f), (1f, 1f));
    public static AnimCurve BallCollisionCurve => new((0f, 0f), (0.5f, 0.85f), (1f, 1f));
    public static AnimCurve HeadOnCollisionCurve => new((0f, 0f), (0.35f, 1f), (1f, 0f));

    /// <summary>Where the visual rests under the ball's root (which is held half a cell above the floor).</summary>
    public static readonly Vector3 Rest = new(0, Radius - 0.5f, 0);

    static readonly Color Chrome = new(0.86f, 0.88f, 0.92f);
    static readonly Color Cyan = new(0.45f, 0.9f, 0.95f);

    public static Template BallTemplate() => new("Ball", Ball);
    public static Template HitLinesTemplate() => new("BallDisappearLines", HitLines);

    /// <summary>A fresh ball at the origin.</summary>
    public static SceneObject Ball(GameRuntime rt)
    {
        var root = rt.Scene.Create("Ball");
        // The ball is spawned half a cell above the floor; the visual sits it on the floor.
        var visual = rt.Scene.Create("Visual", root, Rest);
        visual.localScale = new Vector3(Radius * 2, Radius * 2, Radius * 2);
        var material = new Material("Ball", Color.white, Texture(rt, "Ball Chrome", Chrome));
        var renderer = visual.AddRenderer(MeshKind.Sphere, material);
        var shine = rt.Scene.Create("Shine", visual, new Vector3(-0.18f, 0.3f, 0.12f));
        shine.localScale = new Vector3(0.3f, 0.3f, 0.3f);
        shine.AddRenderer(MeshKind.Sphere, new Material("Ball Shine", new Color(1, 1, 1, 0.7f))).Unlit(transparent: true);
        var animator = root.AddAnimator(Controller(visual.localScale));
        root.AddComponent(new Game.Ball
        {
            animator = animator,
            mr_Ball = renderer,
            cyanBall = Texture(rt, "Ball Cyan", Cyan),
            ballDisappearLines = HitLinesTemplate(),
        });
        return root;
    }

    static Texture Texture(GameRuntime rt, string name, Color c)
    {
        var t = new Texture(name, 2, 2);
        for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++) t.SetPixel(x, y, c);
        return t;
    }

    /// <summary>The ball's clips: they move and shrink the visual child, never the root.</summary>
    static AnimatorController Controller(Vector3 rest)
    {
        var c = new AnimatorController("Ball");
        // Falling straight down where the ball stands (an enter into a floorless cell, a launch into a hole).
        c.Add("Sink", Fall("Sink", rest, Vector3.Zero, 0.45f));
        // Rolling over the edge of the cell into the hole beyond, then down.
        c.Add("Sink_North", Fall("Sink_North", rest, new Vector3(0, 0, 0.85f), 0.5f));
        c.Add("Sink_East", Fall("Sink_East", rest, new Vector3(0.85f, 0, 0), 0.5f));
        c.Add("Sink_South", Fall("Sink_South", rest, new Vector3(0, 0, -0.85f), 0.5f));
        c.Add("Sink_West", Fall("Sink_West", rest, new Vector3(-0.85f, 0, 0), 0.5f));
        // Dropping into the goal: the last ball spins down with a little hop, the earlier ones just drop.
        c.Add("Goal", new AnimClip("Goal", 0.6f, (o, t) =>
        {
            var v = Visual(o);
            if (v == null) return;
            float hop = MathF.Sin(MathF.Min(t / 0.35f, 1f) * MathF.PI) * 0.25f;
            float drop = t < 0.35f ? 0 : Easing.Evaluate(Ease.easeInQuad, (t - 0.35f) / 0.65f);
            v.localPosition = Rest + new Vector3(0, hop - drop * 0.7f, 0);
            v.localScale = rest * (1f - 0.6f * drop);
            v.localEulerAngles = new Vector3(0, 360f * t, 0);
        }));
        c.Add("DropIn", Fall("DropIn", rest, Vector3.Zero, 0.35f));
        // Portals: the ball shrinks into the portal and grows out of its partner, or flies on over a hole.
        c.Add("Enter_Portal", new AnimClip("Enter_Portal", 0.3f, (o, t) =>
        {
            var v = Visual(o);
            if (v == null) return;
            float k = Easing.Evaluate(Ease.easeInQuad, t);
            v.localScale = rest * (1f - k);
            v.localPosition = Rest + new Vector3(0, -0.3f * k, 0);
        }));
        c.Add("Exit_Portal", new AnimClip("Exit_Portal", 0.2f, (o, t) =>
        {
            var v = Visual(o);
            if (v == null) return;
            float k = Easing.Evaluate(Ease.easeOutQuad, t);
            v.localScale = rest * k;
            v.localPosition = Rest + new Vector3(0, -0.3f * (1 - k), 0);
        }));
        c.Add("Exit_Portal_High", new AnimClip("Exit_Portal_High", 0.5f, (o, t) =>
        {
            var v = Visual(o);
            if (v == null) return;
            v.localScale = rest * Easing.Evaluate(Ease.easeOutQuad, MathF.Min(t * 3, 1));
            v.localPosition = Rest + new Vector3(0, MathF.Sin(t * MathF.PI) * 0.6f, 0);
        }));
        return c;
    }

    static SceneObject? Visual(SceneObject o) => o.childCount > 0 ? o.GetChild(0) : null;

    /// <summary>The visual rolls <paramref name="over"/> (along the ball's travel) while it drops and shrinks away.</summary>
    static AnimClip Fall(string name, Vector3 rest, Vector3 over, float duration)
        => new(name, duration, (o, t) =>
        {
            var v = Visual(o);
            if (v == null) return;
            float roll = Easing.Evaluate(Ease.easeOutQuad, MathF.Min(t / 0.4f, 1f));
            float drop = t < 0.25f ? 0 : Easing.Evaluate(Ease.easeInQuad, (t - 0.25f) / 0.75f);
            v.localPosition = Rest + over * roll + new Vector3(0, -1.2f * drop, 0);
            v.localScale = rest * (1f - 0.7f * drop);
        });

    /// <summary>Short lines bursting outwards where a ball vanished; the copy faces the camera.</summary>
    public static SceneObject HitLines(GameRuntime rt)
    {
        var root = rt.Scene.Create("BallDisappearLines");
        var material = new Material("Hit Lines", Color.white);
        const int count = 8;
        for (int i = 0; i < count; i++)
        {
            float angle = i * 360f / count;
            var spoke = rt.Scene.Create("Spoke " + i, root, Vector3.Zero);
            spoke.localEulerAngles = new Vector3(0, angle, 0);
            var line = rt.Scene.Create("Line", spoke, new Vector3(0, 0, 0.25f));
            line.localScale = new Vector3(0.05f, 1, 0.2f);
            line.AddRenderer(MeshKind.Line, material).Unlit(transparent: true);
        }
        var controller = new AnimatorController("Hit Lines").Add("Play", new AnimClip("Play", 0.45f, (o, t) =>
        {
            float k = Easing.Evaluate(Ease.easeOutExpo, t);
            foreach (var spoke in o.children)
            {
                if (spoke.childCount == 0) continue;
                var line = spoke.GetChild(0);
                line.localPosition = new Vector3(0, 0, 0.2f + 0.35f * k);
                line.localScale = new Vector3(0.05f, 1, 0.25f * (1 - t) + 0.02f);
            }
        }));
        root.AddAnimator(controller);
        return root;
    }
}
