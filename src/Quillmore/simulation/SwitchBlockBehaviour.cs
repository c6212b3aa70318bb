namespace Quillmore.Game;

/// <summary>
/// The routing of a cell wired to switches: a ball leaving it notifies every wired cell, in order, and the
/// cell is recorded for the run's undo. The board's set-up wires no cells, so the list starts and stays empty
/// unless a board built in code fills it.
/// </summary>
public class SwitchBlockBehaviour : BlockBehaviour
{
    /// <summary>The cells wired to this one.</summary>
    public List<Block> blockList = new();

    public override void Exit(Ball ball)
    {
        TriggerSwitch();
        Record();
        HandleExit(ball);
    }

    /// <summary>Tells the routing of every wired cell that the switch changed.</summary>
    public void TriggerSwitch()
    {
        foreach (var cell in blockList)
            if (cell != null && !cell.IsDestroyed) cell.blockBehaviour?.SwitchChangeState();
    }

    /// <summary>The run's undo restores the objects themselves; the wiring keeps no state of its own.</summary>
    public override void Undo() { }
}
