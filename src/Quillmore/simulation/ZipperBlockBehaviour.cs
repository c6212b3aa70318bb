namespace Quillmore.Game;

/// <summary>
/// The routing of a zipper cell. A ball moving along the belt rolls through; one meeting it from the side is
/// swung out along the belt; one coming against it is thrown back the way it came.
/// </summary>
public class ZipperBlockBehaviour : BlockBehaviour
{
    Direction ZipperDirection => block != null && block.interactablesList.Count > 0 ? block.interactablesList[0].direction : Direction.none;

    public override void HandleEnter(Ball ball)
    {
        PathLight();
        var here = block;
        if (here == null) return;
        var zipper = ZipperDirection;
        if (zipper == ball.direction)
        {
            ball.AddAction(new ExitMoveAction(here, ball, pinballManager));
            return;
        }
        bool against = zipper != Direction.none && ball.direction == Directions.Opposite(zipper);
        ball.AddAction(new ExitZipperAction(here, ball, pinballManager, reverse: against));
    }

    public override void HandleExit(Ball ball)
    {
        ball.direction = TopOf(block)?.direction ?? ball.direction;
        base.HandleExit(ball);
    }
}
