namespace Quillmore.Platform;

/// <summary>A sound synthesized in code: mono float samples in -1..1.</summary>
public sealed class AudioClip
{
    static int s_nextId;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public string Name { get; }
    public int Id { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
    public override string ToString() => $"AudioClip({Name} {Length:0.###}s)";
}
