namespace Quillmore.Game;

/// <summary>
/// Enters a zipper cell across or against its belt. From the side the ball swings through the centre
/// and out at the belt's edge in one half-cell time; against the belt it eases to the centre.
/// </summary>
public class EnterZipperAction : EnterMoveAction
{
    public EnterZipperAction(Block block, Ball ball, PinballManager? pinballManager) : base(block, ball, pinballManager) { }

    Direction ZipperDirection
    {
        get
        {
            var list = m_block!.interactablesList;
            return list.Count > 0 ? list[0].direction : Direction.none;
        }
    }

    bool Along => ZipperDirection == m_ball.direction;
    bool Against => ZipperDirection != Direction.none && Directions.Opposite(ZipperDirection) == m_ball.direction;

    public override void HandleStart()
    {
        base.HandleStart();
        if (Along) return;
        m_Duration = m_ball.ballSpeed;
        if (!Against) m_ToRoot = Centre(m_block!, m_ball) + Offset(ZipperDirection, 0.5f);
    }

    public override void HandleUpdate()
    {
        if (m_block != null && m_block.isFinished) m_Started = false;
        UpdateBallPosition(0);
        if (m_Timer >= m_Duration) m_Started = false;
    }

    public override void UpdateBallPosition(float posRatio)
    {
        if (Along)
        {
            m_ball.gameObject.position = GetLerpedPosition(0);
        }
        else if (Against)
        {
            m_ball.gameObject.position = GetLerpedEasePosition(0);
            m_Timer += m_ball.Time.deltaTime;
        }
        else
        {
            float t = m_Duration <= 0 ? 1f : m_Timer / m_Duration;
            m_ball.gameObject.position = GetLerpedCurvePosition(t, m_FromRoot, Centre(m_block!, m_ball), m_ToRoot);
            m_Timer += m_ball.Time.deltaTime;
        }
    }

    /// <summary>The enter-zipper curve at the timer; does not advance it.</summary>
    public Vector3 GetLerpedEasePosition(float ratio)
    {
        float v = Math.Clamp(m_ball.m_EnterZipperAnimCurve.Evaluate(m_Duration <= 0 ? 1f : m_Timer / m_Duration), 0f, 1f);
        return m_FromRoot + (m_ToRoot - m_FromRoot) * v;
    }

    /// <summary>The quadratic Bezier point through p0, p1, p2.</summary>
    public static Vector3 GetLerpedCurvePosition(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float u = 1 - t;
        return u * u * p0 + 2 * u * t * p1 + t * t * p2;
    }
}
