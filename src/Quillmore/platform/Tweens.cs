using System.Numerics;

namespace Quillmore.Platform;

public enum Ease { linear, easeInQuad, easeOutQuad, easeInOutQuad, easeOutExpo, spring }

public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        // Each curve gives 0 at 0 and 1 at 1, though spring goes above 1 in between.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.easeInQuad: return t * t;
            // Fast first, then slowing: t 0.5 already gives 0.75.
            case Ease.easeOutQuad: return -t * (t - 2f);
            case Ease.easeInOutQuad:
                // Two parabolas that meet at 0.5: t 0.25 gives 0.125 and t 0.75 gives 0.875.
                return t < 0.5f ? 2f * t * t : -2f * t * t + 4f * t - 1f;
            // The formula alone would end at about 0.999, so the last value is returned as exactly
            // 1.
            case Ease.easeOutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.spring:
                {
                    // Overshoots and settles on the target.
                    float v = (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
                    // At t 0.5 the value is about 1.05, already past the target.
                    return t >= 1f ? 1f : v;
                }
            default: return t;
        }
    }
}

/// <summary>One running tween. Configure it fluently right after creating it.</summary>
public sealed class Tween
{
    internal Action<float>? apply;            // eased progress 0..1 applied to the target
    internal Action? begin;                   // captures the start value when the delay is over
    internal float duration;
    internal float delay;
    /// <summary>
    /// Counts only time after the delay, which runs down separately.
    /// </summary>
    internal float elapsed;
    internal bool begun;
    internal Action<float>? onUpdateFloat;
    internal Func<float>? valueOf;
    internal Action? onComplete;
    internal Action<Vector3>? onUpdateVector;
    /// <summary>
    /// Set by Move and MoveLocal only; for other object tweens the vector callback is not called.
    /// </summary>
    internal Func<Vector3>? vectorOf;

    internal Tween(object? target, string kind) { Target = target; Kind = kind; }

    public object? Target { get; }
    public string Kind { get; }
    public Ease ease { get; private set; } = Ease.linear;
    /// <summary>
    /// Set on completion and on a single or per-target cancel alike, so it does not tell which of
    /// them happened.
    /// </summary>
    public bool IsDone { get; internal set; }
    public float Duration => duration;

    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween SetDelay(float seconds) { delay = MathF.Max(0, seconds); return this; }
    /// <summary>
    /// Actions add up and run in the order they were attached.
    /// </summary>
    public Tween OnComplete(Action a) { onComplete += a; return this; }
    /// <summary>Called each step with the current value (value tweens: the value; others: the eased progress).</summary>
    public Tween OnUpdate(Action<float> a) { onUpdateFloat += a; return this; }
    public Tween OnUpdate(Action<Vector3> a) { onUpdateVector += a; return this; }
}

/// <summary>Move, scale, rotate and value tweens over frame time.</summary>
public sealed class TweenEngine
{
    readonly List<Tween> _tweens = new();
    readonly List<Tween> _added = new();
    bool _ticking;

    /// <summary>
    /// Includes finished or cancelled tweens that Tick has not removed yet.
    /// </summary>
    public int Count => _tweens.Count + _added.Count;

    // How many tweens of the lists each target has (never fewer): cancelling those of a target that has none costs
    // nothing, where it cost the length of the lists (every one of thousands of balls cancels its own as it goes).
    readonly Dictionary<object, int> _targets = new(ReferenceEqualityComparer.Instance);

    Tween Add(Tween t)
    {
        if (t.Target is { } target) _targets[target] = _targets.GetValueOrDefault(target) + 1;
        if (_ticking) _added.Add(t); else _tweens.Add(t);
        return t;
    }

    bool Removed(Tween t)
    {
        if (!t.IsDone) return false;
        if (t.Target is { } target && _targets.TryGetValue(target, out int n))
        {
            if (n <= 1) _targets.Remove(target);
            else _targets[target] = n - 1;
        }
        return true;
    }

