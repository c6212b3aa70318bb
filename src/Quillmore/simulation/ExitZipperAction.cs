namespace Quillmore.Game;

/// <summary>
/// Leaves a zipper cell. After a side entry it lasts one frame and does not move the ball (the enter
/// curve already brought it to the belt's edge); a ball thrown back eases out the way it came.
/// </summary>
public class ExitZipperAction : ExitMoveAction
{
    public bool reverse;

    public ExitZipperAction(Block block, Ball ball, PinballManager? pinballManager, bool reverse = false) : base(block, ball, pinballManager)
    {
        this.reverse = reverse;
    }

    public override void HandleUpdate()
    {
        m_Duration = m_ball.ballSpeed;
        if (!reverse)
        {
            m_Started = false;
            return;
        }
        if (m_Timer >= m_ball.ballSpeed) m_Started = false;
        m_ball.gameObject.position = GetLerpedEasePosition(0);
    }

    /// <summary>The exit-zipper curve at the timer, then the timer advances.</summary>
    public Vector3 GetLerpedEasePosition(float ratio)
    {
        float v = Math.Clamp(m_ball.m_ExitZipperAnimCurve.Evaluate(m_Duration <= 0 ? 1f : m_Timer / m_Duration), 0f, 1f);
        var p = m_FromRoot + (m_ToRoot - m_FromRoot) * v;
        m_Timer += m_ball.Time.deltaTime;
        return p;
    }
}
