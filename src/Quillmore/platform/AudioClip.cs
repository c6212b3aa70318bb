namespace Quillmore.Platform;

/// <summary>
/// A sound synthesized in code: mono float samples in -1..1. A clip may be made with its length known and
/// its samples rendered on first use (the worlds' music loops): a game that never plays it, or plays it
/// without a sound device, never pays for it.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Clips longer than this are played as a stream (see <see cref="OpenStream"/>), not copied whole into the device.</summary>
    public const float StreamAboveSeconds = 8f;

    static int s_nextId;
    readonly Lazy<float[]> _samples;
    readonly Func<ISampleStream>? _loopStream;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        _samples = new Lazy<float[]>(samples);
        SampleCount = samples.Length;
        SampleRate = sampleRate;
        Id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>
    /// A clip of <paramref name="sampleCount"/> samples that <paramref name="render"/> makes the first time they
    /// are asked for (from any thread; it runs once). A render that returns another length is cut or padded with silence.
    /// <paramref name="loopStream"/>, when given, plays the clip over and over as it is made, without the
    /// samples ever being rendered whole.
    /// </summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> render, Func<ISampleStream>? loopStream = null)
    {
        _loopStream = loopStream;
        Name = name;
        SampleCount = Math.Max(0, sampleCount);
        SampleRate = sampleRate;
        Id = Interlocked.Increment(ref s_nextId);
        _samples = new Lazy<float[]>(() =>
        {
            var s = render();
            if (s.Length != SampleCount) Array.Resize(ref s, SampleCount);
            return s;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public int Id { get; }
    /// <summary>The samples, rendered now if they were not yet.</summary>
    public float[] Samples => _samples.Value;
    /// <summary>Whether the samples exist yet (a clip made with its samples always has them).</summary>
    public bool IsRendered => _samples.IsValueCreated;
    public int SampleCount { get; }
    public int SampleRate { get; }
    public float Length => SampleCount / (float)SampleRate;
    /// <summary>
    /// The clip as a stream from its start: a looping clip with a stream of its own is made as it plays;
    /// any other plays from its samples.
    /// </summary>
    public ISampleStream OpenStream(bool loop) => loop && _loopStream != null ? _loopStream() : new SampleArrayStream(Samples, loop);

    /// <summary>Long clips (music) are streamed by the sound device.</summary>
    public bool Streamed => Length > StreamAboveSeconds;
    public override string ToString() => $"AudioClip({Name} {Length:0.###}s)";
}
