/*
 * Plays the end of a ball's move when routing finds the way ahead closed. WallBounce in
 * BlockBehaviour appends this step with the cell the ball stands in, so the object poked is the
 * one under the ball. The object beyond is bumped by the routing itself. HandleStart picks the
 * reaction from the cell's top object, and WeakFlipperTrigger names the flipper's animation.
 */
namespace Quillmore.Game;

/// <summary>The ball's bounce off a wall or an object, and the poke it gives the object it bounces on.</summary>
public class BallWallbounceAnimAction : Action
{
    public Ball m_Ball = null!;
    public Block? m_Block;
    public PinballManager? m_pinballManager;

    public BallWallbounceAnimAction(Ball ball, Block? block, PinballManager? pinballManager) => Constructor(ball, block, pinballManager);

    public void Constructor(Ball ball, Block? block, PinballManager? pinballManager)
    {
        m_Ball = ball;
        m_Block = block;
        m_pinballManager = pinballManager;
    }

    public override void HandleStart()
    {
        var top = BlockBehaviour.TopOf(m_Block);
        // TopOf gives null for a missing cell as well as an empty one, so both get the plain
        // bounce.
        if (top == null)
        {
            m_Ball.PlayWallBounceAnim(0);
            return;
        }
        switch (top.interactableType)
        {
            case InteractableType.flipper:
                m_Ball.PlayWallBounceAnim(1);
                // Recorded even when the poke below is skipped, so the run's undo covers this
                // flipper either way.
                if (m_Block != null) m_pinballManager?.currentUndo?.blocksList.Add(m_Block);
                // FlipperRule may have set bumpWeak already, with its own delayed bump, when the
                // way out was blocked; the flag keeps the flipper from being poked twice.
                if (top is FlipperInteractable flipper && !flipper.bumpWeak)
                {
                    flipper.bumpWeak = true;
                    var trigger = WeakFlipperTrigger(flipper.direction, m_Ball.direction);
                    if (trigger != null) flipper.animator?.SetTrigger(trigger);
                }
                break;
            case InteractableType.pop:
                if (top is PopInteractable pop)
                {
                    pop.StartRoutine(pop.BumpBlink());
                    // ObstacleCheck sets obstacleHit when a dispenser lies beyond; the ball then
                    // takes the pop bumper's direction before its bounce plays.
                    if (m_Ball.obstacleHit) m_Ball.direction = pop.direction;
                }
                m_Ball.PlayWallBounceAnim(0);
                break;
            case InteractableType.bumper:
                m_Ball.PlayWallBounceAnim(1);
                top.animator?.SetTrigger("Bump_Weak");
                break;
            default:
                m_Ball.PlayWallBounceAnim(0);
                top.OnHit(m_Ball);
                break;
        }
    }

    /// <summary>"Bump_Weak_Left" or "Bump_Weak_Right" for a bounce inside a flipper cell; none for other directions.</summary>
    public static string? WeakFlipperTrigger(Direction flipper, Direction ball)
    {
        // Left means the ball heads the flipper's way or a quarter turn clockwise from it, right
        // the other two: for a west flipper, north gives left and east gives right.
        switch (flipper)
        {
            case Direction.north:
                return ball is Direction.north or Direction.east ? "Bump_Weak_Left" : ball is Direction.south or Direction.west ? "Bump_Weak_Right" : null;
            case Direction.east:
                return ball is Direction.east or Direction.south ? "Bump_Weak_Left" : ball is Direction.north or Direction.west ? "Bump_Weak_Right" : null;
            case Direction.south:
                return ball is Direction.south or Direction.west ? "Bump_Weak_Left" : ball is Direction.north or Direction.east ? "Bump_Weak_Right" : null;
            case Direction.west:
                return ball is Direction.north or Direction.west ? "Bump_Weak_Left" : ball is Direction.east or Direction.south ? "Bump_Weak_Right" : null;
            default:
                return null;
        }
    }
}
