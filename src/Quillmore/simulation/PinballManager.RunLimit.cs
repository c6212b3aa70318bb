namespace Quillmore.Game;

// A run that would never end: balls carried round a loop for ever (belts in a ring, for one) would keep
// the board in the ball state for good. The runner stops such a run after a number of cycles no real run
// needs, and it ends as a failed run, waiting for the undo like any other. Many balls make a cycle cost
// more: a run also stops once its balls together have made more steps than a few balls would in that many
// cycles. A run stopped by that work limit is marked cut short: a run of many balls may need longer, so
// whether it would have won is not known, and the solver does not count it as lost.
public partial class PinballManager
{
    /// <summary>Ball steps a run may take, counted in runs of the cycle limit: a cycle of this many balls.</summary>
    public const int RunWorkBalls = 4;

    /// <summary>True once the current (or last) run was stopped by the work limit instead of ending by itself.</summary>
    public bool runCutShort;

    /// <summary>Ball steps (one per moving ball per cycle) the current board's run may take in all.</summary>
    public long RunWorkLimit() => (long)RunCycleLimit() * RunWorkBalls;

    /// <summary>Cycles a run may last for each cell of the board: a ball passing every cell from every side, twice.</summary>
    public const int RunCyclesPerCell = 16;

    /// <summary>The fewest cycles any run may last, whatever the board's size.</summary>
    public const int MinRunCycles = 64;

    /// <summary>How many cycles the runner lets the current board's run last.</summary>
    public int RunCycleLimit()
    {
        int cells = pinballBuilder?.blockList.Count ?? 0;
        return Math.Max(MinRunCycles, cells * RunCyclesPerCell);
    }

    /// <summary>Ends a run that has lasted too long: every ball stops where it is, with nothing more to do.</summary>
    void StopEndlessRun(List<Ball> balls, bool cutShort)
    {
        runCutShort |= cutShort;
        _runStoppedEndless = true;
        for (int i = 0; i < balls.Count; i++)
        {
            var queue = balls[i].ballActionQueue?.Actions;
            // Only a ball still on its way was stopped as endless; one that had fallen or come to rest keeps its own ending.
            if (queue is { Count: > 0 } && !balls[i].isSunk) balls[i].MarkStop(BallStop.endless);
            queue?.Clear();
        }
    }
}
