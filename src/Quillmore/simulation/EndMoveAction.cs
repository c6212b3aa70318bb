namespace Quillmore.Game;

/// <summary>Enters the goal cell: one and a half times a half-cell move, dropping in on a quintic ease.</summary>
public class EndMoveAction : EnterMoveAction
{
    public EndMoveAction(Block block, Ball ball, PinballManager? pinballManager) : base(block, ball, pinballManager)
    {
        m_ToRoot = Centre(block, ball);
    }

    public override Vector3 GetLerpedPosition(float ratio)
    {
        m_Duration = m_ball.ballSpeed * 1.5f;
        float t = m_Duration <= 0 ? 1f : m_Timer / m_Duration;
        float flat = Math.Clamp(t, 0f, 1f);
        float drop = Math.Clamp(t * t * t * t * t, 0f, 1f);
        var d = m_ToRoot - m_FromRoot;
        var p = new Vector3(m_FromRoot.X + d.X * flat, m_FromRoot.Y + d.Y * drop, m_FromRoot.Z + d.Z * flat);
        m_Timer += m_ball.Time.deltaTime;
        return p;
    }
}
