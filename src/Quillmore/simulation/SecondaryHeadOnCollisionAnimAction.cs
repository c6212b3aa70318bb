/*
 * Queues one ball's share of a collision as an action: starting it hands straight over to the
 * ball's own animation method.
 */
namespace Quillmore.Game;

/// <summary>The second ball's part of a head-on collision.</summary>
public class SecondaryHeadOnCollisionAnimAction : Action
{
    public Ball m_Ball = null!;
    public Block? m_Block;
    public PinballManager? m_pinballManager;

    public SecondaryHeadOnCollisionAnimAction(Ball ball, Block? block, PinballManager? pinballManager) => Constructor(ball, block, pinballManager);

    public void Constructor(Ball ball, Block? block, PinballManager? pinballManager)
    {
        m_Ball = ball;
        m_Block = block;
        m_pinballManager = pinballManager;
    }

    /// <summary>
    /// Reads only the ball, which must not be null; the block and manager may be.
    /// </summary>
    public override void HandleStart() => m_Ball.SecondaryHeadOnCollisionAnim();
}
