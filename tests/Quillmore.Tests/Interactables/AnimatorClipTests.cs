/*
 * Checks that each listed trigger changes the transforms of the object it is fired on. Triggers
 * supplies pairs of kind and trigger name, and the theory runs once per pair. Build turns the kind
 * into a template object on a new runtime, and Pose takes a text snapshot that the test compares
 * while it steps time. A kind added to Triggers needs an arm in Build too, or its cases throw.
 */
using Quillmore.Assets;
using Quillmore.Game;

namespace Quillmore.Tests.Interactables;

/// <summary>Every trigger the ball and the board objects fire has a clip that visibly moves the object.</summary>
public class AnimatorClipTests
{
    public static TheoryData<string, string> Triggers()
    {
        var data = new TheoryData<string, string>();
        void Add(string kind, params string[] triggers) { foreach (var t in triggers) data.Add(kind, t); }
        Add("bumper", "Bump", "Bump_Weak", "Bump_Bottom", "Bump_Left", "Shake", "Down", "Off");
        Add("pop", "Hit", "Weak", "Spin", "Shake", "Down", "Up");
        Add("flipper", "Bump_Left", "Bump_Right", "Bump_Weak_Left", "Bump_Weak_Right", "Collision_Left", "Collision_Right",
            "Jiggle", "Shake", "Hit", "Reset", "UndoCollision", "Down", "Up");
        Add("goal", "Open", "Close", "Bump");
        Add("goalDecal", "Sink", "Raise");
        Add("goalToggle", "On", "Off", "Down");
        Add("ball", "Sink", "Sink_North", "Sink_East", "Sink_South", "Sink_West", "Goal", "DropIn", "Enter_Portal", "Exit_Portal", "Exit_Portal_High");
        Add("hitLines", "Play");
        return data;
    }

    static SceneObject Build(GameRuntime rt, string kind) => kind switch
    {
        "bumper" => BoardTemplates.Bumper(rt),
        "pop" => BoardTemplates.PopBumper(rt),
        "flipper" => BoardTemplates.Flipper(rt),
        "goal" => BoardTemplates.Goal(rt),
        "goalDecal" => BoardTemplates.Goal(rt).Find("Decal")!,
        "goalToggle" => BoardTemplates.GoalToggle(rt),
        "ball" => BallTemplates.Ball(rt),
        "hitLines" => BallTemplates.HitLines(rt),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Walks the whole subtree, so movement of a nested part counts even when the root stays still.
    /// Only names and local transforms enter the text: a clip that merely swapped a texture or
    /// toggled a child would count as no movement.
    /// </summary>
    static string Pose(SceneObject o)
    {
        var parts = new List<string>();
        void Walk(SceneObject x)
        {
            parts.Add($"{x.name}:{x.localPosition}:{x.localRotation}:{x.localScale}");
            foreach (var c in x.children) Walk(c);
        }
        Walk(o);
        return string.Join("|", parts);
    }

    [Theory]
    [MemberData(nameof(Triggers))]
    public void The_trigger_plays_a_clip_that_moves_the_object(string kind, string trigger)
    {
        var rt = new GameRuntime(seed: 1);
        var o = Build(rt, kind);
        var animator = o.animator;
        Assert.NotNull(animator);
        Assert.True(animator.controller.Has(trigger), $"{kind} has no clip for \"{trigger}\"");
        // "Close" and "Raise" start where "Open" and "Sink" end.
        if (trigger == "Close") { animator.SetTrigger("Open"); animator.Finish(); }
        if (trigger == "Raise") { animator.SetTrigger("Sink"); animator.Finish(); }
        // Taken after the preparation above, so movement made by "Open" or "Sink" is not credited
        // to "Close" or "Raise".
        string rest = Pose(o);
        animator.SetTrigger(trigger);
        bool moved = false;
        // Compares after each step and stops at the first difference, because a clip may end in
        // the pose it began with. The 40 steps of 1/61 s allow about 0.66 s.
        for (int i = 0; i < 40 && !moved; i++)
        {
            rt.Step(1f / 61);
            moved = Pose(o) != rest;
        }
        Assert.True(moved, $"{kind} \"{trigger}\" changes nothing");
    }
}
