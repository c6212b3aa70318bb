namespace Quillmore.Game;

// The ball simulation owns the action framework; this is the shape the level flow builds on.

/// <summary>One timed step of a ball's or the board's queue.</summary>
public abstract class Action
{
    /// <summary>True while the step still needs frames; the step clears it when done.</summary>
    public bool m_Started;
    public float m_Timer;
    public float m_Duration;

    public virtual void HandleStart() { }
    public virtual void HandleUpdate() { }
    public virtual void HandleFinished() { }
}

/// <summary>A step that concerns one cell.</summary>
public abstract class BlockAction : Action
{
    public Block? m_block;
}
