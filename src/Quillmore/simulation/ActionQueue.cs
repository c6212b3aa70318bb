namespace Quillmore.Game;

/// <summary>A first-in first-out queue of timed steps (the ball simulation fills in the runner).</summary>
public class ActionQueue
{
    public List<Action> Actions = null!;

    public virtual void AddAction(Action action) => Actions.Add(action);
}
