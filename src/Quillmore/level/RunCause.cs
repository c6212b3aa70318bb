namespace Quillmore.Game;

/// <summary>How a ball last came to a stop, noted by the cell routing as it plans the stop.</summary>
public enum BallStop
{
    /// <summary>Nothing noted: the ball never got past its start, or stayed where a portal put it out.</summary>
    none,
    /// <summary>It bounced against the board's wall or an object's closed side.</summary>
    wall,
    /// <summary>It bounced off the goal's open side while the goal was shut.</summary>
    goalClosed,
    /// <summary>It bounced off a side of the goal that the goal does not open to.</summary>
    goalSide,
    /// <summary>Another ball stopped it.</summary>
    collided,
    /// <summary>It fell into a cell without floor.</summary>
    fell,
    /// <summary>It was still on its way when the runner stopped the run as one that would never end.</summary>
    endless,
}

/// <summary>Why a run was lost, in the words the report uses.</summary>
public enum RunCauseKind
{
    goalClosed,
    goalSide,
    fell,
    wall,
    collided,
    endless,
    /// <summary>Every ball of the run sank into the goal, but the goal wants more balls than came out.</summary>
    ballsShort,
}

/// <summary>
/// Why a run was lost: worked out once when the run ends, from the first ball (in the order the balls came
/// onto the board) that did not sink into the open goal. The line the player reads and the harness report
/// both take it from here, so they cannot disagree.
/// </summary>
public sealed class RunCause
{
    public RunCauseKind kind;
    /// <summary>The cell it happened at: the goal for the goal kinds, the cell without floor for a fall, else where the ball rests.</summary>
    public Block? at;
    /// <summary>The ball's id; 0 when no ball is to blame (<see cref="RunCauseKind.ballsShort"/>).</summary>
    public int ball;
    /// <summary>For <see cref="RunCauseKind.goalClosed"/>: the cells of the goal toggles still unlit.</summary>
    public readonly List<Block> unlit = new();
    /// <summary>
    /// For <see cref="RunCauseKind.wall"/>: the kind of object whose closed side stopped the ball (a bumper's back, a
    /// dispenser); <see cref="InteractableType.none"/> when it was the board's wall.
    /// </summary>
    public InteractableType against;

    /// <summary>The objects a stop against a closed side is said with by name; any other keeps the wall's line.</summary>
    static readonly InteractableType[] s_namedObstacles = { InteractableType.bumper, InteractableType.dispenser };

    /// <summary>The key of a kind's own line, in the menus' strings ("causeGoalClosed").</summary>
    public static string MessageKeyOf(RunCauseKind k) => "cause" + Capitalised(k.ToString());

    static string Capitalised(string name) => char.ToUpperInvariant(name[0]) + name[1..];

    /// <summary>
    /// The key of the line said on <paramref name="world"/>'s boards: a fall names what the ball fell into, the water
    /// or space, as the world's fall sound tells ("causeFellWater"); a world with neither, and every other cause,
    /// keep the kind's own line.
    /// A stop against an object's closed side names the object ("causeWallBumper": the back of a bumper), so the
    /// player is not sent looking for a wall in the middle of the board.
    /// </summary>
    public static string LineKeyOf(RunCauseKind k, World? world, InteractableType against = InteractableType.none) => (k, world?.abyssSFXType) switch
    {
        (RunCauseKind.fell, InteractableType.AbyssWater) => MessageKeyOf(k) + "Water",
        (RunCauseKind.fell, InteractableType.AbyssSpace) => MessageKeyOf(k) + "Space",
        (RunCauseKind.wall, _) when Array.IndexOf(s_namedObstacles, against) >= 0 => MessageKeyOf(k) + Capitalised(against.ToString()),
        _ => MessageKeyOf(k),
    };

    /// <summary>The key of this cause's line on <paramref name="world"/>'s boards.</summary>
    public string LineKey(World? world) => LineKeyOf(kind, world, against);

    /// <summary>Every key a cause's line may be said with, whichever world and whatever stopped the ball.</summary>
    public static IEnumerable<string> AllLineKeys()
    {
        var seen = new HashSet<string>();
        var obstacles = s_namedObstacles.Prepend(InteractableType.none).ToArray();
        foreach (var kind in Enum.GetValues<RunCauseKind>())
            foreach (var sound in new[] { InteractableType.none, InteractableType.AbyssWater, InteractableType.AbyssSpace })
                foreach (var against in obstacles)
                {
                    var key = LineKeyOf(kind, new World { abyssSFXType = sound }, against);
                    if (seen.Add(key)) yield return key;
                }
    }

    /// <summary>
    /// The cause of the lost run on <paramref name="pm"/>'s board. <paramref name="endless"/>: the runner stopped the
    /// run because it would never end (or is still going when the harness gives up on it), which is the reason
    /// when the first ball to blame was still on its way; a first ball already fallen or at rest keeps its own ending.
    /// </summary>
    public static RunCause Of(PinballManager pm, bool endless)
    {
        Ball? first = null;
        foreach (var b in pm.currentBallList)
        {
            if (b.IsDestroyed || b.inGoal) continue;
            first = b;
            break;
        }
        var cause = new RunCause();
        if (first == null)
        {
            cause.kind = endless ? RunCauseKind.endless : RunCauseKind.ballsShort;
            cause.at = pm.goalBlock;
            return cause;
        }
        cause.ball = first.ballID;
        cause.at = first.currentBlockLogic;
        bool stillGoing = first.stop == BallStop.endless || first.ballActionQueue?.Actions.Count > 0;
        if (endless && stillGoing && !first.isSunk)
        {
            cause.kind = RunCauseKind.endless;
            return cause;
        }
        if (first.isSunk)
        {
            cause.kind = RunCauseKind.fell;
            cause.at = first.stop == BallStop.fell && first.stopCell != null ? first.stopCell : first.currentBlockLogic;
            return cause;
        }
        switch (first.stop)
        {
            case BallStop.goalClosed:
                cause.kind = RunCauseKind.goalClosed;
                cause.at = first.stopCell ?? pm.goalBlock;
                cause.unlit.AddRange(UnlitToggles(pm));
                break;
            case BallStop.goalSide:
                cause.kind = RunCauseKind.goalSide;
                cause.at = first.stopCell ?? pm.goalBlock;
                break;
            case BallStop.collided:
                cause.kind = RunCauseKind.collided;
                break;
            default:
                cause.kind = RunCauseKind.wall;
                // The object whose closed side stopped the ball: its cell's top object (the cells' stacks do not
                // change during a run). The board's wall has no cell.
                if (first.stop == BallStop.wall && first.stopCell != null)
                    cause.against = BlockBehaviour.TopOf(first.stopCell)?.interactableType ?? InteractableType.none;
                break;
        }
        return cause;
    }

    /// <summary>The cells of the goal toggles on the board (fixed or on placed pieces) that are not lit, column by column.</summary>
    public static List<Block> UnlitToggles(PinballManager pm)
    {
        var cells = new List<Block>();
        var builder = pm.pinballBuilder;
        if (builder == null) return cells;
        foreach (var cell in builder.blockList)
        {
            if (cell == null) continue;
            foreach (var it in cell.interactablesList)
                if (it is GoalToggleInteractable { isLit: false } && !it.IsDestroyed && !cells.Contains(cell)) cells.Add(cell);
        }
        return cells;
    }
}
