namespace Quillmore.Game;

/// <summary>
/// The routing of a bumper cell. A bumper is open on two sides and turns the ball like a mirror: a north
/// or south bumper swaps north with west and east with south, an east or west bumper swaps north with east
/// and south with west. It is closed to a ball travelling in the bumper's own direction or the next
/// direction clockwise.
/// </summary>
public class DiagonalBlockBehaviour : BlockBehaviour
{
    public override void HandleEnter(Ball ball)
    {
        PathLight();
        var here = block;
        if (here == null || !CheckAllowedDirection(ball.direction, here)) return;
        var outDir = GetReflectedDirection(ball.direction);
        ObstacleCheck(GetNeighborBlock(outDir, here), ball, outDir);
    }

    public override void HandleExit(Ball ball)
    {
        var here = block;
        if (here != null && CheckAllowedDirection(ball.direction, here))
            ball.direction = GetReflectedDirection(ball.direction);
        RecordIfBallRun();
        base.HandleExit(ball);
        RotateInteractable();
    }

    /// <summary>The ball's direction after the turn; a closed side gives the bumper's own direction.</summary>
    public override Direction GetReflectedDirection(Direction ballDirection) => Reflect(TopOf(block)?.direction ?? Direction.none, ballDirection);

    public override void Undo() { }

    /// <summary>Whether a ball moving <paramref name="ballDirection"/> may pass the bumper on top of <paramref name="b"/>.</summary>
    public bool CheckAllowedDirection(Direction ballDirection, Block b) => IsOpen(TopOf(b)?.direction ?? Direction.none, ballDirection);

    /// <summary>The open sides of a bumper facing <paramref name="bumper"/>.</summary>
    public static bool IsOpen(Direction bumper, Direction ball) => bumper switch
    {
        Direction.north => ball is Direction.south or Direction.west,
        Direction.east => ball is Direction.north or Direction.west,
        Direction.south => ball is Direction.north or Direction.east,
        Direction.west => ball is Direction.east or Direction.south,
        _ => false,
    };

    /// <summary>The bumper turn table; a closed side gives the bumper's own direction.</summary>
    public static Direction Reflect(Direction bumper, Direction ball)
    {
        switch (bumper)
        {
            case Direction.north:
                if (ball == Direction.south) return Direction.east;
                if (ball == Direction.west) return Direction.north;
                break;
            case Direction.east:
                if (ball == Direction.north) return Direction.east;
                if (ball == Direction.west) return Direction.south;
                break;
            case Direction.south:
                if (ball == Direction.north) return Direction.west;
                if (ball == Direction.east) return Direction.south;
                break;
            case Direction.west:
                if (ball == Direction.east) return Direction.north;
                if (ball == Direction.south) return Direction.west;
                break;
        }
        return bumper;
    }

    /// <summary>The bumper's "blocked" reaction to a ball refused on one of its two closed sides.</summary>
    public IEnumerator BumpBumper(Direction bumperDirection, Direction ballDirection, float delay)
    {
        if (delay > 0) yield return Wait.Seconds(delay);
        var top = TopOf(block);
        if (top == null) yield break;
        if (ballDirection == bumperDirection) top.animator?.SetTrigger("Bump_Bottom");
        else if (bumperDirection != Direction.none && ballDirection == Directions.Clockwise(bumperDirection)) top.animator?.SetTrigger("Bump_Left");
    }

    /// <summary>A rotating bumper turns a quarter after each pass, in its own sense.</summary>
    public void RotateInteractable()
    {
        var top = TopOf(block);
        if (top == null || !top.isRotator) return;
        Record();
        var bumper = top as BumperInteractable;
        if (bumper != null && !bumper.hasRotated)
        {
            bumper.hasRotated = true;
            bumper.startingDirection = bumper.direction;
        }
        float degrees;
        if (top.isClockwise)
        {
            top.direction = Directions.Clockwise(top.direction);
            degrees = 90f;
        }
        else
        {
            top.direction = Directions.CounterClockwise(top.direction);
            degrees = -90f;
        }
        // The turn moves the part that shows the facing; at its end the bumper settles on the new facing
        // (which also switches its shadow).
        var model = bumper?.Model ?? top.g_interactable ?? top.gameObject;
        var turn = Runtime.Tweens.RotateAround(model, Vector3.UnitY, degrees, 0.2f).SetDelay(0.1f);
        if (bumper != null) turn.OnComplete(() => bumper.SetInteractableRotation(bumper.direction));
    }
}
