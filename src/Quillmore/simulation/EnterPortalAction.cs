namespace Quillmore.Game;

/// <summary>
/// Enters a portal cell and waits until the portal routine has sent the ball on. It sets no points and
/// does not move the ball: the portal routine does.
/// </summary>
public class EnterPortalAction : EnterMoveAction
{
    public EnterPortalAction(Block block, Ball ball, PinballManager? pinballManager) : base(block, ball, pinballManager) { }

    public override void HandleStart()
    {
        m_Started = true;
        m_block!.blockBehaviour?.Enter(m_ball);
    }

    public override void HandleUpdate()
    {
        if (m_block != null && m_block.isFinished) m_Started = false;
    }

    public override void HandleFinished()
    {
        if (m_block != null) m_block.isFinished = false;
    }
}