    static Tween Make(object? target, string kind, float duration, Action begin, Action<float> apply)
    {
        // A negative duration becomes 0, which finishes on the first step. The caller still has to
        // pass the tween to Add.
        var t = new Tween(target, kind) { duration = MathF.Max(0, duration), begin = begin, apply = apply };
        return t;
    }

    public Tween Move(SceneObject o, Vector3 to, float duration)
    {
        Vector3 from = default;
        // The start is read when the delay ends, so a delayed move begins wherever the object is
        // by then.
        var t = Make(o, "move", duration, () => from = o.position, p => o.position = Vector3.Lerp(from, to, p));
        t.vectorOf = () => o.position;
        return Add(t);
    }

    public Tween MoveLocal(SceneObject o, Vector3 to, float duration)
    {
        Vector3 from = default;
        var t = Make(o, "moveLocal", duration, () => from = o.localPosition, p => o.localPosition = Vector3.Lerp(from, to, p));
        t.vectorOf = () => o.localPosition;
        return Add(t);
    }

    public Tween MoveX(SceneObject o, float to, float duration) => MoveAxis(o, 0, false, to, duration, "moveX");
    public Tween MoveY(SceneObject o, float to, float duration) => MoveAxis(o, 1, false, to, duration, "moveY");
    public Tween MoveZ(SceneObject o, float to, float duration) => MoveAxis(o, 2, false, to, duration, "moveZ");
    public Tween MoveLocalX(SceneObject o, float to, float duration) => MoveAxis(o, 0, true, to, duration, "moveLocalX");
    public Tween MoveLocalY(SceneObject o, float to, float duration) => MoveAxis(o, 1, true, to, duration, "moveLocalY");
    public Tween MoveLocalZ(SceneObject o, float to, float duration) => MoveAxis(o, 2, true, to, duration, "moveLocalZ");

    /// <summary>Moves one coordinate (0 x, 1 y, 2 z) of the world or local position, leaving the others free to change.</summary>
    Tween MoveAxis(SceneObject o, int axis, bool local, float to, float duration, string kind)
    {
        float from = 0;
        return Add(Make(o, kind, duration,
            () => from = (local ? o.localPosition : o.position)[axis],
            p =>
            {
                // Reads the whole position again at each step and replaces one coordinate, so a
                // moveX and a moveY can run on the same object together.
                var v = (local ? o.localPosition : o.position).WithElement(axis, MathUtil.Lerp(from, to, p));
                if (local) o.localPosition = v; else o.position = v;
            }));
    }

    public Tween Scale(SceneObject o, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Add(Make(o, "scale", duration, () => from = o.localScale, p => o.localScale = Vector3.Lerp(from, to, p)));
    }

    /// <summary>Turns the local rotation to the given Euler angles (shortest way).</summary>
    public Tween RotateLocal(SceneObject o, Vector3 toEuler, float duration)
    {
        Quaternion from = default;
        var to = MathUtil.Euler(toEuler);
        return Add(Make(o, "rotate", duration, () => from = o.localRotation, p => o.localRotation = Quaternion.Slerp(from, to, p)));
    }

    /// <summary>Turns the local rotation by an angle about an axis (any amount, also beyond 180 degrees).</summary>
    public Tween RotateAround(SceneObject o, Vector3 axis, float degrees, float duration)
    {
        Quaternion from = default;
        // CreateFromAxisAngle expects an axis of unit length.
        var n = Vector3.Normalize(axis);
        // Each step is rebuilt from the start rotation, so errors do not pile up, and the angle
        // itself is scaled, so 360 degrees is a full turn with 180 at the halfway point. The axis
        // is taken in the object's own starting orientation.
        return Add(Make(o, "rotateAround", duration, () => from = o.localRotation,
            p => o.localRotation = from * Quaternion.CreateFromAxisAngle(n, degrees * p * MathUtil.Deg2Rad)));
    }

