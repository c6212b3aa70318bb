using System.Text.Json.Nodes;
using Quillmore.Game;
using Quillmore.Tests.Audit;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Mechanisms;

/// <summary>Ball dispensers and their switches: the extra balls, their place in the run and in its undo.</summary>
public class DispenserTests
{
    [Fact]
    public void A_switch_makes_the_dispenser_put_out_a_second_ball_in_its_own_look_that_wins_with_the_first()
    {
        var s = MechFixture.Start("dispense-win");
        var run = s.Launch();

        Assert.Equal("win", run.result);
        var balls = s.Manager.currentBallList;
        Assert.Equal(new[] { 1, 2 }, balls.Select(b => b.ballID));
        // The second ball starts on the dispenser, climbs to the bumper, is turned onto the belt from its side
        // and carried into the goal behind the first.
        Assert.Equal(new[] { (0, 0), (0, 1), (0, 2), (0, 3), (1, 3), (1, 4) }, SimFixture.Path(balls[1]));
        Assert.All(balls, b => Assert.True(b.inGoal));
        Assert.Contains("DropIn", balls[0].animator!.Fired.Select(f => f.trigger));
        Assert.Contains("Goal", balls[1].animator!.Fired.Select(f => f.trigger));
        // Only the extra ball wears the extra-ball look.
        Assert.Same(balls[1].cyanBall, balls[1].mr_Ball!.material.mainTexture);
        Assert.NotSame(balls[0].cyanBall, balls[0].mr_Ball!.material.mainTexture);
        Assert.NotSame(balls[0].mr_Ball!.material.mainTexture, balls[1].mr_Ball!.material.mainTexture);
        var dispenser = s.Object<BallDispenserInteractable>(0, 0);
        Assert.Single(dispenser.animator!.Fired, f => f.trigger == "Dispense");
        var sw = s.Object<DispenserSwitchInteractable>(1, 1);
        Assert.True(sw.isHit && sw.isLit && sw.isLocked);
        Assert.True(s.CellAt(1, 1)!.glow!.activeSelf);
    }

    [Fact]
    public void A_switch_hit_twice_in_one_run_dispenses_once_per_dispenser_and_the_report_lists_every_ball_in_order()
    {
        // The pop bumper sends the ball back through the switch; two dispensers stand on the board, one of
        // them facing the wall beside it.
        var report = AuditPlay.Play(MechFixture.LevelPath("switch-twice"), AuditPlay.Launch);
        var run = report.Run0();
        Assert.Equal("fail", (string)run["result"]!);
        var balls = run["balls"]!.AsArray();
        Assert.Equal(new[] { 1, 2, 3 }, balls.Select(b => (int)b!["id"]!));
        Assert.Equal(
            new[] { "[[1,0],[1,1],[1,2],[1,1],[1,0]]", "[[0,2]]", "[[2,3],[1,3],[0,3]]" },
            balls.Select(b => b!["path"]!.ToJsonString()));
        // The ball put out against the wall bounces in its dispenser and stops there.
        Assert.Equal("[0,2]", balls[1]!["cell"]!.ToJsonString());
        Assert.Equal("west", (string)balls[1]!["direction"]!);
        var sw = run["objects"]!.AsArray().Single(o => (string)o!["type"]! == "dispenserSwitch")!;
        Assert.True((bool)sw["isHit"]! && (bool)sw["isLit"]! && (bool)sw["isLocked"]!);
    }

    [Fact]
    public void Undoing_a_dispensed_run_removes_every_ball_and_turns_the_switch_off_so_the_next_run_dispenses_again()
    {
        var s = MechFixture.Start("switch-twice");
        s.Wait(2f);
        var before = UndoTests.Snapshot(s);
        var sw = s.Object<DispenserSwitchInteractable>(1, 1);

        Assert.Equal("fail", s.Launch().result);
        Assert.Equal(3, MechFixture.LiveBalls(s));
        Assert.NotEqual(before, UndoTests.Snapshot(s));

        s.Undo();
        Assert.Equal(BoardState.play, s.Manager.boardState);
        s.Wait(3f);
        Assert.Equal(before, UndoTests.Snapshot(s));
        Assert.Equal(0, MechFixture.LiveBalls(s));
        Assert.False(s.CellAt(1, 1)!.glow!.activeSelf);
        Assert.Contains("Off", sw.animator!.Fired.Select(f => f.trigger));

        // The next run starts again from one ball and dispenses again.
        Assert.Equal("fail", s.Launch().result);
        Assert.Equal(new[] { 1, 2, 3 }, s.Manager.currentBallList.Select(b => b.ballID));
        Assert.True(sw.isHit);
    }

    [Fact]
    public void A_goal_opened_before_a_dispense_closes_again_when_the_run_is_undone()
    {
        // The toggle opens the goal, then the switch puts out a ball; the run fails at the top edge.
        var s = MechFixture.Start("open-then-dispense");
        var goal = s.Object<GoalInteractable>(0, 3);
        Assert.False(goal.isOpen);
        Assert.Equal("fail", s.Launch().result);
        Assert.True(goal.isOpen);
        Assert.Equal(2, s.Manager.currentBallList.Count);

        s.Undo();
        Assert.False(goal.isOpen);
        Assert.True(s.CellAt(0, 3)!.lockedEntry);
        Assert.Contains("Close", goal.animator!.Fired.Select(f => f.trigger));
    }

    [Fact]
    public void Pressing_a_switch_by_hand_only_presses_it()
    {
        var s = MechFixture.Start("switch-twice");
        var sw = s.Object<DispenserSwitchInteractable>(1, 1);
        sw.OnPointerDown(new PointerEventData());
        s.Host.Step(1);
        sw.OnPointerUp(new PointerEventData());
        s.Wait(0.5f);
        Assert.Equal(0, MechFixture.LiveBalls(s));
        Assert.False(sw.isHit || sw.isLit);
        Assert.Equal(new[] { "Down", "Off" }, sw.animator!.Fired.Select(f => f.trigger));
    }
}
