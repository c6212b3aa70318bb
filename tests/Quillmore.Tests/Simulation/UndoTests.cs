/*
 * Checks that undo brings the board back after a run, from the stack and its button to the pose of
 * each object's parts. The main test turns the whole board into text with Snapshot before the
 * launch and after the undo and compares the two strings; the others look at single objects, at a
 * press that triggers the undo, or at hits made directly on an object. Launch, Undo and Press of
 * the session carry the action through, while calls on the manager or on an object leave it to the
 * test to advance time. Waits come before the assertions because swings, flashes and effects run
 * over several frames.
 */
using System.Globalization;
using System.Text;
using Quillmore.Game;
using Quillmore.Game.Harness;

namespace Quillmore.Tests.Simulation;

/// <summary>The undo stack, the undo request and the undo of a whole run.</summary>
public class UndoTests
{
    // Rounded, with a negative zero written as 0.
    static string F(float v) => (MathF.Abs(v) < 5e-4f ? 0f : MathF.Round(v, 3)).ToString("0.###", CultureInfo.InvariantCulture);
    /// <summary>
    /// Components pass through F, so tiny drift such as -0.0002 prints as 0 and does not make two
    /// snapshots differ.
    /// </summary>
    static string V(Vector3 v) => $"({F(v.X)},{F(v.Y)},{F(v.Z)})";

    /// <summary>
    /// Everything a run could change, as text: every cell's lock and glow and floor, every object's state
    /// and the pose and look of every part of it, the controller's counts, the plunger and the bulbs.
    /// </summary>
    internal static string Snapshot(PlaySession s)
    {
        // The comparison is by text, so the order of cells, objects and parts counts as well as
        // their values. State that is not written here can be left wrong by an undo without the
        // test noticing; a new kind of object with flags of its own needs a line below.
        var sb = new StringBuilder();
        var pm = s.Manager;
        // The undo count is part of the text, so a restored board also has to have its stack back
        // at the earlier size.
        sb.AppendLine($"state {pm.boardState} goals {pm.goalCount} balls {pm.ballCount} launched {pm.currentBallCount} undo {pm.undoActionQueue!.Actions.Count}");
        sb.AppendLine($"undo button {s.Runtime.Scene.FindObjectOfType<UIManager>()!.buttons[1].interactable}");
        sb.AppendLine($"plunger {F(pm.plunger!.z)} powered {pm.plunger.poweredUp}");
        // Catches a ball of the undone run that was left in the scene.
        sb.AppendLine("live balls " + s.Runtime.Scene.FindObjectsOfType<Ball>().Count);
        foreach (var bulb in pm.blinkManager!.bulbs_Left.Concat(pm.blinkManager.bulbs_Right).Concat(pm.blinkManager.bulbs_Top))
            sb.Append(bulb.material.GetColor(BlinkingManager.BulbColorProperty)).Append(' ');
        sb.AppendLine();
        foreach (var cell in s.Builder.blockList)
        {
            // The list can hold empty places, which are skipped.
            if (cell == null) continue;
            sb.AppendLine($"cell {cell.gridLoc} locked entry {cell.lockedEntry} glow {cell.glow?.activeSelf} floor {cell.meshRenderer?.material.mainTexture?.Name}");
            foreach (var it in cell.interactablesList)
            {
                sb.AppendLine($"  {it.interactableType} {it.direction} hit {it.isHit} lit {it.isLit} locked {it.isLocked} pressed {it.isPressed} anticipated {it.anticipatedHit}");
                if (it is FlipperInteractable f) sb.AppendLine($"  weak {f.bumpWeak} double {f.doubleSidedHit} undoing {f.isUndoing}");
                if (it is PopInteractable p) sb.AppendLine($"  undoing {p.isUndoing} flipped {p.isFlipped}");
                if (it is GoalInteractable g) sb.AppendLine($"  open {g.isOpen}");
                if (it is GoalToggleInteractable t) sb.AppendLine($"  arrows {t.guideArrowGrp?.activeSelf}");
                Parts(sb, it.gameObject, "    ");
            }
        }
        return sb.ToString();
    }

    static void Parts(StringBuilder sb, SceneObject o, string indent)
    {
        // Poses are local, so a moved parent shows up once, on its own line, and not again on each
        // child.
        sb.AppendLine($"{indent}{o.name} {o.activeSelf} {V(o.localPosition)} {V(o.localEulerAngles)} {V(o.localScale)} {o.renderer?.material.mainTexture?.Name}");
        foreach (var c in o.children) Parts(sb, c, indent + "  ");
    }

