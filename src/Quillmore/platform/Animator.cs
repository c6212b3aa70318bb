namespace Quillmore.Platform;

/// <summary>
/// A procedural clip: samples the object's transforms or material properties at a normalised
/// time 0..1. Clips set absolute values so a newer clip can take over from an older one.
/// </summary>
public sealed class AnimClip
{
    public AnimClip(string name, float duration, Action<SceneObject, float> sample, bool loop = false)
    {
        Name = name;
        Duration = MathF.Max(duration, 1e-4f);
        Sample = sample;
        Loop = loop;
    }

    public string Name { get; }
    public float Duration { get; }
    public Action<SceneObject, float> Sample { get; }
    public bool Loop { get; }
    /// <summary>Clips on different layers play at the same time; a new clip replaces the one on its layer.</summary>
    public int Layer { get; init; }
    /// <summary>Called once when the clip starts (captures the pose it starts from).</summary>
    public Action<SceneObject>? OnBegin { get; init; }
}

/// <summary>Which clip each trigger starts. Templates build one controller per kind of object.</summary>
public sealed class AnimatorController
{
    readonly Dictionary<string, AnimClip> _clips = new();

    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    public IEnumerable<string> Triggers => _clips.Keys;

    public AnimatorController Add(string trigger, AnimClip clip) { _clips[trigger] = clip; return this; }
    public AnimatorController Add(AnimClip clip) { _clips[clip.Name] = clip; return this; }
    public bool TryGet(string trigger, out AnimClip clip) => _clips.TryGetValue(trigger, out clip!);
    public bool Has(string trigger) => _clips.ContainsKey(trigger);
}

/// <summary>Plays clips on its object when triggers fire; remembers every trigger that fired.</summary>
public sealed class Animator
{
    readonly List<(AnimClip clip, float elapsed)> _playing = new();
    readonly List<(double time, string trigger)> _fired = new();
    readonly Dictionary<string, float> _floats = new();
    readonly Dictionary<string, bool> _bools = new();

    internal Animator(SceneObject owner, AnimatorController controller)
    {
        gameObject = owner;
        controller_ = controller;
    }

    AnimatorController controller_;
    public SceneObject gameObject { get; }
    public AnimatorController controller { get => controller_; set => controller_ = value; }
    public bool enabled { get; set; } = true;
    public float speed { get; set; } = 1f;
    /// <summary>Every trigger that fired, with the frame time: tests and traces read this.</summary>
    public IReadOnlyList<(double time, string trigger)> Fired => _fired;
    public bool IsPlaying => _playing.Count > 0;
    public string? CurrentClip => _playing.Count > 0 ? _playing[^1].clip.Name : null;

    public bool HasFired(string trigger)
    {
        foreach (var f in _fired) if (f.trigger == trigger) return true;
        return false;
    }

    public int CountFired(string trigger)
    {
        int n = 0;
        foreach (var f in _fired) if (f.trigger == trigger) n++;
        return n;
    }

    public void ClearFired() => _fired.Clear();

    /// <summary>Fires a trigger: records it and starts its clip. Unknown triggers are recorded and otherwise ignored.</summary>
    public void SetTrigger(string trigger)
    {
        var rt = gameObject.Runtime;
        _fired.Add((rt.Time.time, trigger));
        rt.Trace.Record("trigger", trigger, gameObject);
        if (!enabled || gameObject.IsDestroyed) return;
        if (!controller_.TryGet(trigger, out var clip)) return;
        for (int i = _playing.Count - 1; i >= 0; i--)
            if (_playing[i].clip.Layer == clip.Layer) _playing.RemoveAt(i);
        clip.OnBegin?.Invoke(gameObject);
        clip.Sample(gameObject, 0f);
        _playing.Add((clip, 0f));
        rt.RegisterPlaying(this);
    }

    public void SetFloat(string name, float v) => _floats[name] = v;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetBool(string name, bool v) => _bools[name] = v;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>Jumps every playing clip to its end.</summary>
    public void Finish()
    {
        foreach (var (clip, _) in _playing) if (!clip.Loop) clip.Sample(gameObject, 1f);
        _playing.Clear();
    }

    public void Stop() => _playing.Clear();

    /// <summary>Advances clips; returns false when nothing plays any more.</summary>
    internal bool Tick(float dt)
    {
        if (gameObject.IsDestroyed) { _playing.Clear(); return false; }
        if (!enabled || !gameObject.activeInHierarchy) return _playing.Count > 0;
        for (int i = 0; i < _playing.Count; i++)
        {
            var (clip, elapsed) = _playing[i];
            elapsed += dt * speed;
            if (clip.Loop)
            {
                clip.Sample(gameObject, elapsed / clip.Duration % 1f);
                _playing[i] = (clip, elapsed);
            }
            else if (elapsed >= clip.Duration)
            {
                clip.Sample(gameObject, 1f);
                _playing.RemoveAt(i);
                i--;
            }
            else
            {
                clip.Sample(gameObject, elapsed / clip.Duration);
                _playing[i] = (clip, elapsed);
            }
        }
        return _playing.Count > 0;
    }
}
