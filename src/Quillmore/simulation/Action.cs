namespace Quillmore.Game;

/// <summary>
/// One timed step of a ball's or the board's queue. The runner starts it once, updates it every
/// frame while <see cref="m_Started"/> is set, and retires it with the rest of its cycle.
/// </summary>
public abstract class Action
{
    /// <summary>True while the step still needs frames; the step clears it when done.
    /// A step that never sets it lasts exactly one frame of the runner.</summary>
    public bool m_Started;
    /// <summary>Seconds the step has been running.</summary>
    public float m_Timer;
    /// <summary>Length of a timed step in seconds.</summary>
    public float m_Duration;

    /// <summary>Called once when the step heads its queue at the start of a cycle.</summary>
    public virtual void HandleStart() { }
    /// <summary>Called once per frame while <see cref="m_Started"/> is set.</summary>
    public virtual void HandleUpdate() { }
    /// <summary>Called once when the cycle the step ran in is retired.</summary>
    public virtual void HandleFinished() { }

    /// <summary>Advances the step by a frame; true while it is still running.</summary>
    public bool Update()
    {
        if (!m_Started) return false;
        HandleUpdate();
        return m_Started;
    }

    /// <summary>
    /// The poke a colliding ball gives the object it stands on: a flipper bumps towards the ball's
    /// opposite side, a bumper gives a weak bump; anything else is left alone.
    /// </summary>
    public void InteractableCollisionHit(Block? m_Block, Ball? m_Ball)
    {
        if (m_Block == null || m_Ball == null) return;
        var top = BlockBehaviour.TopOf(m_Block);
        if (top == null || top.IsDestroyed) return;
        if (top is FlipperInteractable flipper)
            flipper.BumpBumper(Directions.Opposite(m_Ball.direction), false);
        else if (top.interactableType == InteractableType.bumper)
            (top.animator ?? top.gameObject.animator)?.SetTrigger("Bump_Weak");
    }
}
