namespace Quillmore.Game;

/// <summary>
/// The routing rules of a cell. Routing works one step ahead in two halves: when a ball has just entered
/// a cell, <see cref="HandleEnter"/> looks at the neighbour in the ball's direction and appends an exit
/// step or a bounce; when the exit step starts, <see cref="HandleExit"/> decides how the ball goes into
/// the neighbour (an enter step, the goal, a portal, a zipper, a sink into a hole, or a bounce).
/// Board objects bring subclasses that replace these rules while they are the top object of a cell.
/// </summary>
public partial class BlockBehaviour : Behaviour
{
    public Block? block;
    public PinballBuilder? pinballBuilder;
    public PinballManager? pinballManager;
    public float wallBumpDelay = 0.1f;
    public float wallBumpOffset = 0.05f;

    // Scratch fields of the two-ball look-ahead.
    public Block? currentBallCurrentBlock, currentBallNextBlock, currentBallFutureBlock;
    public Block? otherBallCurrentBlock, otherBallNextBlock, otherBallFutureBlock;
    public Direction currentBallNextDirection, currentBallFutureDirection, otherBallNextDirection, otherBallFutureDirection;
    public Interactable? currentBallCurrentBlockInteractable, currentBallNextBlockInteractable, currentBallFutureBlockInteractable;
    public Interactable? otherBallCurrentBlockInteractable, otherBallNextBlockInteractable, otherBallFutureBlockInteractable;

    protected override void Awake() => Init();

    /// <summary>Finds the builder and the level controller.</summary>
    public virtual void Init()
    {
        pinballBuilder ??= FindObjectOfType<PinballBuilder>();
        pinballManager ??= FindObjectOfType<PinballManager>();
    }

    // ---- entry points ----

    /// <summary>Runs the enter half, only on a cell with a floor.</summary>
    public void Enter(Ball ball)
    {
        if (block != null && block.currentBlockState == BlockState.filled) HandleEnter(ball);
    }

    /// <summary>The enter half of the plain cell.</summary>
    public virtual void HandleEnter(Ball ball)
    {
        var here = block;
        if (here == null) return;
        // Light the path, then look at the neighbour the ball heads for.
        PathLight();
        var next = GetNeighborBlock(ball.direction, here);
        // Another ball in the way decides first.
        var result = CheckOtherBalls(ball, next, false);
        // A collision or the board edge stops the ball here.
        if (result == CollideType.adjacent) { BallCollisionBounce(ball); return; }
        if (result == CollideType.headOn) { HeadOnBallCollisionBounce(ball); return; }
        if (result != CollideType.none || next == null) { WallBounce(ball); return; }
        // Otherwise the object in the next cell decides.
        var top = TopOf(next);
        if (top == null) { ExitAction(ball); return; }
        switch (top.interactableType)
        {
            case InteractableType.bumper:
                if (next.lockedEntry) { WallBounce(ball, next); return; }
                if (next.blockBehaviour is DiagonalBlockBehaviour diagonal && diagonal.CheckAllowedDirection(ball.direction, next))
                {
                    ExitAction(ball);
                    return;
                }
                StartBumpBumper(next, top.direction, ball.direction, CalculateDelay(ball.ballSpeed));
                WallBounce(ball, next);
                return;
            case InteractableType.pop:
            case InteractableType.goalToggle:
            case InteractableType.portal:
            case InteractableType.dispenserSwitch:
                if (next.lockedEntry) WallBounce(ball, next);
                else ExitAction(ball);
                return;
            case InteractableType.goal:
                if (CheckAllowedGoal(next, ball.direction)) { ExitAction(ball); return; }
                StartBumpGoal(next, CalculateDelay(ball.ballSpeed));
                WallBounce(ball);
                MarkGoalStop(ball, next);
                return;
            case InteractableType.filler:
            case InteractableType.flipper:
            case InteractableType.zipper:
                ExitAction(ball);
                return;
            default:
                WallBounce(ball, next);
                return;
        }
    }

    /// <summary>Leaving the cell; the plain version runs the exit half.</summary>
    public virtual void Exit(Ball ball) => HandleExit(ball);

