using Quillmore.Game;
using Quillmore.Game.Harness;

namespace Quillmore.Tests.Collisions;

public static class Balls
{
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
