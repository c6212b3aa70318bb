using Quillmore.Assets;

namespace Quillmore.Game;

/// <summary>
/// One ball on the board: where it is, where it heads and how fast, its queue of steps, and the motions
/// it plays when it bounces, collides or falls. The cell routing decides where it goes.
/// </summary>
public class Ball : Behaviour
{
    Block? _currentBlockLogic;

    /// <summary>The cell the ball is in. Every new value is remembered in <see cref="blocksVisited"/>.</summary>
    public Block? currentBlockLogic
    {
        get => _currentBlockLogic;
        set
        {
            if (value != null && !ReferenceEquals(value, _currentBlockLogic)) blocksVisited.Add(value);
            _currentBlockLogic = value;
        }
    }

    /// <summary>Duration of one half-cell move in seconds.</summary>
    public float ballSpeed = 0.05f;
    /// <summary>Length of the launch slide into the start cell, and the wait before routing starts.</summary>
    public float ballLaunchSpeed = 0.1f;
    /// <summary>Reach of the wall-bounce motion from the cell centre.</summary>
    public float ballBounceDistance = 0.25f;
    public Animator? animator;
    public bool isSunk;
    public World? world;
    public Template? ballDisappearLines;
    public AnimCurve m_WallBounceAnimCurve = BallTemplates.WallBounceCurve;
    public AnimCurve m_WallBounceBumperAnimCurve = BallTemplates.WallBounceBumperCurve;
    public AnimCurve m_EnterZipperAnimCurve = BallTemplates.EnterZipperCurve;
    public AnimCurve m_ExitZipperAnimCurve = BallTemplates.ExitZipperCurve;
    public AnimCurve m_BallCollisionAnimCurve = BallTemplates.BallCollisionCurve;
    public AnimCurve m_HeadOnCollisionAnimCurve = BallTemplates.HeadOnCollisionCurve;
    public ActionQueue? ballActionQueue;
    public Direction direction;
    public bool JustCollided;
    public bool isUndo;
    public bool obstacleHit;
    public Ball? collidedBall;
    public bool isSecondaryBounce;
    public Renderer? mr_Ball;
    public Texture? cyanBall;
    public int ballID;
    public PinballManager? pinballManager;
    public float HeadOnCollisionDistance = 0.2f;
    public float squareIncrement = 0.5f;

    /// <summary>Every cell the ball has been in, in order, starting with the one it was launched from.</summary>
    public readonly List<Block> blocksVisited = new();
    /// <summary>The goal cell counted this ball.</summary>
    public bool inGoal;
    /// <summary>How the ball last came to a stop; a lost run reads it to say why (<see cref="RunCause"/>).</summary>
    public BallStop stop;
    /// <summary>The cell that stop concerns: the goal the ball bounced off, the cell without floor it fell into, or the object whose closed side stopped it (none for the board's wall).</summary>
    public Block? stopCell;

    /// <summary>Notes how the ball stopped; the latest stop is the one that counts.</summary>
    public void MarkStop(BallStop how, Block? cell = null)
    {
        stop = how;
        stopCell = cell;
    }

    bool _launched, _portalLaunch;

    /// <summary>Starts the launch into <paramref name="startingBlock"/> heading <paramref name="startingDirection"/>.</summary>
    public virtual void Launch(Block? startingBlock, Direction startingDirection)
    {
        ballActionQueue = new ActionQueue { Actions = new List<Action>() };
        direction = startingDirection;
        pinballManager ??= FindObjectOfType<PinballManager>();
        currentBlockLogic = startingBlock;
        isUndo = false;
        MarkStop(BallStop.none);
        StartRoutine(BeginLaunch());
    }

    /// <summary>Appends a step to the ball's queue, unless the ball is being undone.</summary>
    public void AddAction(Action action)
    {
        if (isUndo || ballActionQueue == null) return;
        ballActionQueue.AddAction(action);
    }