    /// <summary>The exit half of the plain cell.</summary>
    public virtual void HandleExit(Ball ball)
    {
        var here = block;
        if (here == null) return;
        // The cell the ball moves into (beyond the partner for a portal).
        var next = GetNextBlockLogic(ball);
        // Another ball in the way decides first.
        var result = CheckOtherBalls(ball, next, true);
        // The object being left is hit now, except those that react after the routing.
        var own = TopOf(here);
        if (own != null && own.interactableType is not (InteractableType.portal or InteractableType.flipper
                or InteractableType.pop or InteractableType.dispenser))
            own.OnHit(ball);
        // A collision or the board edge stops the ball here.
        if (result == CollideType.adjacent) BallCollisionBounce(ball);
        else if (result == CollideType.headOn) SecondaryHeadOnBallCollisionBounce(ball);
        else if (result != CollideType.none || next == null) WallBounce(ball);
        else
        {
            // Otherwise the next cell decides how the ball goes in.
            var top = TopOf(next);
            if (top == null)
            {
                if (next.currentBlockState == BlockState.filled) EnterAction(ball, next);
                else BallSink(ball, next);
            }
            else
            {
                switch (top.interactableType)
                {
                    case InteractableType.bumper:
                        if (next.blockBehaviour is DiagonalBlockBehaviour diagonal && diagonal.CheckAllowedDirection(ball.direction, next))
                        {
                            EnterAction(ball, next);
                            break;
                        }
                        StartBumpBumper(next, top.direction, ball.direction, 0);
                        WallBounce(ball, next);
                        return;
                    case InteractableType.goal:
                        if (CheckAllowedGoal(next, ball.direction))
                        {
                            EndAction(ball, next);
                            break;
                        }
                        StartBumpGoal(next, CalculateDelay(ball.ballSpeed));
                        WallBounce(ball);
                        MarkGoalStop(ball, next);
                        return;
                    case InteractableType.portal:
                        EnterPortal(ball, next);
                        break;
                    case InteractableType.flipper:
                        FlipperRule(ball, next, top);
                        EnterAction(ball, next);
                        break;
                    case InteractableType.zipper:
                        if (ball.direction == top.direction) EnterAction(ball, next);
                        else EnterZipper(ball, next);
                        break;
                    default:
                        EnterAction(ball, next);
                        break;
                }
            }
        }
        // A flipper or pop bumper being left reacts after the routing, and the run's undo restores it.
        if (own != null && own.interactableType is InteractableType.flipper or InteractableType.pop)
        {
            own.OnHit(ball);
            RecordIfBallRun();
        }
    }

    /// <summary>How the flipper in the next cell reacts to the ball about to enter it.</summary>
    void FlipperRule(Ball ball, Block next, Interactable top)
    {
        if (top is not FlipperInteractable flipper) return;
        var outDir = next.blockBehaviour?.GetReflectedDirection(ball.direction) ?? Direction.none;
        var beyond = GetNeighborBlock(outDir, next);
        bool blocked = beyond == null;
        if (!blocked && beyond!.interactablesList.Count > 0 && beyond.interactablesList[0].interactableType == InteractableType.bumper)
            blocked = !DiagonalBlockBehaviour.IsOpen(TopOf(beyond)?.direction ?? Direction.none, outDir);
        if (blocked)
        {
            flipper.bumpWeak = true;
            flipper.StartRoutine(flipper.DelayedBump(ball.direction));
        }
        else if (!flipper.doubleSidedHit && !flipper.anticipatedHit)
        {
            flipper.BumpOut(ball.direction, ball.ballSpeed);
        }
    }

    public virtual Direction GetReflectedDirection(Direction ballDirection) => Direction.none;
    public virtual void SwitchChangeState() { }
    public virtual void Undo() { }

    // ---- lookups ----

    /// <summary>The cell next to <paramref name="b"/> in direction <paramref name="dir"/>, or none at the board edge.</summary>
    public Block? GetNeighborBlock(Direction dir, Block? b)
    {
        if (b == null) return null;
        var builder = pinballBuilder ?? b.pinballBuilder;
        return builder == null ? null : NeighborOf(builder, b, dir);
    }

    /// <summary>The neighbour of a cell through its own builder.</summary>
    public static Block? NeighborOf(Block b, Direction dir)
    {
        var builder = b.pinballBuilder;
        return builder == null ? null : NeighborOf(builder, b, dir);
    }

    static Block? NeighborOf(PinballBuilder builder, Block b, Direction dir)
    {
        int x = (int)b.gridLoc.X, y = (int)b.gridLoc.Y;
        var (dx, dy) = Directions.Step(dir);
        x += dx;
        y += dy;
        int w = (int)builder.gridSize.X, h = (int)builder.gridSize.Y;
        if (x < 0 || y < 0 || x >= w || y >= h) return null;
        int i = y + x * h;
        var list = builder.blockList;
        var cell = i < list.Count ? list[i] : null;
        if (cell != null) builder.cellLookedUp?.Invoke(cell);
        return cell;
    }

