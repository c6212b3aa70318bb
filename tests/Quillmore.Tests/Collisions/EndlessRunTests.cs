using Quillmore.Game;
using Quillmore.Tests.Simulation;
using static Quillmore.Tests.Collisions.ExtraBalls;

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
        plunger.PullPlunger();
        s.Host.RunUntil(() => plunger.z <= plunger.pullLimit + 1e-3f, 2f);
        plunger.ReleasePlunger();
        s.Host.RunUntil(() => pm.boardState == BoardState.ball && pm.currentBallList.Count == 1, 1f);
        var ball = Add(s, new Spot(0, 3, Direction.east));
        ball.ballActionQueue!.Actions.Clear();
        ball.AddAction(new Endless(ball, starts));

        Assert.True(s.Host.RunUntil(() => pm.boardState == BoardState.ballComplete, 60f), "the run never ended");
        // Every cycle started the endless step once, and the run stopped at the limit.
        Assert.Equal(limit, starts[0]);
        Assert.Empty(ball.ballActionQueue.Actions);
        s.Wait(1f);
        Assert.True(pm.ballActionQueueRoutine!.IsDone);
        Assert.Single(s.UndoPrompts());

        s.Undo();
        s.Wait(1f);
        Assert.Equal(BoardState.play, pm.boardState);
        Assert.True(ball.IsDestroyed);
    }
}
