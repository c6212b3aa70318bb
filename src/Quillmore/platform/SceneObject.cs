/*
 * Keeps one node of the scene tree and everything hanging on it. Parent and child links change
 * together in SetParent and DestroyNow, and every transform write raises the scene-wide
 * transformEpoch, which is how cached world matrices go stale. A change of effective activity
 * travels down the tree through NotifyActiveChanged, which runs the enable or disable hooks and
 * queues starts with the scene. Destroy only hands the object to the scene, and the teardown
 * itself happens in DestroyNow.
 */
using System.Numerics;

namespace Quillmore.Platform;

/// <summary>
/// One object of a screen: a node with a parented transform, an active flag, a layer, and optional
/// renderer, collider, animator, audio sources and behaviours.
/// </summary>
public sealed class SceneObject
{
    readonly List<SceneObject> _children = new();
    readonly List<Behaviour> _behaviours = new();
    SceneObject? _parent;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    bool _activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        name_ = name;
    }

    string name_;
    public string name { get => name_; set => name_ = value; }
    public Scene Scene { get; }
    public GameRuntime Runtime => Scene.Runtime;
    public int layer { get; set; }
    public string? tag { get; set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>Survives screen loads (the run-wide player configuration).</summary>
    public bool DontDestroyOnLoad { get; set; }

    public Renderer? renderer { get; set; }
    public BoxCollider? collider { get; set; }
    public Animator? animator { get; private set; }
    public List<AudioSource> audioSources { get; } = new();
    public ParticleBurst? particles { get; set; }
    /// <summary>Free slot for the game: which board cell an object stands for (used by traces).</summary>
    public object? userData { get; set; }

    // ---- hierarchy ----
    public SceneObject? parent => _parent;
    public IReadOnlyList<SceneObject> children => _children;
    public int childCount => _children.Count;
    public SceneObject GetChild(int i) => _children[i];

    public SceneObject? Find(string childName)
    {
        // Direct children win over deeper ones: with children A (holding a nested X) and X,
        // Find("X") returns the direct X. Only then is each subtree searched in order.
        foreach (var c in _children) if (c.name == childName) return c;
        foreach (var c in _children) { var f = c.Find(childName); if (f != null) return f; }
        return null;
    }

    /// <summary>Re-parents, keeping the local transform (world position changes with the new parent).</summary>
    public void SetParent(SceneObject? newParent, bool keepWorld = false)
    {
        if (newParent == _parent) return;
        // Walks from the new parent up to its root before anything is changed, so a refused move
        // leaves the tree as it was. If B is a child of A, A.SetParent(B) meets A on the second
        // step and throws.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        // Both values must be read before the links change, since afterwards they would be worked
        // out through the new parent.
        Matrix4x4 world = WorldMatrix;
        bool wasActive = activeInHierarchy;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        if (keepWorld)
        {
            // World is local times parent world, so the local matrix is world times the inverse of
            // the parent's. An object at world x 12 moved under an unrotated, unscaled parent at x
            // 10 gets local x 2.
            Matrix4x4 parentWorld = newParent?.WorldMatrix ?? Matrix4x4.Identity;
            Matrix4x4.Invert(parentWorld, out var inv);
            Matrix4x4.Decompose(world * inv, out var s, out var r, out var t);
            _localScale = s; _localRotation = r; _localPosition = t;
        }
        // Needed even when the local values stay the same, because this object's and its
        // descendants' cached matrices were built on the old parent.
        Scene.transformEpoch++;
        if (wasActive != activeInHierarchy) NotifyActiveChanged(activeInHierarchy);
    }

    // ---- transform ----
    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; Scene.transformEpoch++; } }
    /// <summary>
    /// Normalized on write so that matrices built from it carry no stray scaling.
    /// </summary>
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Scene.transformEpoch++; } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; Scene.transformEpoch++; } }
    public Vector3 localEulerAngles { get => MathUtil.ToEuler(_localRotation); set { _localRotation = MathUtil.Euler(value); Scene.transformEpoch++; } }

    // World matrices are cached until any transform of the scene changes.
    Matrix4x4 _world, _worldInverse;
    /// <summary>
    /// The scene's epoch starts at 0 and counts up, so -1 forces a computation on the first read.
    /// The inverse has its own epoch and is worked out only for objects that are asked for it.
    /// </summary>
    long _worldEpoch = -1, _inverseEpoch = -1;
    bool _inverseOk;

    /// <summary>
    /// System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale, rotate,
    /// then move. With scale 2 and position x 5, the local point x 1 lands at 7.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            long epoch = Scene.transformEpoch;
            if (_worldEpoch == epoch) return _world;
            // The recursion refreshes stale ancestors on the way and stops at the first one
            // already computed for this epoch.
            _world = _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;
            _worldEpoch = epoch;
            return _world;
        }
    }

    /// <summary>The inverse of <see cref="WorldMatrix"/> (false when the object is scaled to nothing).</summary>
    public bool TryGetWorldInverse(out Matrix4x4 inverse)
    {
        long epoch = Scene.transformEpoch;
        if (_inverseEpoch != epoch)
        {
            // A failed inversion is remembered too, until the next transform change. The matrix is
            // not usable when the result is false.
            _inverseOk = Matrix4x4.Invert(WorldMatrix, out _worldInverse);
            _inverseEpoch = epoch;
        }
        inverse = _worldInverse;
        return _inverseOk;
    }

    public Quaternion rotation
    {
        // Built from rotations alone, so scale never enters. Quaternion products apply the right
        // operand first: the local turn, then the parent's.
        get => _parent == null ? _localRotation : _parent.rotation * _localRotation;
        set
        {
            // Takes the parent's turn out of the wanted one: 120 degrees about Y under a parent
            // turned 90 about Y stores 30.
            _localRotation = _parent == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
            Scene.transformEpoch++;
        }
    }

    public Vector3 eulerAngles { get => MathUtil.ToEuler(rotation); set => rotation = MathUtil.Euler(value); }

    public Vector3 position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.WorldMatrix);
        set
        {
            if (_parent == null) { _localPosition = value; Scene.transformEpoch++; return; }
            // Brings the world point into the parent's space. Under an unrotated parent at x 10
            // with scale 2, world x 14 is stored as 2.
            Matrix4x4.Invert(_parent.WorldMatrix, out var inv);
            _localPosition = Vector3.Transform(value, inv);
            Scene.transformEpoch++;
        }
    }

    /// <summary>
    /// Multiplies scales per axis up the chain and ignores rotations between them, so it only
    /// approximates the world scale when a rotated child sits under an unevenly scaled parent.
    /// </summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _localScale * _parent.lossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    /// <summary>
    /// Uses the rotation only, so position and scale leave a direction's length alone.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 forward => TransformDirection(Vector3.UnitZ);
    public Vector3 right => TransformDirection(Vector3.UnitX);
    public Vector3 up => TransformDirection(Vector3.UnitY);

    // ---- activity ----
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeSelf && (_parent == null || _parent.activeInHierarchy);

    public void SetActive(bool value)
    {
        // Under an inactive parent only the flag is stored and no hook runs. The hooks follow when
        // the parent becomes active and its notification reaches this child.
        if (value == _activeSelf) return;
        bool was = activeInHierarchy;
        _activeSelf = value;
        bool now = activeInHierarchy;
        if (was != now) NotifyActiveChanged(now);
    }

    void NotifyActiveChanged(bool active)
    {
        if (IsDestroyed) return;
        // Walks a copy, as hooks may add or remove behaviours. Disabled ones are skipped in both
        // directions.
        foreach (var b in _behaviours.ToArray())
        {
            if (!b.enabled) continue;
            if (active) { b.RunEnable(); Scene.RequestStart(b); }
            else b.RunDisable();
        }
        // A child whose own flag is off was inactive before and stays so, which means its whole
        // subtree is left out.
        foreach (var c in _children.ToArray())
            if (c._activeSelf) c.NotifyActiveChanged(active);
    }

    // ---- behaviours ----
    public IReadOnlyList<Behaviour> behaviours => _behaviours;

    /// <summary>Adds a behaviour: its creation hook runs at once, then its enable hook if active; start runs before its first update.</summary>
    public T AddComponent<T>(T behaviour) where T : Behaviour
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a behaviour to destroyed object {name}");
        // Attached and listed before the creation hook, so lookups made from that hook already
        // find the behaviour.
        behaviour.Attach(this);
        _behaviours.Add(behaviour);
        Scene.Register(behaviour);
        behaviour.RunAwake();
        // Checked after the creation hook, which may have deactivated the object or disabled or
        // destroyed the behaviour. On an inactive object, enable and start wait for
        // NotifyActiveChanged.
        if (activeInHierarchy && behaviour.enabled && !behaviour.IsDestroyed)
        {
            behaviour.RunEnable();
            Scene.RequestStart(behaviour);
        }
        return behaviour;
    }

    public T AddComponent<T>() where T : Behaviour, new() => AddComponent(new T());

    public T? GetComponent<T>() where T : class
    {
        // The earliest added match wins, and T may also be an interface.
        foreach (var b in _behaviours) if (b is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var c in _children)
        {
            // Without includeInactive, an inactive child is skipped together with everything below
            // it.
            if (!includeInactive && !c.activeInHierarchy) continue;
            var f = c.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills one shared list down the tree, each object's own behaviours before those of its
    /// children.
    /// </summary>
    void CollectComponents<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var b in _behaviours) if (b is T t) list.Add(t);
        foreach (var c in _children) c.CollectComponents(list, includeInactive);
    }

    /// <summary>Every renderer of this object and its descendants.</summary>
    public List<Renderer> GetRenderersInChildren()
    {
        var list = new List<Renderer>();
        // Inactive objects are included, as no active flag is checked.
        void Walk(SceneObject o) { if (o.renderer != null) list.Add(o.renderer); foreach (var c in o._children) Walk(c); }
        Walk(this);
        return list;
    }

    public Animator AddAnimator(AnimatorController controller)
    {
        animator = new Animator(this, controller);
        return animator;
    }

    public AudioSource AddAudioSource()
    {
        var s = new AudioSource(this);
        audioSources.Add(s);
        return s;
    }

    internal void RemoveBehaviour(Behaviour b) => _behaviours.Remove(b);

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy() => Scene.Destroy(this);

    internal void DestroyNow()
    {
        // Reached a second time when a parent and its child are both queued: the parent has
        // already destroyed the child.
        if (IsDestroyed) return;
        // Children go first, from a copy, because each one removes itself from this list.
        foreach (var c in _children.ToArray()) c.DestroyNow();
        // Read while the parent link still stands, since disable hooks are due only if the object
        // was really active.
        bool wasActive = activeInHierarchy;
        foreach (var b in _behaviours.ToArray())
        {
            if (wasActive && b.enabled) b.RunDisable();
            b.RunDestroy();
        }
        // The scene drops them from its lists at the end of the frame, all at once.
        if (_behaviours.Count > 0) Scene.NoteDestroyedBehaviours();
        // Set after the hooks have run. From here AddComponent throws and activity changes notify
        // nobody.
        IsDestroyed = true;
        // Routines and tweens are tied to this object as their owner, so they are stopped here and
        // do not go on writing to it.
        Runtime.Routines.StopAll(this);
        Runtime.Tweens.Cancel(this);
        animator?.Stop();
        foreach (var s in audioSources) s.Stop();
        _parent?._children.Remove(this);
        _parent = null;
        Scene.Unregister(this);
    }

    public override string ToString() => name;
}
