using System.Collections;

namespace Quillmore.Platform;

/// <summary>
/// Base of every game class that lives on an object: creation hook (<see cref="Awake"/>),
/// <see cref="Start"/> before the first update, per-frame <see cref="Update"/>, and enable / disable hooks.
/// </summary>
/// <remarks>Every behaviour class keeps its methods visible to reflection, even in a trimmed native build: the scene
/// looks up whether a class has its own <see cref="Update"/> to leave the others out of the frame.</remarks>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(
    System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Behaviour
{
    SceneObject? _object;
    bool _enabled = true;

    public SceneObject gameObject => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public bool IsAttached => _object != null;
    public GameRuntime Runtime => gameObject.Runtime;
    public Scene Scene => gameObject.Scene;
    public FrameTime Time => gameObject.Runtime.Time;
    public bool IsDestroyed { get; private set; }
    internal bool Started { get; set; }
    internal bool AwakeDone { get; private set; }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_object == null || IsDestroyed || !_object.activeInHierarchy) return;
            if (value) { RunEnable(); Scene.RequestStart(this); }
            else RunDisable();
        }
    }

    /// <summary>True when enabled and its object is active.</summary>
    public bool isActiveAndEnabled => _object != null && !IsDestroyed && _enabled && _object.activeInHierarchy;

    internal void Attach(SceneObject o) => _object = o;

    protected virtual void Awake() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void RunAwake() { AwakeDone = true; Awake(); }
    internal void RunStart() { Started = true; Start(); }
    internal void RunEnable() => OnEnable();
    internal void RunDisable() => OnDisable();
    internal void RunDestroy()
    {
        if (IsDestroyed) return;
        OnDestroy();
        IsDestroyed = true;
    }

    /// <summary>Removes this behaviour from its object (the object stays).</summary>
    public void DestroyComponent()
    {
        if (_object == null || IsDestroyed) return;
        if (_object.activeInHierarchy && _enabled) RunDisable();
        RunDestroy();
        Runtime.Routines.StopAll(this);
        _object.RemoveBehaviour(this);
        Scene.Unregister(this);
    }

    // ---- conveniences ----
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(routine, this);
    public void StopRoutine(Routine? routine) { if (routine != null) Runtime.Routines.Stop(routine); }
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? FindObjectOfType<T>() where T : class => Scene.FindObjectOfType<T>();
}
