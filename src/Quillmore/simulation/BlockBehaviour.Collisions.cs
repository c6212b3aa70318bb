namespace Quillmore.Game;

// Ball-to-ball collisions. The runner moves every ball in lock-step, so two balls can only meet at cell
// boundaries; the routing asks at each half step, against every other ball on the board, whether the
// ball it is moving runs into one. The look-ahead predicts, from the cells, directions and board objects,
// where both balls are, where they go next and where they go after that.
public partial class BlockBehaviour
{
    /// <summary>
    /// The enter or exit check of <paramref name="ball"/> against every other ball on the board, in list
    /// order. Each check overwrites the result, so the last other ball decides; the checks are not
    /// combined. A ball that has sunk or fallen off the board is not on it any more and is skipped: it
    /// neither blocks nor is hit.
    /// </summary>
    protected CollideType CheckOtherBalls(Ball ball, Block? next, bool exiting)
    {
        var result = CollideType.none;
        var balls = pinballManager?.currentBallList;
        if (balls == null || balls.Count < 2) return result;
        for (int i = 0; i < balls.Count; i++)
        {
            var other = balls[i];
            if (ReferenceEquals(other, ball) || !IsOnBoard(other)) continue;
            result = exiting ? CollisionExitCheck(other, ball, next) : CollisionEnterCheck(other, ball, next);
        }
        return result;
    }

    /// <summary>Whether a ball still stands on the board: not sunk, not removed, and in a cell.</summary>
    public static bool IsOnBoard(Ball b) => !b.isSunk && !b.IsDestroyed && b.currentBlockLogic != null;

    /// <summary>Whether the ball that has just entered this cell meets <paramref name="otherBall"/>.</summary>
    public virtual CollideType CollisionEnterCheck(Ball otherBall, Ball currentBall, Block? nextBlockLogic)
    {
        GatherFutureBlockData(currentBall, otherBall, false);
        if (currentBallNextBlock == null) return CollideType.none;
        // Only two balls facing each other across one boundary meet on the way in.
        if (!ReferenceEquals(otherBall.currentBlockLogic, currentBallNextBlock)
            || !ReferenceEquals(otherBallNextBlock, currentBallCurrentBlock))
            return CollideType.none;
        var between = currentBallNextBlockInteractable;
        if (between == null)
        {
            CheckForAnticipatedInteractables(otherBallNextBlockInteractable, currentBallCurrentBlockInteractable);
            HeadOnCollision(currentBall, otherBall);
            return CollideType.headOn;
        }
        switch (between.interactableType)
        {
            case InteractableType.goalToggle:
            case InteractableType.zipper:
            case InteractableType.dispenserSwitch:
            {
                // The other ball stands on an object it would have touched on its way: it counts as hit.
                var otherObject = otherBallCurrentBlockInteractable;
                if (otherObject != null)
                {
                    if (otherObject.interactableType == InteractableType.zipper) otherBall.direction = otherObject.direction;
                    otherObject.OnHit(otherBall);
                    RecordCell(otherBallCurrentBlock);
                }
                if (otherBallNextBlockInteractable != null)
                {
                    otherBallNextBlockInteractable.OnHit(otherBall);
                    RecordCell(otherBallNextBlock);
                }
                HeadOnCollision(currentBall, otherBall);
                return CollideType.headOn;
            }
            default:
                CheckForAnticipatedInteractables(otherBallCurrentBlockInteractable, currentBallCurrentBlockInteractable);
                return CollideType.none;
        }
    }

