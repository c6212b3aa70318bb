using Quillmore.Game;

namespace Quillmore.Tests.Simulation;

/// <summary>Whole runs of fixture levels: where the ball goes, how it stops, and how the run ends.</summary>
public class BallRunTests
{
    [Fact]
    public void A_straight_shot_rolls_cell_by_cell_into_the_open_goal_and_wins()
    {
        var s = SimFixture.Start("sim-straight");
        var goal = s.Object<GoalInteractable>(1, 3);
        Assert.True(goal.isOpen);
        var run = s.Launch();

        Assert.Equal("win", run.result);
        Assert.Equal(BoardState.win, s.Manager.boardState);
        var ball = s.FirstBall();
        Assert.Equal(new[] { (1, 0), (1, 1), (1, 2), (1, 3) }, SimFixture.Path(ball));
        Assert.True(ball.inGoal);
        Assert.False(ball.isSunk);
        Assert.Equal(Direction.north, ball.direction);
        Assert.Equal(0, s.Manager.ballCount);
        // The last ball drops in with "Goal", and the goal plays its own fanfare.
        Assert.Contains("Goal", ball.animator!.Fired.Select(f => f.trigger));
        Assert.DoesNotContain("DropIn", ball.animator!.Fired.Select(f => f.trigger));
        Assert.Contains(s.Runtime.Audio.Played, p => ReferenceEquals(p.source, goal.gameObject) && p.clip == goal.goal!.Name);
        // The ball now belongs to the level object, so it leaves with it.
        Assert.Same(s.Builder.g_currentLevel, ball.gameObject.parent);
        Assert.False(run.failJingle);
    }

