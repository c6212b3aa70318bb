/*
 * Checks the visible and audible answer of board objects to a hit, and the answer of pop bumpers
 * and flippers to a tap. One test launches a real ball with the plunger and watches the run; the
 * other hit tests call OnHit directly with a new Ball, so no physics decides the outcome. The tap
 * tests drive the mouse device frame by frame instead of calling the objects. Each test starts its
 * own session from a named level through SimFixture.
 */
using Quillmore.Game;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Interactables;

/// <summary>What the objects show and sound like when a ball hits them.</summary>
public class HitReactionTests
{
    /// <summary>
    /// Flattens the clips of all sound entries for the type, since any one of them is an acceptable
    /// sound for a hit.
    /// </summary>
    static string[] WorldClips(World w, InteractableType type)
        => w.sfxSet.sfx.Where(e => e.type == type).SelectMany(e => e.clips).Select(c => c.Name).ToArray();

    static Color[] HitColors(World w) => new[] { w.bumperHitColor1, w.bumperHitColor2, w.bumperHitColor3, w.bumperHitColor4 };

    [Fact]
    public void Each_object_a_run_hits_plays_its_worlds_sound_and_bursts_in_the_worlds_hit_colours()
    {
        var s = SimFixture.Start("sim-undo");
        var world = s.Manager.GetCurrentWorld();
        var toggle = s.Object<GoalToggleInteractable>(1, 1);
        var pop = s.Object<PopInteractable>(1, 2);
        var flipper = s.Object<FlipperInteractable>(2, 2);
        // Marks the time before the launch, so that sounds an object played earlier do not satisfy
        // the check below.
        double t0 = s.Time;
        s.Manager.plunger!.PullPlunger();
        s.Wait(0.6f);
        s.Manager.plunger.ReleasePlunger();
        // Watch for the bursts while they last (each is removed 3 seconds after it starts).
        var bursts = new Dictionary<Interactable, List<ParticleBurst>>();
        for (int i = 0; i < 120; i++)
        {
            // Looks after every step and keeps the first burst found per object. The emitters stay
            // in the dictionary, so they can still be checked after the burst has left the scene.
            s.Host.Step();
            foreach (Interactable it in new Interactable[] { toggle, pop, flipper })
                foreach (var c in it.gameObject.children)
                    if (c.name.EndsWith("Burst") && c.particles != null && !bursts.ContainsKey(it))
                        bursts[it] = CollectParticles(c);
        }
        foreach (var (it, type) in new (Interactable, InteractableType)[] { (toggle, InteractableType.goalToggle), (pop, InteractableType.pop), (flipper, InteractableType.flipper) })
        {
            var clips = WorldClips(world, type);
            Assert.NotEmpty(clips);
            // The sound must come from the hit object itself, not merely be a clip of the right
            // type played somewhere.
            Assert.Contains(s.Runtime.Audio.Played, p => ReferenceEquals(p.source, it.gameObject) && p.time >= t0 && clips.Contains(p.clip));
            Assert.True(bursts.ContainsKey(it), $"{type} threw no burst");
            var colors = HitColors(world);
            Assert.All(bursts[it], ps => Assert.Contains(ps.startColor, colors));
            Assert.All(bursts[it], ps => Assert.True(ps.plays > 0));
        }
        // Neighbouring emitters of one burst never share a colour.
        var pb = bursts[pop];
        Assert.True(pb.Count >= 2);
        // Compares neighbours in the order CollectParticles returns them, so a colour may come
        // back after a gap: 1, 2, 1 passes and 1, 1, 2 does not.
        for (int i = 1; i < pb.Count; i++) Assert.NotEqual(pb[i - 1].startColor, pb[i].startColor);
    }

    /// <summary>
    /// Lists the burst's own emitter first, then those of its direct children; deeper levels are
    /// not searched.
    /// </summary>
    static List<ParticleBurst> CollectParticles(SceneObject burst)
    {
        var list = new List<ParticleBurst>();
        if (burst.particles != null) list.Add(burst.particles);
        foreach (var c in burst.children) if (c.particles != null) list.Add(c.particles);
        return list;
    }

