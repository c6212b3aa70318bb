namespace Quillmore.Game;

/// <summary>
/// An authored curve: a value over normalised time, through keys joined by smooth (zero-slope)
/// segments. Values may leave 0..1, so a curve can overshoot or come back to where it started.
/// </summary>
public sealed class AnimCurve
{
    readonly float[] _t;
    readonly float[] _v;

    /// <param name="keys">pairs of (time, value), times rising from 0 to 1</param>
    public AnimCurve(params (float t, float v)[] keys)
    {
        if (keys.Length == 0) keys = new[] { (0f, 0f), (1f, 1f) };
        _t = new float[keys.Length];
        _v = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++) { _t[i] = keys[i].t; _v[i] = keys[i].v; }
    }

    public float Evaluate(float t)
    {
        if (t <= _t[0]) return _v[0];
        int last = _t.Length - 1;
        if (t >= _t[last]) return _v[last];
        int i = 1;
        while (_t[i] < t) i++;
        float span = _t[i] - _t[i - 1];
        float u = span <= 0 ? 1f : (t - _t[i - 1]) / span;
        u = u * u * (3f - 2f * u);
        return _v[i - 1] + (_v[i] - _v[i - 1]) * u;
    }
}