    [Fact]
    public void A_ball_heading_off_the_board_bounces_in_the_last_cell_and_the_run_fails_with_the_jingle()
    {
        var s = SimFixture.Start("sim-edge");
        var run = s.Launch();

        Assert.Equal("fail", run.result);
        Assert.Equal(BoardState.ballComplete, s.Manager.boardState);
        var ball = s.FirstBall();
        Assert.Equal(new[] { (0, 0), (0, 1), (0, 2) }, SimFixture.Path(ball));
        Assert.True(ball.JustCollided);
        Assert.True(run.failJingle);
        Assert.Equal(0, s.Manager.currentBallCount);
        // After the fail the undo prompt shows: keyboard and mouse with keyboard use on, the keyboard shade
        // in the world's shadow colour.
        Assert.Equal(new[] { "keyboard" }, s.UndoPrompts());
        Assert.Equal(s.Manager.GetCurrentWorld().UIShadowColor, ((UIImage)s.Manager.undoKeyboardShade!).color);
        var edge = s.CellAt(0, 2)!;
        Assert.Contains(s.Runtime.Audio.Played, p => ReferenceEquals(p.source, edge.gameObject) && p.clip == edge.ballWallHit!.Name);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.3)]
    public void An_undo_asked_for_before_the_undo_prompt_comes_leaves_no_prompt_behind(double after)
    {
        // The prompt comes half a second after the fail; a player quicker than that must not find it standing
        // over the undo button through the levels that follow.
        var s = SimFixture.Start("sim-edge");
        var pm = s.Manager;
        s.Launch(() => pm.boardState == BoardState.ballComplete);
        Assert.Equal(BoardState.ballComplete, pm.boardState);
        s.Wait((float)after);
        Assert.Empty(s.UndoPrompts());
        pm.Undo();
        s.Wait(2f);
        Assert.Equal(BoardState.play, pm.boardState);
        Assert.Empty(s.UndoPrompts());
    }

    [Fact]
    public void A_ball_leaving_towards_a_hole_sinks_on_the_way_out_without_the_fail_jingle()
    {
        var s = SimFixture.Start("sim-hole", trace: true);
        double t0 = s.Time;
        var run = s.Launch();

        Assert.Equal("fail", run.result);
        var ball = s.FirstBall();
        Assert.Equal(new[] { (1, 0), (1, 1) }, SimFixture.Path(ball));
        Assert.True(ball.isSunk);
        Assert.Equal(0.001f, ball.ballSpeed);
        Assert.Contains("Sink_North", ball.animator!.Fired.Select(f => f.trigger));
        Assert.False(run.failJingle);
        // The fall plays the world's water sound 0.2 seconds late, from the cell the ball left.
        var cell = s.CellAt(1, 1)!;
        var splash = s.PlayedFrom(cell.gameObject, t0).Where(p => p.clip.Contains("AbyssWater")).ToList();
        Assert.Single(splash);
        // ... and its burst half a cell north of that cell's centre.
        var burst = cell.gameObject.children.Single(c => c.name == "Abyss Particles" || c.particles != null);
        Assert.Equal(new Vector3(0, 0.05f, 0.5f), burst.localPosition);
        // The undo prompt still shows.
        Assert.Single(s.UndoPrompts());
    }

    [Fact]
    public void A_bumper_turns_the_ball_through_its_open_side_into_the_goal()
    {
        var s = SimFixture.Start("sim-bumper");
        var bumper = s.Object<BumperInteractable>(1, 1);
        var run = s.Launch();

        Assert.Equal("win", run.result);
        var ball = s.FirstBall();
        Assert.Equal(new[] { (1, 0), (1, 1), (2, 1) }, SimFixture.Path(ball));
        Assert.Equal(Direction.east, ball.direction);
        Assert.Contains("Bump", bumper.animator!.Fired.Select(f => f.trigger));
        Assert.Equal(Direction.east, bumper.direction);
    }

    [Fact]
    public void A_bumper_closed_to_the_ball_stops_it_in_the_cell_before_and_bumps_after_the_bounce_delay()
    {
        var s = SimFixture.Start("sim-bumper-closed");
        var bumper = s.Object<BumperInteractable>(0, 2);
        var run = s.Launch();

        Assert.Equal("fail", run.result);
        var ball = s.FirstBall();
        Assert.Equal(new[] { (0, 0), (0, 1) }, SimFixture.Path(ball));
        var bumps = bumper.animator!.Fired.Where(f => f.trigger == "Bump_Bottom").ToList();
        Assert.Single(bumps);
        Assert.DoesNotContain("Bump_Left", bumper.animator.Fired.Select(f => f.trigger));
        // The routing decides the refusal as the ball enters (0,1): the wall-hit sound plays at once (its
        // wait is the delay 0.05 less 0.05) and the bump follows after the bounce delay of 0.05 s.
        var cell = s.CellAt(0, 1)!;
        var hit = s.Runtime.Audio.Played.Single(p => ReferenceEquals(p.source, cell.gameObject) && p.clip == cell.ballWallHit!.Name);
        Assert.InRange(bumps[0].time - hit.time, 0.05, 0.05 + 1.0 / 61 + 1e-6);
    }

    [Fact]
    public void A_flipper_turns_the_ball_and_swings_a_quarter_in_the_sense_of_the_bump()
    {
        var s = SimFixture.Start("sim-flipper");
        var flipper = s.Object<FlipperInteractable>(1, 1);
        var run = s.Launch();

        Assert.Equal("win", run.result);
        Assert.Equal(new[] { (1, 0), (1, 1), (0, 1) }, SimFixture.Path(s.FirstBall()));
        // A ball moving north meets a north flipper straight on: the right-side bump, counter-clockwise swing.
        Assert.Contains("Bump_Right", flipper.animator!.Fired.Select(f => f.trigger));
        Assert.False(flipper.isClockWise);
        Assert.True(flipper.isHit);
        Assert.Equal(Direction.north, flipper.startingDirection);
        Assert.Equal(Direction.west, flipper.direction);
    }

    [Fact]
    public void A_flipper_meets_the_ball_off_centre_and_sends_it_on_from_the_same_spot()
    {
        var s = SimFixture.Start("sim-flipper");
        var ball = (Ball?)null;
        var seen = new List<Vector3>();
        s.Manager.plunger!.PullPlunger();
        s.Wait(0.6f);
        s.Manager.plunger.ReleasePlunger();
        var flipperCell = s.CellAt(1, 1)!.gameObject.position;
        for (int i = 0; i < 200 && s.Manager.boardState != BoardState.win; i++)
        {
            s.Host.Step();
            ball ??= s.Manager.currentBallList.FirstOrDefault();
            if (ball != null && ball.currentBlockLogic == s.CellAt(1, 1)) seen.Add(ball.gameObject.position - flipperCell);
        }
        // Entering north the ball heads for the flipper's south-west quarter, and leaves west from there:
        // the exit starts exactly on the contact point, and the ball never crosses to the east or north half.
        Assert.Contains(seen, p => MathF.Abs(p.X + 0.25f) < 1e-4f && MathF.Abs(p.Z + 0.25f) < 1e-4f);
        Assert.All(seen, p => Assert.True(p.X <= 1e-4f && p.Z <= 1e-4f, $"ball at {p}"));
    }

    [Fact]
    public void A_pop_bumper_kicks_the_ball_out_in_its_facing_and_flips_on_the_hit()
    {
        var s = SimFixture.Start("sim-pop");
        var pop = s.Object<PopInteractable>(1, 1);
        var run = s.Launch();

        Assert.Equal("fail", run.result);
        Assert.Equal(new[] { (1, 0), (1, 1), (0, 1) }, SimFixture.Path(s.FirstBall()));
        Assert.True(pop.isHit);
        Assert.Equal(Direction.west, pop.startingDirection);
        Assert.Equal(Direction.east, pop.direction);
        // The body turns to the new facing once the light goes out.
        Assert.Equal(90f, pop.gameObject.localEulerAngles.Y, 3);
        Assert.Contains("Hit", pop.animator!.Fired.Select(f => f.trigger));
    }

    [Fact]
    public void Pressing_a_pop_bumper_before_the_launch_flips_it_and_the_ball_reaches_the_goal()
    {
        var s = SimFixture.Start("sim-pop");
        var pop = s.Press(1, 1) as PopInteractable;
        Assert.NotNull(pop);
        Assert.Equal(Direction.east, pop.direction);
        Assert.Contains(s.Runtime.Audio.Played, p => ReferenceEquals(p.source, pop.gameObject) && p.clip == pop.release!.Name);
        var run = s.Launch();
        Assert.Equal("win", run.result);
        Assert.Equal(new[] { (1, 0), (1, 1), (2, 1) }, SimFixture.Path(s.FirstBall()));
        Assert.Equal(Direction.west, pop.direction);
    }

    [Fact]
    public void The_goal_opens_only_when_the_last_toggle_is_lit_and_accepts_the_ball_leaving_that_toggle()
    {
        var s = SimFixture.Start("sim-toggles");
        var goal = s.Object<GoalInteractable>(1, 3);
        var first = s.Object<GoalToggleInteractable>(1, 1);
        var second = s.Object<GoalToggleInteractable>(1, 2);
        Assert.Equal(2, s.Manager.goalCount);
        Assert.True(s.CellAt(1, 3)!.lockedEntry);
        Assert.False(goal.isOpen);

        var run = s.Launch();

        Assert.Equal("win", run.result);
        Assert.Equal(new[] { (1, 0), (1, 1), (1, 2), (1, 3) }, SimFixture.Path(s.FirstBall()));
        Assert.Equal(0, s.Manager.goalCount);
        Assert.True(goal.isOpen);
        Assert.Contains("Open", goal.animator!.Fired.Select(f => f.trigger));
        foreach (var t in new[] { first, second })
        {
            Assert.True(t.isHit);
            Assert.True(t.isLit);
            Assert.True(t.isLocked);
            Assert.True(t.blockBehaviour!.block!.glow!.activeSelf);
            Assert.Contains("On", t.animator!.Fired.Select(f => f.trigger));
        }
    }

    [Fact]
    public void A_lit_toggle_hit_again_changes_nothing()
    {
        var s = SimFixture.Start("sim-toggles");
        var toggle = s.Object<GoalToggleInteractable>(1, 1);
        var ball = new Ball();
        toggle.OnHit(ball);
        Assert.Equal(1, s.Manager.goalCount);
        toggle.OnHit(ball);
        Assert.Equal(1, s.Manager.goalCount);
        Assert.Equal(1, toggle.animator!.CountFired("On"));
        // Pressing a lit toggle presses it, but the release does nothing while it is lit and locked.
        toggle.OnPointerDown(new PointerEventData());
        toggle.OnPointerUp(new PointerEventData());
        Assert.True(toggle.isPressed);
        Assert.True(toggle.isLit);
    }
}