    [Fact]
    public void Undoing_a_failed_run_puts_every_object_back_exactly_as_it_was_before_the_launch()
    {
        var s = SimFixture.Start("sim-undo");
        // Poses and bulb colours go into the snapshot, so anything still moving at this point
        // would make the later comparison fail.
        s.Wait(2f);
        var before = Snapshot(s);

        var run = s.Launch();
        Assert.Equal("fail", run.result);
        // The run changed the toggle, the goal, the pop bumper and the flipper.
        Assert.Equal(new[] { (1, 0), (1, 1), (1, 2), (2, 2), (2, 3), (2, 4) }, SimFixture.Path(s.FirstBall()));
        var goal = s.Object<GoalInteractable>(0, 4);
        Assert.True(goal.isOpen);
        Assert.Equal(Direction.west, s.Object<PopInteractable>(1, 2).direction);
        // The flipper stood at east, where it turns an eastbound ball north, which explains the
        // path from (2,2) to (2,3). The hit then swung it a quarter counter-clockwise to north.
        Assert.Equal(Direction.north, s.Object<FlipperInteractable>(2, 2).direction);
        Assert.True(s.Object<GoalToggleInteractable>(1, 1).isLit);
        // Proves that the snapshot notices what the run changed; without this the final equality
        // could hold for a text that misses it.
        Assert.NotEqual(before, Snapshot(s));

        s.Undo();
        Assert.Equal(BoardState.play, s.Manager.boardState);
        // Long enough for the plunger's return, the bulbs' flash and the hit bursts (3 s) to be over.
        s.Wait(3f);
        Assert.Equal(before, Snapshot(s));
        // The goal closed again because the restored toggle locked its entry.
        Assert.Contains("Close", goal.animator!.Fired.Select(f => f.trigger));
        Assert.Contains("Raise", goal.goalDecalAnimator!.Fired.Select(f => f.trigger));
        Assert.Contains("Hit", s.Object<FlipperInteractable>(2, 2).animator!.Fired.Select(f => f.trigger));
    }

    [Fact]
    public void Undoing_a_run_that_sank_its_ball_draws_the_balls_hit_lines_before_it_vanishes()
    {
        var s = SimFixture.Start("sim-hole");
        s.Launch();
        var ball = s.FirstBall();
        Assert.True(ball.isSunk);
        var color = s.Manager.GetCurrentWorld().hitLinesColor;
        // Calls the manager directly and steps three frames, because the session's Undo returns
        // with the board back in play, when the lines could no longer be checked against a ball
        // that is still there.
        s.Manager.Undo();
        s.Host.Step(3);
        // SingleOrDefault also fails the test, by throwing, if the lines were created twice.
        var lines = s.Runtime.Scene.Objects.SingleOrDefault(o => o.name == "BallDisappearLines" && !o.IsDestroyed);
        Assert.NotNull(lines);
        Assert.Equal(1.75f, lines.position.Y, 3);
        Assert.Equal(ball.gameObject.position.Z - 0.35f, lines.position.Z, 3);
        Assert.All(lines.GetRenderersInChildren(), r => Assert.Equal(color, r.material.color));
        Assert.True(s.Host.RunUntil(() => s.Manager.boardState == BoardState.play, 2));
        // One more frame is given after the state turns to play before the ball is expected to be
        // destroyed.
        s.Host.Step();
        Assert.True(ball.IsDestroyed);
        Assert.Empty(s.Manager.oldBallList);
    }

    [Fact]
    public void The_undo_button_is_enabled_exactly_while_the_stack_holds_entries()
    {
        var s = SimFixture.Start("sim-edge");
        var button = s.Runtime.Scene.FindObjectOfType<UIManager>()!.buttons[1];
        Assert.False(button.interactable);
        s.Launch();
        Assert.True(button.interactable);
        // A whole run counts as one entry, so a single undo empties the stack and disables the
        // button.
        Assert.Single(s.Manager.undoActionQueue!.Actions);
        s.Undo();
        Assert.False(button.interactable);
        // An undo with an empty stack does nothing.
        var undoRequests = s.Runtime.Routines.Count;
        s.Manager.Undo();
        Assert.Equal(BoardState.play, s.Manager.boardState);
        // The state was play already and proves little by itself; the unchanged routine count
        // shows that no undo was started.
        Assert.Equal(undoRequests, s.Runtime.Routines.Count);
    }

    [Fact]
    public void A_goal_opened_during_a_run_stays_open_after_the_undo_when_no_toggle_locks_it_again()
    {
        // Without toggles the goal was open before the run; the undo must leave it open.
        var s = SimFixture.Start("sim-pop");
        var goal = s.Object<GoalInteractable>(2, 1);
        Assert.True(goal.isOpen);
        s.Launch();
        s.Undo();
        Assert.True(goal.isOpen);
        // Searches the whole trigger history, so a goal that closed and opened again would fail
        // too.
        Assert.DoesNotContain("Close", goal.animator!.Fired.Select(f => f.trigger));
    }

    [Fact]
    public void A_pop_bumper_hit_twice_ends_on_its_old_facing_and_its_undo_only_clears_the_hit()
    {
        var s = SimFixture.Start("sim-pop");
        var pop = s.Object<PopInteractable>(1, 1);
        var ball = new Ball();
        pop.OnHit(ball);
        // The first hit turns the bumper from west to east and the second back to west. There is
        // no facing left to restore, so Undo has to clear isHit without another swing.
        pop.OnHit(ball);
        s.Wait(0.6f);
        Assert.Equal(Direction.west, pop.direction);
        // Counted after the wait, so the triggers of the two hits are already in and any increase
        // would come from Undo.
        int hits = pop.animator!.CountFired("Hit");
        pop.Undo();
        Assert.False(pop.isHit);
        Assert.Equal(Direction.west, pop.direction);
        Assert.Equal(hits, pop.animator.CountFired("Hit"));
    }

