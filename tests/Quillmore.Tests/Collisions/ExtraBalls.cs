using Quillmore.Game;
using Quillmore.Game.Harness;

namespace Quillmore.Tests.Collisions;

/// <summary>
/// Further balls for a run, put on the board the way a ball dispenser puts one: the next ball id, the
/// world, the level controller's ball list, a fresh queue, a cell and a direction. Each extra ball
/// leaves its cell in the first cycle of the run, in step with the launched ball.
/// </summary>
public static class ExtraBalls
{
    public readonly record struct Spot(int x, int y, Direction direction);

    /// <summary>
    /// Pulls and releases the plunger, adds <paramref name="extra"/> while the launched ball slides into
    /// the start cell, and runs until the run has ended.
    /// </summary>
    public static string LaunchWith(this PlaySession s, params Spot[] extra) => LaunchWith(s, null, extra);

    /// <summary>As <see cref="LaunchWith(PlaySession, Spot[])"/>, writing every ball's steps into <paramref name="steps"/>.</summary>
    public static string LaunchWith(this PlaySession s, Steps? steps, params Spot[] extra)
    {
        var pm = s.Manager;
        var plunger = pm.plunger!;
        var before = pm.ballActionQueueRoutine;
        plunger.PullPlunger();
        s.Host.RunUntil(() => plunger.z <= plunger.pullLimit + 1e-3f, 2f);
        plunger.ReleasePlunger();
        Assert.True(s.Host.RunUntil(() => pm.boardState == BoardState.ball && pm.currentBallList.Count == 1, 1f), "the plunger did not launch");
        // Still sliding in: the runner has not started yet.
        Assert.Same(before, pm.ballActionQueueRoutine);
        foreach (var spot in extra) Add(s, spot);
        bool ended = s.Host.RunUntil(() =>
        {
            steps?.Sample(pm);
            var r = pm.ballActionQueueRoutine;
            return r != null && !ReferenceEquals(r, before) && r.IsDone;
        }, PlaySession.RunLimit);
        return !ended ? "timeout" : pm.boardState == BoardState.win ? "win" : pm.boardState == BoardState.ballComplete ? "fail" : pm.boardState.ToString();
    }

    /// <summary>One further ball in cell (x, y), heading <see cref="Spot.direction"/>, about to leave its cell.</summary>
    public static Ball Add(PlaySession s, Spot spot) => Add(s.Runtime, s.Manager, s.CellAt(spot.x, spot.y), spot);

    /// <summary>As <see cref="Add(PlaySession, Spot)"/>, on any game screen (a window's too).</summary>
    public static Ball Add(GameRuntime rt, PinballManager pm, Block? cell, Spot spot)
    {
        if (cell == null) throw new ArgumentException($"no cell at ({spot.x}, {spot.y})");
        pm.currentBallCount++;
        var o = pm.m_Ball!.Instantiate(rt);
        var p = cell.gameObject.position;
        o.position = new Vector3(p.X, p.Y + pm.halfBlockWidth, p.Z);
        var ball = o.GetComponent<Ball>()!;
        ball.ballID = pm.currentBallCount;
        ball.world = pm.GetCurrentWorld();
        ball.pinballManager = pm;
        pm.currentBallList.Add(ball);
        ball.ballActionQueue = new ActionQueue { Actions = new List<Quillmore.Game.Action>() };
        ball.isUndo = false;
        ball.currentBlockLogic = cell;
        ball.direction = spot.direction;
        ball.AddAction(new ExitMoveAction(cell, ball, pm));
        return ball;
    }

    public static Ball BallNo(this PlaySession s, int id) => s.Manager.currentBallList.Single(b => b.ballID == id);
}

/// <summary>
/// The steps each ball ran, by ball id, sampled after every frame (a step heads its queue for at least
/// the frame it started in): "exit", "enter", "goal", "bounce", "side", "headOn", "secondary".
/// </summary>
public sealed class Steps
{
    readonly Dictionary<int, List<string>> _byBall = new();
    readonly Dictionary<int, Quillmore.Game.Action> _last = new();

    public List<string> Of(int ballId) => _byBall.TryGetValue(ballId, out var l) ? l : new List<string>();

    /// <summary>The collision and bounce steps only: how each ball's run ended.</summary>
    public List<string> Endings(int ballId) => Of(ballId).Where(k => k is "bounce" or "side" or "headOn" or "secondary").ToList();

    public void Sample(PinballManager pm)
    {
        foreach (var b in pm.currentBallList)
        {
            var q = b.ballActionQueue;
            if (q == null || q.Actions.Count == 0) continue;
            var head = q.Actions[0];
            if (_last.TryGetValue(b.ballID, out var seen) && ReferenceEquals(seen, head)) continue;
            _last[b.ballID] = head;
            if (!_byBall.TryGetValue(b.ballID, out var list)) _byBall[b.ballID] = list = new List<string>();
            list.Add(Kind(head));
        }
    }

    static string Kind(Quillmore.Game.Action a) => a switch
    {
        EndMoveAction => "goal",
        EnterMoveAction => "enter",
        ExitMoveAction => "exit",
        BallWallbounceAnimAction => "bounce",
        BallCollisionAnimAction => "side",
        HeadOnCollisionAnimAction => "headOn",
        SecondaryHeadOnCollisionAnimAction => "secondary",
        _ => a.GetType().Name,
    };
}
