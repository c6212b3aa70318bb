namespace Quillmore.Game;

/// <summary>The routing of a dispenser switch cell: the plain rules, and the cell is recorded for the undo until the switch is hit.</summary>
public class DispenserSwitchBlockBehaviour : BlockBehaviour
{
    public override void HandleEnter(Ball ball)
    {
        var top = TopOf(block);
        if (top != null && !top.isHit) RecordIfBallRun();
        base.HandleEnter(ball);
    }

    public override void HandleExit(Ball ball) => base.HandleExit(ball);
}
