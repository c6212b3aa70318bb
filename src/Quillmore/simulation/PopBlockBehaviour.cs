namespace Quillmore.Game;

/// <summary>The routing of a pop bumper cell: the ball is kicked out in the pop bumper's direction, whatever its own.</summary>
public class PopBlockBehaviour : BlockBehaviour
{
    Direction PopDirection => TopOf(block)?.direction ?? Direction.none;

    public override void HandleEnter(Ball ball)
    {
        PathLight();
        var here = block;
        if (here == null) return;
        var dir = PopDirection;
        ObstacleCheck(GetNeighborBlock(dir, here), ball, dir);
    }

    public override void HandleExit(Ball ball)
    {
        ball.direction = PopDirection;
        base.HandleExit(ball);
    }

    /// <summary>The bumper turn table with the pop bumper's direction (used by the two-ball look-ahead).</summary>
    public override Direction GetReflectedDirection(Direction ballDirection) => DiagonalBlockBehaviour.Reflect(PopDirection, ballDirection);
}
