namespace Quillmore.Game;

/// <summary>Enters a cell: the enter routing runs at the start, then edge to centre.</summary>
public class EnterMoveAction : MoveAction
{
    public EnterMoveAction(Block block, Ball ball, PinballManager? pinballManager) : base(block, ball, pinballManager) { }

    public override void HandleStart()
    {
        var block = m_block!;
        // The ball is in this cell now; the enter half decides how it leaves.
        m_ball.currentBlockLogic = block;
        block.blockBehaviour?.Enter(m_ball);
        // The move runs for the ball's time per half cell.
        m_Started = true;
        m_Timer = 0;
        m_Duration = m_ball.ballSpeed;
        // Where it ends: the cell's centre, or the flipper's contact point; a ball entering an empty cell sinks.
        var centre = Centre(block, m_ball);
        var top = BlockBehaviour.TopOf(block);
        m_ToRoot = centre;
        if (top == null)
        {
            if (block.currentBlockState == BlockState.empty)
            {
                m_ball.animator?.SetTrigger("Sink");
                m_ball.BallDisappear(block);
            }
        }
        else if (top.interactableType == InteractableType.goal)
        {
            bool last = m_pinballManager != null && m_pinballManager.ballCount <= 0;
            m_ball.animator?.SetTrigger(last ? "Goal" : "DropIn");
        }
        else if (top.interactableType == InteractableType.flipper)
        {
            m_ToRoot = centre + FlipperContact.Entering(m_ball.direction, top.direction);
        }
        // It starts from the edge it came in by.
        m_FromRoot = centre - Offset(m_ball.direction, 0.5f);
    }

    public override void UpdateBallPosition(float posRatio) => m_ball.gameObject.position = GetLerpedPosition(0);

    public override Vector3 GetLerpedPosition(float ratio) => base.GetLerpedPosition(ratio);
}
