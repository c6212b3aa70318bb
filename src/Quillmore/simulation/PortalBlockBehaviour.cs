namespace Quillmore.Game;

/// <summary>
/// The routing of a portal cell. A ball entering it is taken in by the portal routine, which moves it to the
/// partner portal's cell and sends it on to the cell beyond, drops it into the hole beyond, or leaves it on
/// the partner when the partner stands at the board's edge.
/// </summary>
public class PortalBlockBehaviour : BlockBehaviour
{
    /// <summary>The portal routine of each ball inside this portal.</summary>
    readonly Dictionary<Ball, Routine> _inside = new();

    PortalInteractable? Portal => block != null && block.interactablesList.Count > 0 ? block.interactablesList[0] as PortalInteractable : null;

    /// <summary>Whether <paramref name="ball"/> is still being carried by this portal's routine.</summary>
    public bool IsCarrying(Ball ball) => _inside.TryGetValue(ball, out var r) && !r.IsDone;

    public override void HandleEnter(Ball ball)
    {
        _inside.Remove(ball);
        var routine = StartRoutine(ExitPortalTimer(ball));
        if (!routine.IsDone) _inside[ball] = routine;
    }

    /// <summary>The portal routine: in, across to the partner, and out.</summary>
    public IEnumerator ExitPortalTimer(Ball ball)
    {
        var here = block;
        var pm = pinballManager;
        if (here == null || pm == null) yield break;
        var portal = Portal;

        // Into the centre of the portal, then down the tube.
        var c = here.gameObject.position;
        Runtime.Tweens.Move(ball.gameObject, new Vector3(c.X, 0.5f, c.Z), 0.1f).SetEase(Ease.easeOutQuad);
        yield return Wait.Seconds(0.025f);
        ball.animator?.SetTrigger("Enter_Portal");
        portal?.OnHit(ball);
        var source = here.audioSource2;
        if (source != null)
        {
            source.clip = pm.GetCurrentWorld().sfxSet.GetClip(InteractableType.portal, Runtime.Random);
            source.Play();
        }
        yield return Wait.Seconds(0.4f);

        // A run being undone stops here.
        if (pm.boardState == BoardState.undo)
        {
            here.isFinished = true;
            yield break;
        }

        var partner = portal?.portalBlockPair;
        if (partner == null)
        {
            // A portal without a partner (only a level built in code can have one): the ball comes back out
            // of the same portal and its run ends here.
            ball.animator?.SetTrigger("Exit_Portal");
            here.isFinished = true;
            yield break;
        }

        var p = partner.gameObject.position;
        ball.gameObject.position = new Vector3(p.X, 0.5f, p.Z);
        (partner.interactablesList.Count > 0 ? partner.interactablesList[0] as PortalInteractable : null)?.OnHit(ball);
        var next = GetNextBlockLogic(ball);

        if (next == null)
        {
            // The partner stands at the board's edge: the ball comes out and stays on it.
            ball.animator?.SetTrigger("Exit_Portal");
            ball.currentBlockLogic = partner;
            here.isFinished = true;
            yield break;
        }

        if (next.currentBlockState == BlockState.filled)
        {
            ball.animator?.SetTrigger("Exit_Portal");
            yield return Wait.Seconds(0.1f);
            if (here.audioSource != null && here.ballRoll != null)
            {
                here.audioSource.clip = here.ballRoll;
                here.audioSource.Play();
            }
            ball.AddAction(new ExitPortalAction(partner, ball, pm));
            Exit(ball);
            here.isFinished = true;
            yield break;
        }

        // A hole beyond the partner: the ball flies out over it and drops.
        ball.isSunk = true;
        ball.animator?.SetTrigger("Exit_Portal_High");
        var tweens = Runtime.Tweens;
        switch (ball.direction)
        {
            case Direction.east: tweens.MoveX(ball.gameObject, p.X + 1, 0.5f).SetDelay(0.1f).SetEase(Ease.easeOutQuad); break;
            case Direction.west: tweens.MoveX(ball.gameObject, p.X - 1, 0.5f).SetDelay(0.1f).SetEase(Ease.easeOutQuad); break;
            case Direction.north: tweens.MoveZ(ball.gameObject, p.Z + 1, 0.5f).SetDelay(0.1f).SetEase(Ease.easeOutQuad); break;
            case Direction.south: tweens.MoveZ(ball.gameObject, p.Z - 1, 0.5f).SetDelay(0.1f).SetEase(Ease.easeOutQuad); break;
        }
        yield return Wait.Seconds(0.1f);
        if (here.audioSource != null && portal?.ballWhoosh != null)
        {
            here.audioSource.clip = portal.ballWhoosh;
            here.audioSource.Play();
        }
        yield return Wait.Seconds(0.3f);
        tweens.MoveY(ball.gameObject, -1.5f, 0.1f);
        partner.blockBehaviour?.IntoTheAbyss(ball, false, next);
        here.isFinished = true;
    }

    /// <summary>The step out of the partner portal into the cell beyond it.</summary>
    public override void HandleExit(Ball ball)
    {
        var next = GetNextBlockLogic(ball);
        if (next == null) return;
        ball.currentBlockLogic = next;
        next.StartRoutine(next.PathLight());
        var first = next.interactablesList.Count > 0 ? next.interactablesList[0] : null;
        if (next.currentBlockState == BlockState.filled && first != null && first.interactableType == InteractableType.bumper)
        {
            if (next.blockBehaviour is DiagonalBlockBehaviour diagonal && diagonal.CheckAllowedDirection(ball.direction, next))
            {
                EnterAction(ball, next);
                return;
            }
            if (next.blockBehaviour is DiagonalBlockBehaviour bumper)
                bumper.StartRoutine(bumper.BumpBumper(first.direction, ball.direction, 0));
            // The ball bounces back where it came out: on the partner's cell, with the partner's sound and the
            // partner portal's reaction.
            var partner = Portal?.portalBlockPair;
            ball.currentBlockLogic = partner;
            (partner?.blockBehaviour ?? this).WallBounce(ball, next);
            return;
        }
        if (next.currentBlockState == BlockState.filled && next.interactablesList.Count > 0 && next.interactablesList[^1] is GoalInteractable)
        {
            // The goal beyond the partner takes the ball only as any goal does: open, and from its open side.
            // Otherwise it bumps and the ball bounces back on the partner, as off a closed bumper.
            if (CheckAllowedGoal(next, ball.direction))
            {
                EndAction(ball, next);
                return;
            }
            StartBumpGoal(next, 0);
            var partner = Portal?.portalBlockPair;
            ball.currentBlockLogic = partner;
            (partner?.blockBehaviour ?? this).WallBounce(ball);
            MarkGoalStop(ball, next);
            return;
        }
        if (first is PortalInteractable)
        {
            // Straight into a further portal: the ball waits for that portal's routine as it did for this one.
            EnterPortal(ball, next);
            return;
        }
        EnterAction(next, ball);
    }

    /// <summary>The enter step into the cell beyond the partner, without the rolling sound.</summary>
    public void EnterAction(Block nextBlockLogic, Ball ball) => ball.AddAction(new EnterMoveAction(nextBlockLogic, ball, pinballManager));
}
