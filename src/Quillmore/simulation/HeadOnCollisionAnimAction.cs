/*
 * Hits the cell's interactable and then starts the ball's collision animation, both at once in
 * HandleStart, using the ball and cell stored at construction.
 */
namespace Quillmore.Game;

/// <summary>A head-on collision between two balls.</summary>
public class HeadOnCollisionAnimAction : Action
{
    public Ball m_Ball = null!;
    public Block? m_Block;
    public PinballManager? m_pinballManager;

    public HeadOnCollisionAnimAction(Ball ball, Block? block, PinballManager? pinballManager) => Constructor(ball, block, pinballManager);

    public void Constructor(Ball ball, Block? block, PinballManager? pinballManager)
    {
        m_Ball = ball;
        m_Block = block;
        m_pinballManager = pinballManager;
    }

    public override void HandleStart()
    {
        // The cell may be null here and is passed on unchecked; the ball must be set.
        InteractableCollisionHit(m_Block, m_Ball);
        m_Ball.PlayHeadOnCollisionAnim();
    }
}