/// <summary>Bumpers whose turn leads into a wall, and rotating bumpers.</summary>
public class BumperTurnTests
{
    [Fact]
    public void A_bumper_turning_the_ball_into_a_wall_stops_it_inside_the_bumper_cell_with_a_weak_bump()
    {
        var s = SimFixture.Start("sim-bumper-wall");
        var bumper = s.Object<BumperInteractable>(0, 1);
        var run = s.Launch();
        Assert.Equal("fail", run.result);
        var ball = s.FirstBall();
        Assert.Equal(new[] { (0, 0), (0, 1) }, SimFixture.Path(ball));
        Assert.Equal(Direction.west, ball.direction);
        var fired = bumper.animator!.Fired.Select(f => f.trigger).ToList();
        // Hit on the way out, then poked by the bounce.
        Assert.Equal(new[] { "Bump", "Bump_Weak" }, fired.Where(t => t.StartsWith("Bump")));
    }

    [Fact]
    public void A_rotating_bumper_turns_a_quarter_after_a_pass_and_the_undo_turns_it_back()
    {
        var s = SimFixture.Start("sim-bumper-wall");
        var bumper = s.Object<BumperInteractable>(0, 1);
        bumper.isRotator = true;
        bumper.isClockwise = true;
        s.Launch();
        Assert.Equal(Direction.west, bumper.direction);
        s.Wait(0.4f);
        Assert.Equal(270f, bumper.Model.localEulerAngles.Y, 1);
        Assert.True(bumper.shadowLR!.activeSelf);
        Assert.Contains(s.CellAt(0, 1)!, ((UndoAction)s.Manager.undoActionQueue!.Actions[0]).blocksList);
        s.Undo();
        Assert.Equal(Direction.south, bumper.direction);
        Assert.Equal(180f, bumper.Model.localEulerAngles.Y, 1);
        Assert.True(bumper.shadowUR!.activeSelf);
        Assert.False(bumper.shadowLR.activeSelf);
        Assert.False(bumper.hasRotated);

        bumper.isClockwise = false;
        s.Launch();
        Assert.Equal(Direction.east, bumper.direction);
    }
}

