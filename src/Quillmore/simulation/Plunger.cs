namespace Quillmore.Game;

/// <summary>The plunger south of the start cell. The ball simulation fills in pulling and launching.</summary>
public class Plunger : Behaviour
{
    public UIEventSystem? eventSystem;
    /// <summary>Renderer of the plunger's head picture.</summary>
    public Renderer? plungerHead;
    public float pullLimit = -2.125f;
    public float pushLimit = -1f;
    public float startPos = -1.25f;

    /// <summary>Puts the plunger back at rest.</summary>
    public virtual void ResetPlunger() { }

    /// <summary>Starts pulling the plunger (the "PullPlunger" key or button went down).</summary>
    public virtual void PullPlunger() { }

    /// <summary>Lets the plunger go (the "PullPlunger" key or button came up).</summary>
    public virtual void ReleasePlunger() { }
}
