/*
 * Sets up a half-cell move from the cell's centre to its edge, lasting the ball's ballSpeed.
 */
namespace Quillmore.Game;

/// <summary>Leaves the partner portal's cell (<see cref="BlockAction.m_block"/>) without any routing.</summary>
public class ExitPortalAction : ExitMoveAction
{
    public ExitPortalAction(Block block, Ball ball, PinballManager? pinballManager) : base(block, ball, pinballManager) { }

    public override void HandleStart()
    {
        m_Started = true;
        m_Timer = 0;
        m_Duration = m_ball.ballSpeed;
        var centre = Centre(m_block!, m_ball);
        m_FromRoot = centre;
        // Nothing here turns the ball, so its direction must already point out of this cell.
        m_ToRoot = centre + Offset(m_ball.direction, 0.5f);
    }
}
