namespace Quillmore.Game;

/// <summary>
/// Carries the ball across one half of a cell over <see cref="Action.m_Duration"/>: from the centre to
/// the edge when leaving, from the edge to the centre when entering. The ball is placed at the point
/// reached before the timer passes the duration, so it never shows the end point; the next half starts
/// from its own start point.
/// </summary>
public abstract class MoveAction : BlockAction
{
    public Ball m_ball = null!;
    public Vector3 m_FromRoot;
    public Vector3 m_ToRoot;
    public PinballManager? m_pinballManager;

    protected MoveAction(Block block, Ball ball, PinballManager? pinballManager) => Constructor(block, ball, pinballManager);

    public void Constructor(Block block, Ball ball, PinballManager? pinballManager)
    {
        m_block = block;
        m_ball = ball;
        m_pinballManager = pinballManager;
    }

    /// <summary>Leaving: run the cell's exit routing, then move from the centre (or the flipper's contact point) to the edge.</summary>
    public override void HandleStart()
    {
        var block = m_block!;
        block.blockBehaviour?.Exit(m_ball);
        m_Started = true;
        m_Timer = 0;
        m_Duration = m_ball.ballSpeed;
        var centre = Centre(block, m_ball);
        var top = BlockBehaviour.TopOf(block);
        m_FromRoot = top != null && top.interactableType == InteractableType.flipper
            ? centre + FlipperContact.Leaving(m_ball.direction, top.direction)
            : centre;
        m_ToRoot = centre + Offset(m_ball.direction, 0.5f);
    }

    public override void HandleUpdate()
    {
        UpdateBallPosition(0);
        if (m_Timer >= m_Duration) m_Started = false;
    }

    public override void HandleFinished()
    {
        if (m_block != null) m_block.isFinished = false;
    }

    /// <summary>Places the ball on the lerped point of the motion.</summary>
    public virtual void UpdateBallPosition(float posRatio) => m_ball.gameObject.position = GetLerpedPosition(0);

    /// <summary>The point at the action's own timer, then the timer advances by the frame's delta.</summary>
    public virtual Vector3 GetLerpedPosition(float ratio)
    {
        float t = m_Duration <= 0 ? 1f : Math.Clamp(m_Timer / m_Duration, 0f, 1f);
        var p = m_FromRoot + (m_ToRoot - m_FromRoot) * t;
        m_Timer += m_ball.Time.deltaTime;
        return p;
    }

    /// <summary>The centre of a cell at the ball's own height.</summary>
    public static Vector3 Centre(Block block, Ball ball)
    {
        var c = block.gameObject.position;
        return new Vector3(c.X, ball.gameObject.position.Y, c.Z);
    }

    /// <summary>An offset of <paramref name="d"/> units along a direction (none gives no offset).</summary>
    public static Vector3 Offset(Direction dir, float d) => dir switch
    {
        Direction.north => new Vector3(0, 0, d),
        Direction.east => new Vector3(d, 0, 0),
        Direction.south => new Vector3(0, 0, -d),
        Direction.west => new Vector3(-d, 0, 0),
        _ => Vector3.Zero,
    };
}


/// <summary>The off-centre points where a ball meets and leaves a flipper, as (east, north) offsets.</summary>
public static class FlipperContact
{
    /// <summary>End point of the enter move, by the ball's direction before the turn.</summary>
    public static Vector3 Entering(Direction ball, Direction flipper)
    {
        bool ns = flipper == Direction.north || flipper == Direction.south;
        (float e, float n) = ball switch
        {
            Direction.north => ns ? (-0.25f, -0.25f) : (0.25f, -0.25f),
            Direction.east => ns ? (-0.25f, -0.25f) : (-0.25f, 0.25f),
            Direction.south => ns ? (0.25f, 0.25f) : (-0.25f, 0.25f),
            Direction.west => ns ? (0.25f, 0.25f) : (0.25f, -0.25f),
            _ => (0f, 0f),
        };
        return new Vector3(e, 0, n);
    }

    /// <summary>Start point of the exit move, by the ball's direction after the turn.</summary>
    public static Vector3 Leaving(Direction ball, Direction flipper)
    {
        bool ns = flipper == Direction.north || flipper == Direction.south;
        (float e, float n) = ball switch
        {
            Direction.north => ns ? (0.25f, 0.25f) : (-0.25f, 0.25f),
            Direction.east => ns ? (0.25f, 0.25f) : (0.25f, -0.25f),
            Direction.south => ns ? (-0.25f, -0.25f) : (0.25f, -0.25f),
            Direction.west => ns ? (-0.25f, -0.25f) : (-0.25f, 0.25f),
            _ => (0f, 0f),
        };
        return new Vector3(e, 0, n);
    }
}
