using Quillmore.Game;

namespace Quillmore.Assets;

/// <summary>
/// The animator controllers of the board objects: one procedural clip for every trigger the objects fire.
/// Clips move a named inner node of the object (never the root, which the board turns to the facing),
/// and keep scale, turn and shift on separate layers so a bump and a press can play together.
/// </summary>
public static class InteractableClips
{
    const int ScaleLayer = 0, TurnLayer = 1, ShiftLayer = 2;

    static SceneObject? Node(SceneObject o, string child) => child.Length == 0 ? o : o.Find(child);

    /// <summary>A squash or swell that springs back to <paramref name="rest"/>.</summary>
    public static AnimClip Pulse(string name, string child, Vector3 rest, float amount, float duration, bool flat = false)
        => new(name, duration, (o, t) =>
        {
            var c = Node(o, child);
            if (c == null) return;
            float k = MathF.Sin(t * MathF.PI) * amount * (1 - 0.3f * t);
            c.localScale = flat ? new Vector3(rest.X * (1 + k), rest.Y * (1 - k), rest.Z * (1 + k)) : rest * (1 + k);
        }) { Layer = ScaleLayer };

    /// <summary>A turn about the vertical axis that swings out and back (<paramref name="cycles"/> times).</summary>
    public static AnimClip Wobble(string name, string child, float degrees, float cycles, float duration)
        => new(name, duration, (o, t) =>
        {
            var c = Node(o, child);
            if (c == null) return;
            float a = MathF.Sin(t * MathF.PI * 2 * cycles) * degrees * (1 - t);
            if (cycles <= 0.5f) a = MathF.Sin(t * MathF.PI) * degrees;
            c.localEulerAngles = new Vector3(0, a, 0);
        }) { Layer = TurnLayer };

    /// <summary>A whole number of turns about the vertical axis, eased.</summary>
    public static AnimClip Spin(string name, string child, float turns, float duration)
        => new(name, duration, (o, t) =>
        {
            var c = Node(o, child);
            if (c == null) return;
            c.localEulerAngles = new Vector3(0, 360f * turns * Easing.Evaluate(Ease.easeInOutQuad, t), 0);
        }) { Layer = TurnLayer };

    /// <summary>A shift away from <paramref name="rest"/> by <paramref name="offset"/> and back.</summary>
    public static AnimClip Nudge(string name, string child, Vector3 rest, Vector3 offset, float duration)
        => new(name, duration, (o, t) =>
        {
            var c = Node(o, child);
            if (c == null) return;
            float k = t < 0.25f ? Easing.Evaluate(Ease.easeOutQuad, t / 0.25f) : 1f - Easing.Evaluate(Ease.easeInOutQuad, (t - 0.25f) / 0.75f);
            c.localPosition = rest + offset * k;
        }) { Layer = ShiftLayer };

    /// <summary>Bumper: bumps on a hit, weak bumps, the two "blocked" bumps of its closed sides, the locked shake, presses.</summary>
    public static AnimatorController Bumper(Vector3 bodyRest, Vector3 bodyScale)
        => new AnimatorController("Bumper")
            .Add(Pulse("Bump", "Body", bodyScale, 0.16f, 0.25f))
            .Add(Pulse("Bump_Weak", "Body", bodyScale, 0.07f, 0.2f))
            .Add(Nudge("Bump_Bottom", "Body", bodyRest, new Vector3(0, 0, -0.08f), 0.25f))
            .Add(Nudge("Bump_Left", "Body", bodyRest, new Vector3(-0.08f, 0, 0), 0.25f))
            .Add(Wobble("Shake", "Body", 10f, 3f, 0.35f))
            .Add(Pulse("Down", "Body", bodyScale, -0.1f, 0.15f, flat: true))
            .Add(Pulse("Off", "Body", bodyScale, 0.05f, 0.15f));

    /// <summary>Pop bumper: the head squashes on a hit, twitches on a weak bump, spins at the win, shakes when locked.</summary>
    public static AnimatorController Pop()
        => new AnimatorController("PopBumper")
            .Add(Pulse("Hit", "Head", Vector3.One, 0.22f, 0.3f, flat: true))
            .Add(Pulse("Weak", "Head", Vector3.One, 0.1f, 0.22f, flat: true))
            .Add(Spin("Spin", "Head", 2f, 0.9f))
            .Add(Wobble("Shake", "Head", 12f, 3f, 0.35f))
            .Add(Pulse("Down", "Head", Vector3.One, 0.18f, 0.15f, flat: true))
            .Add(Pulse("Up", "Head", Vector3.One, -0.1f, 0.2f, flat: true))
            .Add(Pulse("Off", "Head", Vector3.One, -0.05f, 0.15f, flat: true));

