namespace Quillmore.Game;

/// <summary>
/// The routing rules of a cell: the plain behaviour every cell carries, and the base of the behaviours
/// that board objects bring to their cell. The ball simulation fills in the routing.
/// </summary>
public class BlockBehaviour : Behaviour
{
    public Block? block;
    public PinballBuilder? pinballBuilder;
    public PinballManager? pinballManager;
    public float wallBumpDelay = 0.1f;
    public float wallBumpOffset = 0.05f;

    protected override void Awake() => Init();

    /// <summary>Finds the builder and the level controller.</summary>
    public virtual void Init()
    {
        pinballBuilder ??= FindObjectOfType<PinballBuilder>();
        pinballManager ??= FindObjectOfType<PinballManager>();
    }

    /// <summary>Runs the enter half only on a cell with a floor.</summary>
    public void Enter(Ball ball)
    {
        if (block != null && block.currentBlockState == BlockState.filled) HandleEnter(ball);
    }

    public virtual void HandleEnter(Ball ball) { }
    public virtual void Exit(Ball ball) => HandleExit(ball);
    public virtual void HandleExit(Ball ball) { }
    public virtual Direction GetReflectedDirection(Direction ballDirection) => Direction.none;
    public virtual void SwitchChangeState() { }
    public virtual void Undo() { }
}