    /// <summary>The cell the ball moves into when it leaves this one: beyond the partner for a portal, else the neighbour.</summary>
    public Block? GetNextBlockLogic(Ball ball)
    {
        var here = block;
        if (here == null) return null;
        if (here.interactablesList.Count > 0 && here.interactablesList[0] is PortalInteractable portal)
            return portal.GetPortalNeighborBlock(ball.direction);
        return GetNeighborBlock(ball.direction, here);
    }

    /// <summary>
    /// Notes why a ball bounced off the goal in <paramref name="goalCell"/>: met from its open side it was shut,
    /// met from any other side it would not have taken the ball open or shut.
    /// </summary>
    protected static void MarkGoalStop(Ball ball, Block goalCell)
    {
        var goal = TopOf(goalCell);
        bool openSide = goal != null && Directions.Opposite(goal.direction) == ball.direction;
        ball.MarkStop(openSide ? BallStop.goalClosed : BallStop.goalSide, goalCell);
    }

    /// <summary>Whether a ball leaving this cell may drop into the goal in <paramref name="nextBlock"/>.</summary>
    public bool CheckAllowedGoal(Block nextBlock, Direction ballDirection)
    {
        var pm = pinballManager;
        if (pm == null || pm.boardState != BoardState.ball) return false;
        var here = block;
        if (here != null && here.interactablesList.Count > 0 && here.interactablesList[0] is GoalToggleInteractable toggle
            && !toggle.isHit && pm.goalCount == 1)
            return true;
        if (nextBlock.lockedEntry) return false;
        var goal = TopOf(nextBlock);
        if (goal == null) return false;
        return goal.direction switch
        {
            Direction.north => ballDirection == Direction.south,
            Direction.east => ballDirection == Direction.west,
            Direction.south => ballDirection == Direction.north,
            Direction.west => ballDirection == Direction.east,
            _ => false,
        };
    }

    /// <summary>The delay of the bounce sound for a ball speed.</summary>
    public float CalculateDelay(float ballSpeed)
    {
        float s = ballSpeed;
        if (s >= 0.045f && s <= 0.055f) return wallBumpOffset;
        if (s <= 0.065f) return wallBumpDelay;
        return wallBumpDelay + (s - 0.06f) * 100f * wallBumpOffset;
    }

    /// <summary>The top object of a cell, or none.</summary>
    public static Interactable? TopOf(Block? b)
    {
        if (b == null) return null;
        var list = b.interactablesList;
        return list.Count > 0 ? list[^1] : null;
    }

    // ---- the steps appended ----

    public void ExitAction(Ball ball) => ball.AddAction(new ExitMoveAction(block!, ball, pinballManager));

    /// <summary>Leaves a board object: speed back to 0.05, then the exit step.</summary>
    public void InteractableExitAction(Ball ball)
    {
        ball.ballSpeed = 0.05f;
        ball.AddAction(new ExitMoveAction(block!, ball, pinballManager));
    }

    /// <summary>The enter step into the next cell, with this cell's rolling sound.</summary>
    public void EnterAction(Ball ball, Block nextBlockLogic)
    {
        PlayOn(block?.audioSource, block?.ballRoll);
        ball.AddAction(new EnterMoveAction(nextBlockLogic, ball, pinballManager));
    }

    public void EndAction(Ball ball, Block nextBlockLogic) => ball.AddAction(new EndMoveAction(nextBlockLogic, ball, pinballManager));
    public void EnterPortal(Ball ball, Block nextBlockLogic) => ball.AddAction(new EnterPortalAction(nextBlockLogic, ball, pinballManager));
    public void EnterZipper(Ball ball, Block nextBlockLogic) => ball.AddAction(new EnterZipperAction(nextBlockLogic, ball, pinballManager));

    /// <summary>
    /// The ball stops in this cell against a wall or an object: bounce sound after the delay, then the bounce.
    /// <paramref name="against"/> is the cell of the object whose closed side stopped it; none for the board's wall.
    /// </summary>
    public void WallBounce(Ball ball, Block? against = null)
    {
        ball.JustCollided = true;
        ball.MarkStop(BallStop.wall, against);
        float delay = CalculateDelay(ball.ballSpeed);
        StartRoutine(BounceSound(delay - 0.05f));
        ball.AddAction(new BallWallbounceAnimAction(ball, block, pinballManager));
    }

    IEnumerator BounceSound(float wait)
    {
        if (wait > 0) yield return Wait.Seconds(wait);
        PlayOn(block?.audioSource, block?.ballWallHit);
    }

    public void BallCollisionBounce(Ball ball)
    {
        ball.MarkStop(BallStop.collided);
        ball.AddAction(new BallCollisionAnimAction(ball, block, pinballManager));
    }

