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

    /// <summary>
    /// Ends when the portal routine says so. It also ends when no routine carries the ball any more (a portal
    /// cell without a floor, a portal that was taken away): waiting then would hold the run, and an undo of it,
    /// for ever.
    /// </summary>
    public override void HandleUpdate()
    {
        var cell = m_block;
        if (cell == null || cell.isFinished) { m_Started = false; return; }
        if (cell.blockBehaviour is not PortalBlockBehaviour portal || !portal.IsCarrying(m_ball)) m_Started = false;
    }

    public override void HandleFinished()
    {
        if (m_block != null) m_block.isFinished = false;
    }
}
