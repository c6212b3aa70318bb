namespace Quillmore.Game;

/// <summary>The undo stack: the last entry is the top. The undo button is enabled exactly while it holds entries.</summary>
public class UndoActionQueue : ActionQueue
{
    public UIButton? undoButton;

    public UndoActionQueue(UIButton? undoButton)
    {
        Actions = new List<Action>();
        this.undoButton = undoButton;
    }

    public override void AddAction(Action action)
    {
        Actions.Add(action);
        if (undoButton != null) undoButton.interactable = true;
    }

    public void RemoveAction(Action action)
    {
        Actions.Remove(action);
        if (Actions.Count == 0 && undoButton != null) undoButton.interactable = false;
    }

    public void ClearActions()
    {
        Actions.Clear();
        if (undoButton != null) undoButton.interactable = false;
    }
}
