using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Collisions;

/// <summary>The board the bench times with two balls really keeps two balls rolling to the end of the run.</summary>
public class BenchBoardTests
{
    [Fact]
    public void The_two_ball_bench_board_dispenses_early_and_both_balls_roll_into_the_goal()
    {
        var file = System.IO.Path.Combine(ContentPaths.DefaultContentDir(), "bench", "two-balls.json");
        var s = PlaySession.Start(SimFixture.Worlds, 0, 0, ContentLoader.LoadLevelFile(file));
        var run = s.Launch();
        Assert.Equal("win", run.result);
        var balls = s.Manager.currentBallList;
        Assert.Equal(2, balls.Count);
        Assert.All(balls, b => Assert.True(b.inGoal));
        // The second ball comes out on the ball's second step and travels at least as far as the first.
        Assert.Equal((2, 1), SimFixture.Path(balls[0])[1]);
        Assert.True(SimFixture.Path(balls[1]).Length >= SimFixture.Path(balls[0]).Length);
    }
}
