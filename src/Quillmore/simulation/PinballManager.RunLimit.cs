namespace Quillmore.Game;

// A run that would never end: balls carried round a loop for ever (belts in a ring, for one) would keep
// the board in the ball state for good. The runner stops such a run after a number of cycles no real run
// needs, and it ends as a failed run, waiting for the undo like any other.
public partial class PinballManager
{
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
    void StopEndlessRun(List<Ball> balls)
    {
        for (int i = 0; i < balls.Count; i++) balls[i].ballActionQueue?.Actions.Clear();
    }
}