    /// <summary>A float from one value to another; <see cref="Tween.OnUpdate(Action{float})"/> receives each value.</summary>
    public Tween Value(object? owner, float from, float to, float duration)
    {
        // The closure needs the tween that Make has yet to return, so it goes through this
        // variable, filled before any tick. Callbacks attached later are still seen, because they
        // are looked up at each step.
        Tween? self = null;
        var t = Make(owner, "value", duration, () => { }, p => self!.onUpdateFloat?.Invoke(MathUtil.Lerp(from, to, p)));
        self = t;
        t.valueOf = () => 0;
        return Add(t);
    }

    public Tween Value(object? owner, Vector3 from, Vector3 to, float duration)
    {
        Tween? self = null;
        var t = Make(owner, "value3", duration, () => { }, p => self!.onUpdateVector?.Invoke(Vector3.Lerp(from, to, p)));
        self = t;
        return Add(t);
    }

    /// <summary>Waits <paramref name="delay"/> then calls the action (a timer on the tween clock).</summary>
    public Tween DelayedCall(object? owner, float delay, Action action)
    {
        // With no duration, the first step after the delay completes the tween and runs the
        // action. Even a delay of 0 waits for a tick, and cancelling the owner's tweens drops the
        // call.
        var t = Make(owner, "delayedCall", 0, () => { }, _ => { });
        t.SetDelay(delay).OnComplete(action);
        return Add(t);
    }

    /// <summary>Stops every tween of the target (without completing it).</summary>
    public void Cancel(object target)
    {
        if (!_targets.ContainsKey(target)) return;
        foreach (var t in _tweens) if (ReferenceEquals(t.Target, target)) t.IsDone = true;
        foreach (var t in _added) if (ReferenceEquals(t.Target, target)) t.IsDone = true;
    }

    public void Cancel(Tween? t) { if (t != null) t.IsDone = true; }

    public bool IsTweening(object target)
    {
        if (!_targets.ContainsKey(target)) return false;
        foreach (var t in _tweens) if (!t.IsDone && ReferenceEquals(t.Target, target)) return true;
        foreach (var t in _added) if (!t.IsDone && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    public void CancelAll() { _tweens.Clear(); _added.Clear(); _targets.Clear(); }

    internal void Tick(float dt)
    {
        _ticking = true;
        try
        {
            for (int i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (t.IsDone) continue;
                if (t.Target is SceneObject so && so.IsDestroyed) { t.IsDone = true; continue; }
                float step = dt;
                if (t.delay > 0)
                {
                    t.delay -= step;
                    if (t.delay > 0) continue;
                    step = -t.delay; // the part of this frame after the delay ended
                    t.delay = 0;
                }
                Advance(t, step);
            }
        }
        finally
        {
            _ticking = false;
        }
        _tweens.RemoveAll(Removed);
        if (_added.Count > 0) { _tweens.AddRange(_added); _added.Clear(); }
    }

    static void Advance(Tween t, float dt)
    {
        if (!t.begun) { t.begun = true; t.begin?.Invoke(); }
        t.elapsed += dt;
        // A duration of 0 counts as finished, which also avoids the division. With duration 0.5
        // and 0.2 elapsed, p is 0.4, and easeInQuad turns it into 0.16.
        float p = t.duration <= 0 ? 1f : Math.Clamp(t.elapsed / t.duration, 0f, 1f);
        float e = p >= 1f ? 1f : Easing.Evaluate(t.ease, p);
        t.apply?.Invoke(e);
        // Value tweens have already called their callbacks from apply, with the value itself. The
        // others report here, after apply, so callbacks see the object in its new state.
        if (t.Kind != "value" && t.Kind != "value3")
        {
            t.onUpdateFloat?.Invoke(e);
            if (t.vectorOf != null) t.onUpdateVector?.Invoke(t.vectorOf());
        }
        if (p >= 1f)
        {
            // Marked before the callbacks run, so a completion action that asks IsTweening no
            // longer counts this tween.
            t.IsDone = true;
            t.onComplete?.Invoke();
        }
    }
}
