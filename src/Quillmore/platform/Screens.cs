namespace Quillmore.Platform;

/// <summary>Screens are built by code: a builder creates the objects, interface and managers of its screen.</summary>
public sealed class ScreenManager
{
    readonly GameRuntime _runtime;
    readonly Dictionary<string, Action<GameRuntime>> _builders = new();
    string? _pending;

    internal ScreenManager(GameRuntime runtime) => _runtime = runtime;

    public string? Current { get; private set; }
    public int LoadCount { get; private set; }
    public event Action<string>? Loaded;
    public bool IsLoadPending => _pending != null;

    public void Register(string name, Action<GameRuntime> builder) => _builders[name] = builder;
    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>Loads a screen at the end of the current frame (at once outside a frame): the previous screen's objects are destroyed first.</summary>
    public void LoadScreen(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no screen named \"{name}\"", nameof(name));
        _pending = name;
        if (_runtime.InFrame) return;
        using var writes = _runtime.BatchStoreWrites();
        ApplyPending();
    }

    public void ReloadCurrent()
    {
        if (Current != null) LoadScreen(Current);
    }

    internal void ApplyPending()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        _runtime.Routines.StopEverythingExceptKept(_runtime.Scene);
        _runtime.Tweens.CancelAll();
        _runtime.Scene.Clear();
        _runtime.EventSystem.Reset();
        Current = name;
        LoadCount++;
        _builders[name](_runtime);
        Loaded?.Invoke(name);
    }
}