/// <summary>The goal closed, and a goal that needs more balls than the run brings.</summary>
public class GoalEntryTests
{
    [Fact]
    public void A_ball_heading_for_a_closed_goal_bounces_and_the_goal_bumps_after_the_bounce_delay()
    {
        var s = SimFixture.Start("sim-closed-goal");
        var goal = s.Object<GoalInteractable>(0, 2);
        var run = s.Launch();
        Assert.Equal("fail", run.result);
        Assert.Equal(new[] { (0, 0), (0, 1) }, SimFixture.Path(s.FirstBall()));
        Assert.False(s.FirstBall().inGoal);
        var bump = goal.animator!.Fired.Single(f => f.trigger == "Bump");
        var cell = s.CellAt(0, 1)!;
        var hit = s.Runtime.Audio.Played.Single(p => ReferenceEquals(p.source, cell.gameObject) && p.clip == cell.ballWallHit!.Name);
        Assert.InRange(bump.time - hit.time, 0.05, 0.05 + 1.0 / 61 + 1e-6);
        Assert.Equal(1, s.Manager.ballCount);
    }

    [Fact]
    public void A_ball_short_of_the_goals_count_drops_in_and_the_run_ends_without_a_win()
    {
        var s = SimFixture.Start("sim-two-balls-needed");
        var goal = s.Object<GoalInteractable>(0, 2);
        var run = s.Launch();
        Assert.Equal("fail", run.result);
        var ball = s.FirstBall();
        Assert.True(ball.inGoal);
        Assert.Equal(1, s.Manager.ballCount);
        Assert.Contains("DropIn", ball.animator!.Fired.Select(f => f.trigger));
        Assert.DoesNotContain("Goal", ball.animator.Fired.Select(f => f.trigger));
        // Only the last ball makes the goal burst and play its fanfare.
        Assert.DoesNotContain(goal.gameObject.children, c => c.name == "Goal Burst");
        Assert.DoesNotContain(s.Runtime.Audio.Played, p => ReferenceEquals(p.source, goal.gameObject) && p.clip == goal.goal!.Name);
        // The undo gives the count back.
        s.Undo();
        Assert.Equal(2, s.Manager.ballCount);
    }
}
