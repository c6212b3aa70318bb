using Quillmore.Game;
using Quillmore.Tests.Board;

namespace Quillmore.Tests.LevelFlow;

/// <summary>The balls of a won level leave with its board: none of them stays on the next level's screen.</summary>
public class WonBoardBallsTests
{
    [Fact]
    public void EveryBallOfTheWonRunLeavesWithTheBoardAStrayDispensedOneToo()
    {
        var g = BoardFixture.Start(BoardFixture.Worlds(), 0, 0);
        g.UntilPlay();
        var won = g.builder.g_currentLevel!;
        // A second ball as a dispenser puts it into play: an object of its own, counted among the run's balls,
        // which comes to rest on a cell short of the goal.
        var stray = g.manager.m_Ball!.Instantiate(g.rt);
        var corner = g.builder.blockList.First(b => b != null && b.gridLoc == new Vector2(0, 0))!;
        stray.position = corner.gameObject.position;
        var strayBall = stray.GetComponent<Ball>()!;
        g.manager.currentBallList.Add(strayBall);
        g.manager.LaunchBall();
        Assert.True(g.host.RunUntil(() => g.manager.boardState == BoardState.win, 10f), "the straight run did not win");
        var launched = g.manager.launchedBallsList.ToList();
        Assert.NotEmpty(launched);

        // The next level slides in and settles.
        Assert.True(g.host.RunUntil(() => g.manager.levelNum == 1 && g.manager.boardState == BoardState.play, 10f));
        // While the old board slides out, the balls ride along with it.
        Assert.All(launched.Append(stray), o => Assert.True(o.IsDestroyed || IsUnder(o, won), $"{o.name} was left behind"));
        g.host.Run(3f);
        Assert.True(won.IsDestroyed);
        Assert.True(stray.IsDestroyed);
        Assert.All(launched, o => Assert.True(o.IsDestroyed));
        Assert.DoesNotContain(g.rt.Scene.FindObjectsOfType<Ball>(), b => b.IsAttached && !b.IsDestroyed && b.gameObject.activeInHierarchy);
    }

    static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o.parent; p != null; p = p.parent) if (p == root) return true;
        return false;
    }
}
