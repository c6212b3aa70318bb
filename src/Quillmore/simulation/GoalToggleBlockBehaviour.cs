namespace Quillmore.Game;

/// <summary>The routing of a goal toggle cell: the plain rules, and the cell is recorded for the undo until the toggle is hit.</summary>
public class GoalToggleBlockBehaviour : BlockBehaviour
{
    public override void HandleEnter(Ball ball)
    {
        var top = TopOf(block);
        if (top != null && !top.isHit) RecordIfBallRun();
        base.HandleEnter(ball);
    }

    public override void HandleExit(Ball ball) => base.HandleExit(ball);
}
