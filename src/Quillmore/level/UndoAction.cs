namespace Quillmore.Game;

// The entries of the undo stack: timed steps of the action framework, carried out by the queue runner.

/// <summary>One entry of the undo stack.</summary>
public class UndoAction : Action
{
    /// <summary>The entry is a ball run.</summary>
    public bool isBall;
    /// <summary>The cells whose top objects must be restored.</summary>
    public List<Block> blocksList = new();
}

/// <summary>A piece move: undoing it puts the piece back where it was.</summary>
public class UndoPieceAction : UndoAction
{
    public Piece? piece;

    /// <summary>Shows the piece again and puts it back where it was before the recorded move.</summary>
    public override void HandleStart()
    {
        if (piece == null || piece.IsDestroyed || !piece.IsAttached) return;
        piece.gameObject.SetActive(true);
        piece.Undo();
    }
}

/// <summary>A plunger launch: undoing it restores every object the run changed, the plunger and the bulbs, and closes the goal again.</summary>
public class UndoPlungerAction : UndoAction
{
    public SceneObject? ball;
    public PinballManager? pinballManager;

    // Every ball of the run carries this one record, and each ball's queue starts it: the board is restored by the
    // first, once, where restoring it again for each ball cost the run's balls times the cells it changed.
    bool _restored;

    public override void HandleStart()
    {
        if (_restored) return;
        _restored = true;
        var pm = pinballManager;
        // The bulbs dark, the idle clock stopped
        var bulbs = pm?.blinkManager;
        if (bulbs != null)
        {
            bulbs.ResetBulbs();
            bulbs.BeginBlinking();
        }
        // The objects of the recorded cells, each cell once (a cell is recorded every time a ball passes it).
        var seen = new HashSet<Block>(ReferenceEqualityComparer.Instance);
        foreach (var cell in blocksList)
        {
            if (cell == null || cell.IsDestroyed || !seen.Add(cell)) continue;
            var list = cell.interactablesList;
            if (list.Count > 0) list[^1].Undo();
        }
        // The plunger and the belts
        pm?.plunger?.ResetPlunger();
        pm?.plunger?.ResetZippers();
        // The goal closes again when the restored toggles locked it and it opened during this run
        var goalCell = pm?.goalBlock;
        if (goalCell != null && goalCell.lockedEntry && goalCell.stateChanged
            && goalCell.interactablesList.Count > 0 && goalCell.interactablesList[0] is GoalInteractable goal && goal.isOpen)
        {
            goal.animator?.SetTrigger("Close");
            goal.goalDecalAnimator?.SetTrigger("Raise");
            goal.ShowOpen(false);
        }
    }
}
