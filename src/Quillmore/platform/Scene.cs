using System.Numerics;

namespace Quillmore.Platform;

/// <summary>All objects of the running game: the current screen's and the ones kept across screens.</summary>
public sealed class Scene
{
    readonly List<SceneObject> _objects = new();
    readonly List<Behaviour> _behaviours = new();
    // The behaviours whose class has a per-frame update, in registration order: the frame skips the rest.
    readonly List<Behaviour> _updating = new();
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_hasUpdate = new();

    static bool HasUpdate(Behaviour b)
    {
        // The type comes straight from GetType, so the methods its base class keeps for reflection are known to be there.
        var type = b.GetType();
        if (s_hasUpdate.TryGetValue(type, out var has)) return has;
        has = type.GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
            null, Type.EmptyTypes, null)?.DeclaringType != typeof(Behaviour);
        s_hasUpdate.TryAdd(type, has);
        return has;
    }
    readonly List<Behaviour> _startQueue = new();
    // Membership of the start queue, so a large board asks in constant time.
    readonly HashSet<Behaviour> _startQueued = new(ReferenceEqualityComparer.Instance);
    readonly List<SceneObject> _destroyQueue = new();
    // Membership of the destroy queue, so thousands of balls going in one frame each ask in constant time.
    readonly HashSet<SceneObject> _destroyQueued = new(ReferenceEqualityComparer.Instance);
    readonly List<(SceneObject obj, double at)> _delayedDestroy = new();

    internal Scene(GameRuntime runtime) => Runtime = runtime;

    public GameRuntime Runtime { get; }
    /// <summary>Counts transform changes; cached world matrices are valid while it stays the same.</summary>
    internal long transformEpoch;
    public IReadOnlyList<SceneObject> Objects => _objects;
    /// <summary>Root objects (no parent), in creation order.</summary>
    public IEnumerable<SceneObject> Roots { get { foreach (var o in _objects) if (o.parent == null && !o.IsDestroyed) yield return o; } }

    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        _objects.Add(o);
        if (parent != null) o.SetParent(parent);
        return o;
    }

    public SceneObject Create(string name, SceneObject? parent, Vector3 localPosition)
    {
        var o = Create(name, parent);
        o.localPosition = localPosition;
        return o;
    }

    internal void Register(Behaviour b)
    {
        _behaviours.Add(b);
        if (HasUpdate(b)) _updating.Add(b);
    }

    internal void Unregister(Behaviour b)
    {
        _behaviours.Remove(b);
        _updating.Remove(b);
    }
    // A destroyed object leaves the list with the destroyed behaviours, all at once: removing each one by one cost the
    // length of the list every time (a run's thousands of balls taken back cost their number squared).
    internal void Unregister(SceneObject o) => _destroyedObjects = true;

    bool _destroyedObjects;

    // Behaviours of destroyed objects wait here to leave the lists: removing each one by one would cost
    // the length of the list every time, and keeping them would hold every destroyed screen in memory.
    bool _destroyedBehaviours;

    internal void NoteDestroyedBehaviours() => _destroyedBehaviours = true;

    /// <summary>Drops destroyed behaviours from the lists; runs between frames, never while the lists are walked.</summary>
    void CompactBehaviours()
    {
        if (_destroyedObjects)
        {
            _destroyedObjects = false;
            _objects.RemoveAll(o => o.IsDestroyed);
        }
        if (!_destroyedBehaviours) return;
        _destroyedBehaviours = false;
        _behaviours.RemoveAll(b => b.IsDestroyed);
        _updating.RemoveAll(b => b.IsDestroyed);
    }
    internal void RequestStart(Behaviour b) { if (!b.Started && _startQueued.Add(b)) _startQueue.Add(b); }

    /// <summary>Destroys at the end of the current frame (or at once when called outside a frame).</summary>
    public void Destroy(SceneObject? o)
    {
        if (o == null || o.IsDestroyed || !_destroyQueued.Add(o)) return;
        _destroyQueue.Add(o);
        if (!Runtime.InFrame) FlushDestroyed();
    }

    public void Destroy(SceneObject? o, float delaySeconds)
    {
        if (o == null || o.IsDestroyed) return;
        if (delaySeconds <= 0) { Destroy(o); return; }
        _delayedDestroy.Add((o, Runtime.Time.time + delaySeconds));
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var b in _behaviours) if (b is T t && b.IsAttached && !b.IsDestroyed && b.gameObject.activeInHierarchy) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var b in _behaviours) if (b is T t && b.IsAttached && !b.IsDestroyed && b.gameObject.activeInHierarchy) list.Add(t);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) without allocating.</summary>
    public void FindObjectsOfType<T>(List<T> into) where T : class
    {
        into.Clear();
        foreach (var b in _behaviours) if (b is T t && b.IsAttached && !b.IsDestroyed && b.gameObject.activeInHierarchy) into.Add(t);
    }

    /// <summary>The first object carrying a camera, if any.</summary>
    public Camera? FindCamera()
    {
        foreach (var o in _objects) if (!o.IsDestroyed && o.GetComponent<Camera>() is { } c && o.activeInHierarchy) return c;
        return null;
    }

    internal void RunStarts()
    {
        // Starts requested while starting run in the same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            if (b.Started || b.IsDestroyed || !b.isActiveAndEnabled) continue;
            b.RunStart();
        }
        _startQueue.Clear();
        _startQueued.Clear();
    }

    internal void RunUpdates()
    {
        RunStarts();
        int n = _updating.Count;
        Runtime.InUpdates = true;
        try
        {
            for (int i = 0; i < n && i < _updating.Count; i++)
            {
                var b = _updating[i];
                if (!b.Started || !b.isActiveAndEnabled) continue;
                b.Update();
            }
        }
        finally
        {
            Runtime.InUpdates = false;
        }
    }

    internal void RunDelayedDestroys()
    {
        if (_delayedDestroy.Count == 0) return;
        double now = Runtime.Time.time;
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroy[i].at <= now)
            {
                var o = _delayedDestroy[i].obj;
                _delayedDestroy.RemoveAt(i);
                Destroy(o);
            }
        }
    }

    internal void FlushDestroyed()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            _destroyQueued.Clear();
            foreach (var o in batch) o.DestroyNow();
        }
        if (!Runtime.InUpdates) CompactBehaviours();
    }

    /// <summary>Destroys every object not kept across screens (at once).</summary>
    internal void Clear()
    {
        foreach (var o in _objects.ToArray())
            if (o.parent == null && !o.DontDestroyOnLoad) o.DestroyNow();
        _delayedDestroy.RemoveAll(d => d.obj.IsDestroyed);
        _destroyQueue.Clear();
        _destroyQueued.Clear();
        if (!Runtime.InUpdates) CompactBehaviours();
    }
}