    /// <summary>The launch routine: slide into the start cell and hand the ball to the routing and the runner.</summary>
    public IEnumerator BeginLaunch()
    {
        // A fresh launch: nothing decided yet, and the board is in its ball state.
        _launched = false;
        _portalLaunch = false;
        bool runnerStarted = false;
        var manager = pinballManager;
        if (manager != null) manager.boardState = BoardState.ball;
        // What the start cell holds decides whether the ball slides in, sinks, is thrown back or enters a portal.
        var start = currentBlockLogic;
        var top = BlockBehaviour.TopOf(start);
        if (start != null)
        {
            if (top == null)
            {
                if (start.currentBlockState == BlockState.filled)
                {
                    SlideIn(start);
                    _launched = true;
                }
                else
                {
                    var sink = SinkTrigger(direction);
                    if (sink != null) animator?.SetTrigger(sink);
                    start.blockBehaviour?.IntoTheAbyss(this, true);
                    _launched = true;
                }
            }
            else
            {
                switch (top.interactableType)
                {
                    case InteractableType.pop:
                    case InteractableType.goalToggle:
                    case InteractableType.filler:
                    case InteractableType.flipper:
                    case InteractableType.zipper:
                    case InteractableType.dispenserSwitch:
                        SlideIn(start);
                        _launched = true;
                        break;
                    case InteractableType.bumper:
                        if (start.lockedEntry) break;
                        if (start.blockBehaviour is DiagonalBlockBehaviour diagonal)
                        {
                            if (diagonal.CheckAllowedDirection(direction, start))
                            {
                                SlideIn(start);
                                _launched = true;
                            }
                            else
                            {
                                ThrowBack(start);
                                diagonal.StartRoutine(diagonal.BumpBumper(top.direction, direction, 0.1f));
                                StartRunner();
                                runnerStarted = true;
                            }
                        }
                        break;
                    case InteractableType.portal:
                        SlideIn(start);
                        _portalLaunch = true;
                        break;
                }
            }
        }
        // The slide into the start cell takes the launch time; then the cell's routing takes the ball.
        yield return Wait.Seconds(ballLaunchSpeed);
        if (_launched)
        {
            start!.blockBehaviour?.Enter(this);
            StartRunner();
        }
        else if (_portalLaunch)
        {
            AddAction(new EnterPortalAction(start!, this, manager));
            StartRunner();
        }
        else if (!runnerStarted)
        {
            // A start cell the launch cannot enter (the goal, a stopper, a dispenser, a closed bumper):
            // the runner starts with the empty queue, so the run ends as a failed run instead of
            // leaving the board in the ball state for good.
            StartRunner();
        }
    }

    void StartRunner()
    {
        var manager = pinballManager;
        if (manager == null || ballActionQueue == null) return;
        manager.ballActionQueueRoutine = manager.StartRoutine(manager.ExecuteActionQueue(ballActionQueue));
    }

    void SlideIn(Block start)
    {
        Runtime.Tweens.MoveZ(gameObject, start.gameObject.position.Z, ballLaunchSpeed);
    }

    /// <summary>A launch refused by a bumper: up to board depth 0.45, then back to 0.1.</summary>
    void ThrowBack(Block start)
    {
        var anchor = start.gameObject.parent;
        float BoardZ(float z) => anchor != null ? anchor.TransformPoint(new Vector3(0, 0, z)).Z : z;
        Runtime.Tweens.MoveZ(gameObject, BoardZ(0.45f), ballLaunchSpeed);
        Runtime.Tweens.MoveZ(gameObject, BoardZ(0.1f), 0.15f).SetEase(Ease.easeInQuad).SetDelay(ballLaunchSpeed);
    }

    /// <summary>"Sink_North" .. "Sink_West" for a direction; none for <c>none</c>.</summary>
    public static string? SinkTrigger(Direction d) => d switch
    {
        Direction.north => "Sink_North",
        Direction.east => "Sink_East",
        Direction.south => "Sink_South",
        Direction.west => "Sink_West",
        _ => null,
    };

    // ---- motions ----

    Vector3 CentrePlus(float d)
    {
        var b = currentBlockLogic;
        var pos = gameObject.position;
        var c = b != null ? b.gameObject.position : Vector3.Zero;
        var centre = b != null ? new Vector3(c.X, pos.Y, c.Z) : Vector3.Zero;
        if (b == null && direction == Direction.none) return Vector3.Zero;
        return centre + MoveAction.Offset(direction, d);
    }

    /// <summary>Bounce off a wall (0) or off a bumper or flipper (1).</summary>
    public void PlayWallBounceAnim(int bounce_id)
    {
        if (bounce_id == 0)
            StartRoutine(Cor_WallBounceAnim(CentrePlus(0), CentrePlus(ballBounceDistance), ballSpeed * 4, m_WallBounceAnimCurve));
        else
            StartRoutine(Cor_WallBounceAnim(CentrePlus(ballBounceDistance), CentrePlus(0), ballSpeed * 8, m_WallBounceBumperAnimCurve));
    }

