using Quillmore.Game;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Collisions;

/// <summary>A run that would never end is stopped after a bounded number of cycles and fails like any other.</summary>
public class EndlessRunTests
{
    /// <summary>A step that plans another like itself every time it starts: a ball that never stops.</summary>
    sealed class Endless : Quillmore.Game.Action
    {
        readonly Ball _ball;
        readonly int[] _starts;
        public Endless(Ball ball, int[] starts) { _ball = ball; _starts = starts; }
        public override void HandleStart()
        {
            _starts[0]++;
            _ball.AddAction(new Endless(_ball, _starts));
        }
    }

    [Fact]
    public void A_ball_that_never_stops_is_stopped_after_the_boards_cycle_limit_and_the_run_fails_and_undoes()
    {
        var s = SimFixture.Start("collide-open");
        var pm = s.Manager;
        int limit = pm.RunCycleLimit();
        Assert.Equal(12 * PinballManager.RunCyclesPerCell, limit);
        var starts = new int[1];
        var plunger = pm.plunger!;
        var before = pm.ballActionQueueRoutine;
        plunger.PullPlunger();
        s.Host.RunUntil(() => plunger.z <= plunger.pullLimit + 1e-3f, 2f);
        plunger.ReleasePlunger();
        // The first cycle is under way: the ball leaves the start cell, its next step planned.
        s.Host.RunUntil(() => !ReferenceEquals(pm.ballActionQueueRoutine, before), 1f);
        var ball = s.FirstBall();
        var actions = ball.ballActionQueue!.Actions;
        Assert.Equal(2, actions.Count);
        actions[1] = new Endless(ball, starts);

        Assert.True(s.Host.RunUntil(() => pm.boardState == BoardState.ballComplete, 60f), "the run never ended");
        // Every cycle after the first started the endless step once, and the run stopped at the limit.
        Assert.Equal(limit - 1, starts[0]);
        Assert.Empty(actions);
        s.Wait(1f);
        Assert.True(pm.ballActionQueueRoutine!.IsDone);
        Assert.Single(s.UndoPrompts());

        s.Undo();
        s.Wait(1f);
        Assert.Equal(BoardState.play, pm.boardState);
        Assert.True(ball.IsDestroyed);
    }

    [Fact]
    public void Two_balls_carried_round_a_ring_of_belts_for_ever_stop_at_the_limit_and_the_run_fails()
    {
        // Four belts in a ring: ball 1 comes onto it from the side, the dispensed ball joins it one belt
        // behind. Neither ever meets the other nor leaves the ring.
        string[] rows = { "...", "...", "...", ".S." };
        var s = DispensedBoard.Start(rows, new[]
        {
            "dispenserSwitch 1,0", "dispenser 0,2 east",
            "zipper 1,1 east", "zipper 2,1 north", "zipper 2,2 west", "zipper 1,2 south",
        });
        var steps = new Steps();
        double t0 = s.Time;
        Assert.Equal("fail", s.Launch(steps));
        int limit = s.Manager.RunCycleLimit();
        var ring = new HashSet<(int, int)> { (1, 1), (2, 1), (2, 2), (1, 2) };
        Assert.Equal(2, s.Manager.currentBallList.Count);
        foreach (var b in s.Manager.currentBallList)
        {
            var path = SimFixture.Path(b);
            Assert.All(path.Skip(1), c => Assert.Contains(c, ring));
            // About one cell per two cycles, all the way to the limit.
            Assert.InRange(path.Length, limit / 2 - 4, limit / 2 + 2);
            Assert.Empty(steps.Endings(b.ballID));
            Assert.Empty(b.ballActionQueue!.Actions);
        }
        Assert.True(s.Time - t0 < 60, "the run took " + (s.Time - t0) + " s");
    }
}