    [Fact]
    public void A_bumper_hit_bumps_and_glows_for_a_quarter_second()
    {
        var s = SimFixture.Start("sim-bumper");
        var bumper = s.Object<BumperInteractable>(1, 1);
        var off = bumper.tex_BumperOff;
        bumper.OnHit(new Ball());
        Assert.True(bumper.glow!.activeSelf);
        Assert.Same(bumper.tex_BumperOn, bumper.mr_Bumper!.material.mainTexture);
        Assert.Equal("Bump", bumper.animator!.Fired[^1].trigger);
        // 0.3 s is just past the quarter second of glow, so both the light and the texture must be
        // back by now.
        s.Wait(0.3f);
        Assert.False(bumper.glow.activeSelf);
        Assert.Same(off, bumper.mr_Bumper.material.mainTexture);
        // After a flagged collision the bump is the weak one.
        bumper.anticipatedHit = true;
        bumper.OnHit(new Ball());
        // Picks the last trigger whose name starts with "Bump", so a trigger of another name fired
        // in between does not matter.
        Assert.Equal("Bump_Weak", bumper.animator.Fired.Last(f => f.trigger.StartsWith("Bump")).trigger);
    }

    [Fact]
    public void The_goal_bursts_only_for_the_last_ball()
    {
        var s = SimFixture.Start("sim-straight");
        var goal = s.Object<GoalInteractable>(1, 3);
        // The count is set by hand: 2 stands for balls still left and 0 for none. The case without
        // a burst has to come first, because both hits use the same goal and a burst from the
        // earlier one could still hang under it.
        s.Manager.ballCount = 2;
        goal.OnHit(new Ball());
        s.Wait(0.2f);
        Assert.DoesNotContain(goal.gameObject.children, c => c.name == "Goal Burst");
        s.Manager.ballCount = 0;
        goal.OnHit(new Ball());
        s.Wait(0.2f);
        Assert.Contains(goal.gameObject.children, c => c.name == "Goal Burst");
    }

    [Fact]
    public void A_goal_toggle_lights_its_cell_and_goes_dark_again_on_undo()
    {
        var s = SimFixture.Start("sim-toggles");
        var toggle = s.Object<GoalToggleInteractable>(1, 1);
        var cell = s.CellAt(1, 1)!;
        toggle.OnHit(new Ball());
        Assert.True(cell.glow!.activeSelf);
        Assert.Same(toggle.tex_GoalToggleOn, toggle.mr_Button!.material.mainTexture);
        Assert.False(toggle.guideArrowGrp!.activeSelf);
        // Undo has to restore the cell, the toggle's own flags and the manager's goal count, which
        // must read 2 again.
        toggle.Undo();
        Assert.False(cell.glow.activeSelf);
        Assert.False(toggle.isLit);
        Assert.False(toggle.isLocked);
        Assert.Equal(2, s.Manager.goalCount);
        Assert.Equal("Off", toggle.animator!.Fired[^1].trigger);
    }
}

/// <summary>Board pop bumpers and flippers answer a real tap through the event system.</summary>
public class BoardTapTests
{
    static void Tap(Quillmore.Game.Harness.PlaySession s, Interactable it)
    {
        // Aims 0.3 above the object's origin and projects that point to the screen, so the tap
        // depends on the main camera's view.
        var world = it.gameObject.position + new Vector3(0, 0.3f, 0);
        var p = s.Runtime.MainCamera!.WorldToScreenPoint(world);
        var d = s.Runtime.Input.Devices;
        d.mousePosition = new Vector2(p.X, p.Y);
        d.mouseActivity = true;
        // Move, press and release each get a step of their own, so the input system sees three
        // separate states; set within one step, the press would be gone before it was read.
        s.Host.Step();
        d.mouseButtons[0] = true;
        s.Host.Step();
        d.mouseButtons[0] = false;
        s.Host.Step();
        s.Wait(0.3f);
    }

    [Fact]
    public void A_tap_on_a_board_pop_bumper_flips_it_and_a_tap_on_a_board_flipper_turns_it_clockwise()
    {
        var s = SimFixture.Start("sim-undo");
        var pop = s.Object<PopInteractable>(1, 2);
        var flipper = s.Object<FlipperInteractable>(2, 2);
        Tap(s, pop);
        Assert.Equal(Direction.west, pop.direction);
        Tap(s, flipper);
        Assert.Equal(Direction.south, flipper.direction);
        // Checks the turned part as well as the logical direction: south corresponds to 180
        // degrees about Y, compared to one decimal place.
        Assert.Equal(180f, flipper.rotationOffset!.localEulerAngles.Y, 1);
    }
}