    /// <summary>A side collision; a resting other ball that is not against the edge is nudged on.</summary>
    public void PlayBallCollisionAnim()
    {
        StartRoutine(Cor_WallBounceAnim(CentrePlus(0.5f), CentrePlus(0.65f), ballSpeed * 4, m_WallBounceAnimCurve));
        var other = collidedBall;
        if (other == null || other.IsDestroyed) return;
        bool idle = other.ballActionQueue == null || other.ballActionQueue.Actions.Count == 0;
        if (idle && !CheckStuckAgainstWall())
        {
            var from = other.gameObject.position;
            var to = direction == Direction.none ? Vector3.Zero : from + MoveAction.Offset(direction, 0.25f);
            other.StartRoutine(other.Cor_WallBounceAnim(from, to, ballSpeed * 4, m_EnterZipperAnimCurve));
        }
    }

    public void PlayHeadOnCollisionAnim()
    {
        var top = BlockBehaviour.TopOf(currentBlockLogic);
        float d = ballSpeed * 4;
        if (top == null)
        {
            if (isSecondaryBounce)
                StartRoutine(Cor_WallBounceAnim(CentrePlus(squareIncrement), CentrePlus(0), d, m_BallCollisionAnimCurve));
            else
                StartRoutine(Cor_WallBounceAnim(CentrePlus(0), CentrePlus(HeadOnCollisionDistance), d, m_WallBounceAnimCurve));
        }
        else if (top.interactableType is InteractableType.bumper or InteractableType.flipper)
            StartRoutine(Cor_WallBounceAnim(CentrePlus(0), CentrePlus(HeadOnCollisionDistance), d, m_HeadOnCollisionAnimCurve));
        else
            StartRoutine(Cor_WallBounceAnim(CentrePlus(0), CentrePlus(HeadOnCollisionDistance), d, m_WallBounceAnimCurve));
    }

    public void SecondaryHeadOnCollisionAnim()
    {
        StartRoutine(Cor_WallBounceAnim(CentrePlus(squareIncrement), CentrePlus(HeadOnCollisionDistance), ballSpeed * 4, m_BallCollisionAnimCurve));
    }

    /// <summary>True when the other ball of the collision has no cell beyond it in this ball's direction.</summary>
    public bool CheckStuckAgainstWall()
    {
        var cell = collidedBall?.currentBlockLogic;
        if (cell == null) return true;
        return BlockBehaviour.NeighborOf(cell, direction) == null;
    }

    /// <summary>The curve-driven motion shared by the bounces and collisions; nothing waits for it.</summary>
    public IEnumerator Cor_WallBounceAnim(Vector3 origin, Vector3 target, float duration, AnimCurve animCurve)
    {
        float journey = 0;
        while (journey <= duration)
        {
            journey += Time.deltaTime;
            float t = duration <= 0 ? 1f : Math.Clamp(journey / duration, 0f, 1f);
            float v = animCurve.Evaluate(t);
            gameObject.position = origin + (target - origin) * v;
            yield return null;
        }
    }

    // ---- disappearing ----

    /// <summary>Hit lines at the cell beyond the ball, 0.2 seconds from now.</summary>
    public void BallDisappear(Block b)
    {
        var here = currentBlockLogic;
        if (here == null || b.blockBehaviour == null) return;
        var beyond = b.blockBehaviour.GetNeighborBlock(direction, here);
        if (beyond == null) return;
        StartRoutine(BallHitLines(0.2f, beyond.gameObject.position));
    }

    /// <summary>The short hit-lines effect where a ball disappeared.</summary>
    public IEnumerator BallHitLines(float waitTime, Vector3 pos)
    {
        yield return null;
        yield return Wait.Seconds(waitTime);
        if (ballDisappearLines == null) yield break;
        var lines = ballDisappearLines.Instantiate(Runtime);
        lines.position = new Vector3(pos.X, 1.75f, pos.Z - 0.35f);
        lines.localEulerAngles = new Vector3(72, 0, 0);
        var color = world?.hitLinesColor ?? Color.white;
        foreach (var r in lines.GetRenderersInChildren()) r.material.color = color;
        lines.animator?.SetTrigger("Play");
        Scene.Destroy(lines, 2f);
    }
}