    /// <summary>Whether the ball about to leave this cell meets <paramref name="otherBall"/>.</summary>
    public virtual CollideType CollisionExitCheck(Ball otherBall, Ball currentBall, Block? nextBlockLogic)
    {
        GatherFutureBlockData(currentBall, otherBall, true);
        if (IsGoal(currentBallCurrentBlockInteractable) || IsGoal(otherBallCurrentBlockInteractable) || currentBallNextBlock == null)
            return CollideType.none;

        // Head-on: the other ball stands in the next cell and heads into this one.
        if (ReferenceEquals(otherBall.currentBlockLogic, currentBallNextBlock) && ReferenceEquals(otherBallNextBlock, currentBallCurrentBlock))
        {
            var otherObject = otherBallCurrentBlockInteractable;
            if (otherObject != null)
            {
                var otherCell = otherBallCurrentBlock!;
                switch (otherObject.interactableType)
                {
                    case InteractableType.bumper:
                    case InteractableType.pop:
                        otherBall.direction = ReflectedBy(otherCell, otherBall.direction);
                        break;
                    case InteractableType.zipper:
                        otherBall.direction = otherObject.direction;
                        break;
                    case InteractableType.flipper:
                        otherBall.direction = ReflectedBy(otherCell, otherBall.direction);
                        if (otherObject is FlipperInteractable flipper) flipper.BumpBumper(otherBall.direction, false);
                        break;
                }
                otherObject.OnHit(otherBall);
                RecordCell(otherCell);
            }
            if (otherBall.ballID < currentBall.ballID) otherBall.isSecondaryBounce = true;
            HeadOnCollision(currentBall, otherBall);
            return CollideType.headOn;
        }

        // Same target: both balls head into the same cell.
        if (ReferenceEquals(currentBallNextBlock, otherBallNextBlock))
        {
            var target = currentBallNextBlock;
            var shared = currentBallNextBlockInteractable;
            if (shared != null)
            {
                switch (shared.interactableType)
                {
                    case InteractableType.bumper:
                    case InteractableType.flipper:
                        if (ReferenceEquals(currentBallFutureBlock, otherBall.currentBlockLogic)
                            && ReferenceEquals(otherBallFutureBlock, currentBallCurrentBlock))
                        {
                            // The two would swap places through the object: both stop short of it.
                            shared.StartRoutine(shared.DelayedBump(currentBall.direction));
                            if (shared is FlipperInteractable swapFlipper) swapFlipper.bumpWeak = true;
                            RecordCell(target);
                            currentBall.collidedBall = otherBall;
                            return CollideType.adjacent;
                        }
                        if (shared is FlipperInteractable sharedFlipper)
                        {
                            // Met from both sides: the next hit jiggles instead of swinging.
                            sharedFlipper.doubleSidedHit = true;
                            RecordCell(target);
                        }
                        return RestingBallCheck(otherBall, currentBall);
                    case InteractableType.pop:
                        shared.StartRoutine(shared.DelayedBump(currentBall.direction));
                        currentBall.collidedBall = otherBall;
                        return CollideType.adjacent;
                    default:
                        currentBall.collidedBall = otherBall;
                        return CollideType.adjacent;
                }
            }
            if (target.currentBlockState == BlockState.filled)
            {
                currentBall.collidedBall = otherBall;
                return CollideType.adjacent;
            }
            // Both would fall into the same hole: no collision.
            return RestingBallCheck(otherBall, currentBall);
        }

        // Crossing later: each heads into the cell the other reaches after that.
        if (currentBallNextBlock != null && ReferenceEquals(currentBallNextBlock, otherBallFutureBlock)
            && otherBallNextBlock != null && ReferenceEquals(otherBallNextBlock, currentBallFutureBlock))
            CheckForAnticipatedInteractables(otherBallNextBlockInteractable, currentBallNextBlockInteractable);

        return RestingBallCheck(otherBall, currentBall);
    }

    /// <summary>A ball at rest in the next cell blocks the ball leaving this one.</summary>
    CollideType RestingBallCheck(Ball otherBall, Ball currentBall)
    {
        if (!ReferenceEquals(otherBall.currentBlockLogic, currentBallNextBlock)) return CollideType.none;
        var queue = otherBall.ballActionQueue;
        bool travelling = queue != null && queue.Actions.Count > 0 && !otherBall.JustCollided;
        if (travelling) return CollideType.none;
        var there = currentBallNextBlockInteractable;
        if (there != null && there.interactableType == InteractableType.goal) return CollideType.none;
        currentBall.collidedBall = otherBall;
        return there != null && there.interactableType == InteractableType.flipper ? CollideType.headOn : CollideType.adjacent;
    }

