namespace Quillmore.Game;

/// <summary>One ball on the board. The ball simulation owns its movement; the level flow creates it and hands it the launch.</summary>
public class Ball : Behaviour
{
    public Block? currentBlockLogic;
    public float ballSpeed = 0.05f;
    public float ballLaunchSpeed = 0.1f;
    public float ballBounceDistance = 0.25f;
    public Animator? animator;
    public bool isSunk;
    public World? world;
    public ActionQueue? ballActionQueue;
    public Direction direction;
    public bool isUndo;
    public int ballID;
    public PinballManager? pinballManager;

    /// <summary>Starts the launch into the start cell heading <paramref name="dir"/>.</summary>
    public virtual void Launch(Block? startBlock, Direction dir)
    {
        currentBlockLogic = startBlock;
        direction = dir;
    }
}
