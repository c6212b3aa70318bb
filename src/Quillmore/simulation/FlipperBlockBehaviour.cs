namespace Quillmore.Game;

/// <summary>
/// The routing of a flipper cell. A flipper turns a ball from every side and never blocks: an east or
/// west flipper swaps north with east and south with west, a north or south flipper swaps north with west
/// and east with south.
/// </summary>
public class FlipperBlockBehaviour : BlockBehaviour
{
    public override void HandleEnter(Ball ball)
    {
        PathLight();
        var here = block;
        if (here == null) return;
        var outDir = GetReflectedDirection(ball.direction);
        var next = GetNeighborBlock(outDir, here);
        ball.ballSpeed = 0.05f;
        // The checks run for what they do to the other balls and the objects; the flipper never stops the ball.
        CheckOtherBalls(ball, next, false);
        ObstacleCheck(next, ball, outDir);
    }

    public override void HandleExit(Ball ball)
    {
        ball.direction = GetReflectedDirection(ball.direction);
        base.HandleExit(ball);
    }

    public override Direction GetReflectedDirection(Direction ballDirection) => Reflect(TopOf(block)?.direction ?? Direction.none, ballDirection);

    /// <summary>The flipper turn table; a direction outside north..west gives the flipper's own direction.</summary>
    public static Direction Reflect(Direction flipper, Direction ball)
    {
        int b = (int)ball;
        if (b < 0 || b > 3) return flipper;
        switch (flipper)
        {
            case Direction.east:
            case Direction.west:
                return ball switch
                {
                    Direction.north => Direction.east,
                    Direction.east => Direction.north,
                    Direction.south => Direction.west,
                    _ => Direction.south,
                };
            case Direction.north:
            case Direction.south:
                return (Direction)(3 - b);
            default:
                return flipper;
        }
    }
}