    /// <summary>
    /// The look-ahead: where the ball being routed (current) and the other ball are, the cell each moves
    /// into next and the cell after that, with the directions used and the top object of each of those
    /// cells. Leaving a cell, the current ball has already been turned by its cell, and so has an other
    /// ball routed before it in this step (a lower id): their objects are not applied again.
    /// </summary>
    public void GatherFutureBlockData(Ball currentBall, Ball otherBall, bool isExiting)
    {
        currentBallCurrentBlock = currentBall.currentBlockLogic;
        currentBallCurrentBlockInteractable = InteractableCheck(currentBallCurrentBlock);
        currentBallNextDirection = currentBall.direction;

        otherBallCurrentBlock = otherBall.currentBlockLogic;
        otherBallNextDirection = otherBall.direction;
        otherBallCurrentBlockInteractable = InteractableCheck(otherBallCurrentBlock);

        Interactable? otherObjectUsed = otherBallCurrentBlockInteractable;
        if (isExiting)
        {
            currentBallNextBlock = GetNeighborBlock(currentBall.direction, currentBallCurrentBlock);
            currentBallFutureDirection = currentBall.direction;
            currentBallNextBlockInteractable = InteractableCheck(currentBallNextBlock);
            if (otherBall.ballID < currentBall.ballID)
            {
                otherBallNextBlock = GetNeighborBlock(otherBall.direction, otherBallCurrentBlock);
                otherObjectUsed = null;
            }
            else
            {
                otherBallNextBlock = TheoreticalBlock(otherBallCurrentBlockInteractable, otherBall.direction, otherBallCurrentBlock);
            }
        }
        else
        {
            currentBallNextBlock = TheoreticalBlock(currentBallCurrentBlockInteractable, currentBall.direction, currentBallCurrentBlock);
            currentBallFutureDirection = TheoreticalDirection(currentBallCurrentBlockInteractable, currentBall, currentBallCurrentBlock);
            currentBallNextBlockInteractable = InteractableCheck(currentBallNextBlock);
            otherBallNextBlock = TheoreticalBlock(otherBallCurrentBlockInteractable, otherBall.direction, otherBallCurrentBlock);
        }

        otherBallFutureDirection = TheoreticalDirection(otherObjectUsed, otherBall, otherBallCurrentBlock);
        otherBallNextBlockInteractable = InteractableCheck(otherBallNextBlock);

        currentBallFutureBlock = TheoreticalBlock(currentBallNextBlockInteractable, currentBallFutureDirection, currentBallNextBlock);
        currentBallFutureBlockInteractable = InteractableCheck(currentBallFutureBlock);

        otherBallFutureBlock = TheoreticalBlock(otherBallNextBlockInteractable, otherBallFutureDirection, otherBallNextBlock);
        otherBallFutureBlockInteractable = InteractableCheck(otherBallFutureBlock);
    }

    /// <summary>The top object of a cell; none for no cell or no object.</summary>
    public static Interactable? InteractableCheck(Block? block) => TopOf(block);

    /// <summary>The direction ball <paramref name="b"/> would leave <paramref name="block"/> in, given its top object <paramref name="i"/>.</summary>
    public Direction TheoreticalDirection(Interactable? i, Ball b, Block? block)
    {
        if (block == null || i == null) return b.direction;
        return i.interactableType switch
        {
            InteractableType.bumper or InteractableType.pop or InteractableType.flipper => ReflectedBy(block, b.direction),
            InteractableType.zipper => i.direction,
            _ => b.direction,
        };
    }

    /// <summary>The cell a ball moving <paramref name="dir"/> through <paramref name="block"/> (top object <paramref name="i"/>) goes to next.</summary>
    public Block? TheoreticalBlock(Interactable? i, Direction dir, Block? block)
    {
        if (block == null) return null;
        if (i != null)
        {
            switch (i.interactableType)
            {
                case InteractableType.bumper:
                case InteractableType.pop:
                case InteractableType.flipper:
                    dir = ReflectedBy(block, dir);
                    break;
                case InteractableType.portal:
                    return i is PortalInteractable portal ? portal.GetPortalNeighborBlock(dir) : null;
                case InteractableType.zipper:
                    dir = i.direction;
                    break;
            }
        }
        return GetNeighborBlock(dir, block);
    }

    /// <summary>Marks the bumpers, pop bumpers and flippers that two balls will reach at the same time.</summary>
    public void CheckForAnticipatedInteractables(Interactable? i, Interactable? i2)
    {
        MarkAnticipated(i);
        MarkAnticipated(i2);
    }

    void MarkAnticipated(Interactable? i)
    {
        if (i == null || i.interactableType is not (InteractableType.bumper or InteractableType.pop or InteractableType.flipper)) return;
        i.anticipatedHit = true;
        // The mark lasts for the run: the undo of the run clears it with the object's other run state.
        RecordCell(i.currentBlock);
    }

    /// <summary>Stops ball <paramref name="b"/> for a head-on collision with <paramref name="currentBall"/>.</summary>
    public void HeadOnCollision(Ball currentBall, Ball b)
    {
        currentBall.collidedBall = b;
        var actions = b.ballActionQueue?.Actions;
        // Its planned next step is dropped; a step already under way is left to finish.
        if (actions != null && actions.Count > 0 && !actions[^1].m_Started) actions.RemoveAt(actions.Count - 1);
        HeadOnBallCollisionBounce(b);
    }

    static bool IsGoal(Interactable? i) => i != null && i.interactableType == InteractableType.goal;

    static Direction ReflectedBy(Block block, Direction dir) => block.blockBehaviour?.GetReflectedDirection(dir) ?? Direction.none;

    /// <summary>Adds a cell to the current undo record of the run, so that its undo restores the cell's object.</summary>
    void RecordCell(Block? cell)
    {
        var u = pinballManager?.currentUndo;
        if (u != null && cell != null) u.blocksList.Add(cell);
    }
}
