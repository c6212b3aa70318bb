namespace Quillmore.Platform;

/// <summary>
/// A clip's samples handed over a piece at a time, for a sound device that plays long clips as a stream.
/// </summary>
public interface ISampleStream
{
    /// <summary>
    /// Writes the next samples into <paramref name="into"/> and returns how many of them are sound; the
    /// rest is silence, and a stream that returns fewer than asked for has ended.
    /// </summary>
    int Read(Span<float> into);
}

/// <summary>A clip's rendered samples as a stream, from the start, once or over and over.</summary>
public sealed class SampleArrayStream : ISampleStream
{
    readonly float[] _samples;
    readonly bool _loop;
    int _position;

    public SampleArrayStream(float[] samples, bool loop)
    {
        _samples = samples;
        _loop = loop && samples.Length > 0;
    }

    public int Read(Span<float> into)
    {
        int written = 0;
        while (written < into.Length)
        {
            if (_position >= _samples.Length)
            {
                if (!_loop) break;
                _position = 0;
            }
            int n = Math.Min(into.Length - written, _samples.Length - _position);
            _samples.AsSpan(_position, n).CopyTo(into[written..]);
            written += n;
            _position += n;
        }
        into[written..].Clear();
        return written;
    }
}
