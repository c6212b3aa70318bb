using System.Collections;

namespace Quillmore.Platform;

/// <summary>Wait instructions a routine can yield.</summary>
public abstract class Wait
{
    /// <summary>Waits the given seconds of frame time.</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds);
    /// <summary>Waits until the condition holds (checked once per frame).</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);

    internal sealed class WaitSeconds(float seconds) : Wait { public readonly float seconds = seconds; }
    internal sealed class WaitUntil(Func<bool> condition) : Wait { public readonly Func<bool> condition = condition; }
}

/// <summary>A handle on a running routine.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal double resumeAt = double.NegativeInfinity;
    internal Routine? waitingOn;
    internal Func<bool>? waitUntil;
    internal long lastStepFrame = -1;

    internal Routine(object? owner, string name) { Owner = owner; Name = name; }

    // The scene object whose routines include this one (its owner, or the object its owning behaviour sits on).
    internal SceneObject? ownerObject;

    public object? Owner { get; }
    public string Name { get; }
    public bool IsDone { get; internal set; }
    public bool IsRunning => !IsDone;
    public override string ToString() => $"Routine({Name}{(IsDone ? ", done" : "")})";
}

/// <summary>
/// Runs routines written as iterators. Starting one runs it at once up to its first wait;
/// <c>yield return null</c> waits one frame, <see cref="Wait.Seconds"/> waits frame time, yielding a
/// <see cref="Routine"/> or a nested iterator waits for it to end.
/// </summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> _routines = new();
    readonly FrameTime _time;

    internal RoutineScheduler(FrameTime time) => _time = time;

    public int Count => _routines.Count;

    // How many routines of the list each owner and each owner's scene object has (never fewer than it has: a count
    // left high only costs a look through the list). Stopping the routines of an object that has none (most of the
    // thousands of balls a run's undo takes away) then costs nothing, where it cost the length of the list.
    readonly Dictionary<object, int> _owned = new(ReferenceEqualityComparer.Instance);

    void Own(object? key)
    {
        if (key != null) _owned[key] = _owned.GetValueOrDefault(key) + 1;
    }

    void Disown(object? key)
    {
        if (key == null || !_owned.TryGetValue(key, out int n)) return;
        if (n <= 1) _owned.Remove(key);
        else _owned[key] = n - 1;
    }

    void Forget(Routine r)
    {
        Disown(r.Owner);
        if (!ReferenceEquals(r.ownerObject, r.Owner)) Disown(r.ownerObject);
    }

    public Routine Start(IEnumerator body, object? owner = null)
    {
        var r = new Routine(owner, body.GetType().Name);
        r.ownerObject = owner as SceneObject ?? (owner is Behaviour { IsAttached: true } b ? b.gameObject : null);
        Own(owner);
        if (!ReferenceEquals(r.ownerObject, owner)) Own(r.ownerObject);
        r.stack.Push(body);
        r.lastStepFrame = _time.frameCount;
        _routines.Add(r);
        Step(r);
        return r;
    }

    public void Stop(Routine? r)
    {
        if (r == null || r.IsDone) return;
        r.IsDone = true;
        r.stack.Clear();
        if (_routines.Remove(r)) Forget(r);
    }

    /// <summary>Stops every routine owned by the object or by any of its behaviours.</summary>
    public void StopAll(object owner)
    {
        if (!_owned.ContainsKey(owner)) return;
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            var r = _routines[i];
            bool match = ReferenceEquals(r.Owner, owner) ||
                         (owner is SceneObject so && r.Owner is Behaviour b && b.IsAttached && ReferenceEquals(b.gameObject, so));
            if (match) { r.IsDone = true; r.stack.Clear(); _routines.RemoveAt(i); Forget(r); }
        }
    }

    /// <summary>Stops every routine except those of objects kept across screens.</summary>
    internal void StopEverythingExceptKept(Scene scene)
    {
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            var r = _routines[i];
            bool kept = r.Owner is Behaviour b && b.IsAttached && KeptRoot(b.gameObject);
            kept |= r.Owner is SceneObject so && KeptRoot(so);
            if (!kept) { r.IsDone = true; r.stack.Clear(); _routines.RemoveAt(i); Forget(r); }
        }
    }

    static bool KeptRoot(SceneObject o)
    {
        var x = o;
        while (x.parent != null) x = x.parent;
        return x.DontDestroyOnLoad;
    }

    public void StopEverything()
    {
        foreach (var r in _routines) { r.IsDone = true; r.stack.Clear(); }
        _routines.Clear();
        _owned.Clear();
    }

    /// <summary>Resumes every routine whose wait is over, in start order. Routines started during this pass have already run this frame.</summary>
    internal void Tick()
    {
        long frame = _time.frameCount;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.lastStepFrame == frame) continue;
            if (r.waitingOn != null && !r.waitingOn.IsDone) continue;
            if (r.waitUntil != null && !r.waitUntil()) continue;
            if (_time.time < r.resumeAt - 1e-9) continue;
            r.lastStepFrame = frame;
            Step(r);
        }
        _routines.RemoveAll(r =>
        {
            if (!r.IsDone) return false;
            Forget(r);
            return true;
        });
    }

    void Step(Routine r)
    {
        r.waitingOn = null;
        r.waitUntil = null;
        r.resumeAt = double.NegativeInfinity;
        while (!r.IsDone && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool more;
            more = top.MoveNext();
            if (r.IsDone) return;
            if (!more)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { Finish(r); return; }
                continue; // resume the parent iterator at once
            }
            switch (top.Current)
            {
                case null:
                    return;
                case Wait.WaitSeconds ws:
                    r.resumeAt = _time.time + ws.seconds;
                    return;
                case Wait.WaitUntil wu:
                    if (wu.condition()) continue;
                    r.waitUntil = wu.condition;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.waitingOn = other;
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                default:
                    return; // anything else counts as a one-frame wait
            }
        }
        if (r.stack.Count == 0) Finish(r);
    }

    void Finish(Routine r)
    {
        r.IsDone = true;
        // Waiters resume in their own turn of this or the next tick.
    }
}