    public void HeadOnBallCollisionBounce(Ball ball)
    {
        ball.MarkStop(BallStop.collided);
        ball.AddAction(new HeadOnCollisionAnimAction(ball, block, pinballManager));
    }

    public void SecondaryHeadOnBallCollisionBounce(Ball ball)
    {
        ball.MarkStop(BallStop.collided);
        ball.AddAction(new SecondaryHeadOnCollisionAnimAction(ball, block, pinballManager));
    }

    /// <summary>A ball dispenser beyond stops the ball with a bounce; anything else lets it leave at speed 0.05.</summary>
    public void ObstacleCheck(Block? nextBlockLogic, Ball ball, Direction newDirection)
    {
        var top = TopOf(nextBlockLogic);
        if (nextBlockLogic != null && top != null && top.interactableType == InteractableType.dispenser)
        {
            ball.obstacleHit = true;
            WallBounce(ball, nextBlockLogic);
        }
        else
        {
            InteractableExitAction(ball);
        }
    }

    /// <summary>The ball leaves this cell towards the hole <paramref name="hole"/> and falls.</summary>
    public void BallSink(Ball ball, Block? hole)
    {
        ball.ballSpeed = 0.001f;
        var trigger = Ball.SinkTrigger(ball.direction);
        if (trigger != null) ball.animator?.SetTrigger(trigger);
        IntoTheAbyss(ball, false, hole);
        ball.isSunk = true;
    }

    /// <summary>
    /// The ball falls off the board here: the world's fall sound and its burst. <paramref name="hole"/> is the
    /// cell without floor it falls into (this cell when none is named).
    /// </summary>
    public void IntoTheAbyss(Ball ball, bool start, Block? hole = null)
    {
        ball.isSunk = true;
        ball.MarkStop(BallStop.fell, hole ?? block);
        var world = pinballBuilder?.world;
        if (world == null || world.abyssSFXType == InteractableType.none) return;
        var source = block?.audioSource;
        if (source != null)
        {
            source.clip = world.sfxSet.GetClip(world.abyssSFXType, Runtime.Random);
            source.PlayDelayed(0.2f);
        }
        var particles = world.abyssParticles;
        if (particles == null || particles.count <= 0 || block == null) return;
        var burst = Scene.Create("Abyss Particles", block.gameObject);
        burst.localRotation = Quaternion.Identity;
        burst.localPosition = start ? new Vector3(0, 0.05f, -0.4f) : ball.direction switch
        {
            Direction.north => new Vector3(0, 0.05f, 0.5f),
            Direction.east => new Vector3(1, 0.05f, 0),
            Direction.south => new Vector3(0, 0.05f, -1),
            Direction.west => new Vector3(-1, 0.05f, 0),
            _ => new Vector3(0, 0.05f, 0),
        };
        var p = new ParticleBurst(burst)
        {
            startColor = world.abyssParticleColor,
            colors = particles.colors,
            count = particles.count,
            speed = particles.speed,
            lifetime = particles.lifetime,
        };
        burst.particles = p;
        p.Play();
        Scene.Destroy(burst, particles.lifetime + 1f);
    }

    /// <summary>Lights this cell and every object in it as a ball passes.</summary>
    public void PathLight()
    {
        var here = block;
        if (here == null) return;
        if (here.currentBlockState == BlockState.filled) here.StartRoutine(here.PathLight());
        // An object's path light only lights a filler base; for any other object it would end at once.
        foreach (var i in here.interactablesList)
            if (i.isFiller && !i.IsDestroyed) i.StartRoutine(i.PathLight());
    }

    // ---- helpers ----

    /// <summary>Adds this cell to the current undo record when it is a ball run.</summary>
    protected void RecordIfBallRun()
    {
        var u = pinballManager?.currentUndo;
        if (u != null && u.isBall && block != null) u.blocksList.Add(block);
    }

    /// <summary>Adds this cell to the current undo record, whatever its kind.</summary>
    protected void Record()
    {
        var u = pinballManager?.currentUndo;
        if (u != null && block != null) u.blocksList.Add(block);
    }

    static void StartBumpBumper(Block next, Direction bumperDirection, Direction ballDirection, float delay)
    {
        if (next.blockBehaviour is DiagonalBlockBehaviour diagonal)
            diagonal.StartRoutine(diagonal.BumpBumper(bumperDirection, ballDirection, delay));
    }

    protected static void StartBumpGoal(Block next, float delay)
    {
        if (next.blockBehaviour is GoalBlockBehaviour goal)
            goal.StartRoutine(goal.BumpGoal(delay));
    }

    static void PlayOn(AudioSource? source, AudioClip? clip)
    {
        if (source == null || clip == null) return;
        source.clip = clip;
        source.Play();
    }
}