    [Fact]
    public void Pressing_a_pop_bumper_after_a_failed_run_undoes_the_run_and_leaves_the_pop_bumper_as_before_it()
    {
        var s = SimFixture.Start("sim-pop");
        var pop = s.Object<PopInteractable>(1, 1);
        s.Launch();
        Assert.Equal(Direction.east, pop.direction);
        s.Press(1, 1);
        Assert.Equal(BoardState.play, s.Manager.boardState);
        // The undo alone brings the bumper from east back to west. If the press also turned it, it
        // would end on east again.
        Assert.Equal(Direction.west, pop.direction);
        Assert.False(pop.isHit);
        Assert.False(pop.isUndoing);
        Assert.Empty(s.Manager.undoActionQueue!.Actions);
    }

    [Fact]
    public void Pressing_a_flipper_the_run_hit_after_the_run_undoes_it_and_leaves_the_flipper_on_its_old_facing()
    {
        var s = SimFixture.Start("sim-undo");
        var flipper = s.Object<FlipperInteractable>(2, 2);
        s.Launch();
        Assert.Equal(BoardState.ballComplete, s.Manager.boardState);
        Assert.True(flipper.isHit);
        Assert.Equal(Direction.north, flipper.direction);
        s.Press(2, 2);
        Assert.Equal(BoardState.play, s.Manager.boardState);
        // East is the facing before the run. The flipper was hit, so the press is spent on the
        // undo and adds no turn of its own.
        Assert.Equal(Direction.east, flipper.direction);
        Assert.False(flipper.isHit);
    }

    [Fact]
    public void Pressing_a_flipper_the_run_did_not_touch_after_the_run_undoes_it_and_turns_the_flipper_a_quarter()
    {
        var s = SimFixture.Start("sim-flipper-aside");
        var flipper = s.Object<FlipperInteractable>(1, 1);
        s.Launch();
        Assert.Equal(BoardState.ballComplete, s.Manager.boardState);
        // This is what sets the case apart from the test above: on a flipper the run left alone,
        // the same press both undoes the run and turns it.
        Assert.False(flipper.isHit);
        s.Press(1, 1);
        Assert.Equal(BoardState.play, s.Manager.boardState);
        Assert.Equal(Direction.east, flipper.direction);
        // The turn made by the press leaves no entry of its own on the stack.
        Assert.Empty(s.Manager.undoActionQueue!.Actions);
    }

    [Fact]
    public void A_locked_board_bumper_or_flipper_only_shakes_with_the_locked_sound()
    {
        var s = SimFixture.Start("sim-undo");
        var flipper = s.Object<FlipperInteractable>(2, 2);
        // Locked by hand here, while the bumper below comes locked from its level.
        flipper.isLocked = true;
        var e = new PointerEventData();
        flipper.OnPointerDown(e);
        flipper.OnPointerUp(e);
        Assert.Equal(Direction.east, flipper.direction);
        Assert.Contains("Shake", flipper.animator!.Fired.Select(f => f.trigger));
        Assert.Contains(s.Runtime.Audio.Played, p => ReferenceEquals(p.source, flipper.gameObject) && p.clip == flipper.locked!.Name);

        var b = SimFixture.Start("sim-bumper");
        var bumper = b.Object<BumperInteractable>(1, 1);
        Assert.True(bumper.isLocked);
        bumper.OnPointerDown(e);
        // The bumper shakes on the press itself, with no release needed.
        Assert.Contains("Shake", bumper.animator!.Fired.Select(f => f.trigger));
        Assert.Equal(Direction.east, bumper.direction);
    }

    [Fact]
    public void A_flipper_hit_towards_the_board_edge_lights_but_does_not_swing()
    {
        var s = SimFixture.Start("sim-undo");
        var flipper = s.Object<FlipperInteractable>(2, 2);
        var cell = s.CellAt(2, 2)!;
        // A ball leaving east from (2,2) still has (3,2) beyond; one leaving the top row has nothing.
        flipper.currentBlock = s.CellAt(3, 4);
        // With the flipper's block set to the top row, a northbound ball has no cell beyond. The
        // hit is still recorded, but the facing stays at east; the wait gives a swing time to show
        // if one had started.
        flipper.OnHit(new Ball { direction = Direction.north });
        s.Wait(0.4f);
        Assert.Equal(Direction.east, flipper.direction);
        Assert.True(flipper.isHit);
        flipper.currentBlock = cell;
        // Back on its own cell the flipper has a neighbour to the east, so here it is the
        // double-sided hit that replaces the swing with a jiggle. The flag is used up by that hit.
        flipper.doubleSidedHit = true;
        flipper.OnHit(new Ball { direction = Direction.east });
        s.Wait(0.4f);
        Assert.Contains("Jiggle", flipper.animator!.Fired.Select(f => f.trigger));
        Assert.Equal(Direction.east, flipper.direction);
        Assert.False(flipper.doubleSidedHit);
    }
}