    /// <summary>
    /// Flipper: the blade kicks towards the side the ball comes from on a bump (weaker for a weak bump), wobbles
    /// under a collision, jiggles when hit from both sides, and settles on an undo. The swing itself is the
    /// flipper's own turn of its rotating part.
    /// </summary>
    public static AnimatorController Flipper()
        => new AnimatorController("Flipper")
            .Add(Wobble("Bump_Left", "Swing", 16f, 0.5f, 0.18f))
            .Add(Wobble("Bump_Right", "Swing", -16f, 0.5f, 0.18f))
            .Add(Wobble("Bump_Weak_Left", "Swing", 7f, 0.5f, 0.16f))
            .Add(Wobble("Bump_Weak_Right", "Swing", -7f, 0.5f, 0.16f))
            .Add(Wobble("Collision_Left", "Swing", 10f, 1.5f, 0.3f))
            .Add(Wobble("Collision_Right", "Swing", -10f, 1.5f, 0.3f))
            .Add(Wobble("Jiggle", "Swing", 9f, 3f, 0.4f))
            .Add(Wobble("Shake", "Swing", 12f, 3f, 0.35f))
            .Add(Wobble("Reset", "Swing", 5f, 1f, 0.2f))
            .Add(Wobble("UndoCollision", "Swing", -5f, 1f, 0.2f))
            .Add(Pulse("Hit", "Swing", Vector3.One, 0.15f, 0.25f))
            .Add(Pulse("Down", "Swing", Vector3.One, -0.1f, 0.12f, flat: true))
            .Add(Pulse("Up", "Swing", Vector3.One, 0.08f, 0.18f))
            .Add(Pulse("Off", "Swing", Vector3.One, 0.05f, 0.15f));

    /// <summary>Goal: the lid slides open and shut, the rim bumps when a ball bounces off the closed goal.</summary>
    public static AnimatorController Goal(Vector3 lidScale, Vector3 rimScale)
        => new AnimatorController("Goal")
            .Add(BoardTemplates.ScaleClip("Open", "Lid", lidScale, new Vector3(0.01f, 1, 0.01f), 0.4f))
            .Add(BoardTemplates.ScaleClip("Close", "Lid", new Vector3(0.01f, 1, 0.01f), lidScale, 0.4f))
            .Add(Pulse("Bump", "Rim", rimScale, 0.12f, 0.25f))
            .Add(Pulse("Down", "Rim", rimScale, -0.06f, 0.15f))
            .Add(Pulse("Off", "Rim", rimScale, 0.04f, 0.15f));

    /// <summary>Goal decal: sinks away when the goal opens and rises when it closes.</summary>
    public static AnimatorController GoalDecal()
        => new AnimatorController("Goal Decal")
            .Add(BoardTemplates.MoveClip("Sink", "", Vector3.Zero, new Vector3(0, -0.3f, 0), 0.5f))
            .Add(BoardTemplates.MoveClip("Raise", "", new Vector3(0, -0.3f, 0), Vector3.Zero, 0.5f));

    /// <summary>Goal toggle: the lamp pops up when lit, dips when it goes dark or is pressed.</summary>
    public static AnimatorController GoalToggle()
        => new AnimatorController("GoalToggle")
            .Add(Pulse("On", "Button", Vector3.One, 0.35f, 0.3f))
            .Add(Pulse("Off", "Button", Vector3.One, -0.2f, 0.25f, flat: true))
            .Add(Pulse("Down", "Button", Vector3.One, -0.25f, 0.15f, flat: true))
            .Add(Wobble("Shake", "Button", 10f, 3f, 0.35f));
    /// <summary>Portal: the arrows whirl round when a ball goes in or comes out.</summary>
    public static AnimatorController Portal(Vector3 pipeScale)
        => new AnimatorController("Portal")
            .Add(Spin("Spin", "Arrows", 2f, 0.45f))
            .Add(Pulse("Down", "Pipe", pipeScale, -0.06f, 0.15f))
            .Add(Pulse("Off", "Pipe", pipeScale, 0.04f, 0.15f));

    /// <summary>Zipper: the belt's body gives a short kick when it takes a ball.</summary>
    public static AnimatorController Zipper()
        => new AnimatorController("Zipper")
            .Add(Pulse("Flip", "Body", Vector3.One, 0.1f, 0.25f, flat: true))
            .Add(Pulse("Down", "Body", Vector3.One, -0.06f, 0.15f, flat: true))
            .Add(Pulse("Off", "Body", Vector3.One, 0.04f, 0.15f));

    /// <summary>Ball dispenser: the body recoils as it puts out a ball.</summary>
    public static AnimatorController BallDispenser(Vector3 bodyRest, Vector3 bodyScale)
        => new AnimatorController("BallDispenser")
            .Add(Nudge("Dispense", "Body", bodyRest, new Vector3(0, 0, -0.12f), 0.3f))
            .Add(Pulse("Down", "Body", bodyScale, -0.06f, 0.15f))
            .Add(Pulse("Off", "Body", bodyScale, 0.04f, 0.15f));

    /// <summary>Dispenser switch: the button pops up when lit, dips when it goes dark or is pressed.</summary>
    public static AnimatorController DispenserSwitch(Vector3 buttonScale)
        => new AnimatorController("DispenserSwitch")
            .Add(Pulse("On", "Button", buttonScale, 0.35f, 0.3f))
            .Add(Pulse("Off", "Button", buttonScale, -0.2f, 0.25f, flat: true))
            .Add(Pulse("Down", "Button", buttonScale, -0.25f, 0.15f, flat: true));
}
