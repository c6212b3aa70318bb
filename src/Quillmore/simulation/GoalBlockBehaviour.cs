namespace Quillmore.Game;

/// <summary>The routing of the goal cell: it counts the balls that drop in and wins on the last one. A ball is never routed out of it.</summary>
public class GoalBlockBehaviour : BlockBehaviour
{
    public override void HandleEnter(Ball ball)
    {
        var pm = pinballManager;
        var here = block;
        if (pm == null || here == null || pm.boardState != BoardState.ball) return;
        pm.ballCount--;
        ball.inGoal = true;
        var goal = here.interactablesList.Count > 0 ? here.interactablesList[0] : null;
        goal?.OnHit(ball);
        if (pm.ballCount <= 0)
        {
            if (goal is GoalInteractable g && g.audioSourceSFX != null && g.goal != null)
            {
                g.audioSourceSFX.clip = g.goal;
                g.audioSourceSFX.Play();
            }
            pm.boardState = BoardState.win;
            pm.StartRoutine(pm.CompleteLevel());
        }
        var level = pinballBuilder?.g_currentLevel;
        if (level != null) ball.gameObject.SetParent(level, keepWorld: true);
    }

    /// <summary>The closed goal's reaction to a ball that bounced off it.</summary>
    public IEnumerator BumpGoal(float delay)
    {
        if (delay > 0) yield return Wait.Seconds(delay);
        TopOf(block)?.animator?.SetTrigger("Bump");
    }

    public override void Undo() { }
}
