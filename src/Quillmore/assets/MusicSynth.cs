using Quillmore.Core;
using Quillmore.Platform;

namespace Quillmore.Assets;

/// <summary>One voice of a music pattern: an instrument (a sound recipe without pitch) and its notes in beats.</summary>
public sealed record MusicVoice(SoundRecipe instrument, IReadOnlyList<(float freq, float beats)> notes)
{
    public float Beats => notes.Sum(n => n.beats);
}

/// <summary>A world's music: a tempo and a few voices that loop together.</summary>
public sealed record MusicPattern(float tempo, float volume, IReadOnlyList<MusicVoice> voices)
{
    /// <summary>The pattern's JSON text; equal texts share one rendered clip.</summary>
    public string source = "";

    /// <summary>Loop length in beats: the longest voice; shorter voices repeat to fill it.</summary>
    public float Beats => voices.Count == 0 ? 0f : voices.Max(v => v.Beats);
    public float Seconds => Beats * 60f / tempo;
}

/// <summary>Renders a music pattern (content/music/*.json) into one seamlessly looping clip.</summary>
public static class MusicSynth
{
    public const int SampleRate = 22050;
    /// <summary>Longest loop rendered, so a typo in a pattern cannot ask for minutes of samples.</summary>
    public const float MaxSeconds = 120f;

    public static MusicPattern Read(ContentNode root)
    {
        float tempo = root.Required("tempo").Float(30f, 300f);
        float volume = root.OptFloat("volume", 0.8f, 0f, 1f);
        var voicesNode = root.Required("voices");
        var voices = new List<MusicVoice>();
        foreach (var v in voicesNode.Items())
        {
            var instrument = SoundRecipe.Read(v);
            float hit = v.Optional("pitch") is { } p ? Notes.Frequency(p) : 440f;
            var notes = Notes.ReadSequence(v.Required("notes"), hit);
            voices.Add(new MusicVoice(instrument, notes));
        }
        if (voices.Count == 0) throw voicesNode.Fail("no voices");
        var pattern = new MusicPattern(tempo, volume, voices) { source = root.RawText };
        if (pattern.Seconds > MaxSeconds)
            throw voicesNode.Fail($"the loop lasts {pattern.Seconds:0.#} s; at most {MaxSeconds:0} s");
        return pattern;
    }

    // Held weakly: a clip no world and no playing source holds any more is let go, and made again if asked for.
    static readonly Dictionary<string, WeakReference<AudioClip>> s_rendered = new();

    /// <summary>
    /// The clip of a pattern read from content, shared while anything holds it: every load of the same world
    /// (the game screen is rebuilt often in tests) then finds the same clip.
    /// </summary>
    public static AudioClip RenderShared(string name, MusicPattern pattern)
    {
        if (pattern.source.Length == 0) return Render(name, pattern);
        lock (s_rendered)
        {
            if (s_rendered.TryGetValue(pattern.source, out var known) && known.TryGetTarget(out var clip)) return clip;
            clip = Render(name, pattern);
            s_rendered[pattern.source] = new WeakReference<AudioClip>(clip);
            return clip;
        }
    }

    /// <summary>
    /// The clip of a pattern: its length is known at once; played on a sound device it is made as it plays
    /// (<see cref="PatternStream"/>), and its samples are rendered whole only when something asks for them.
    /// </summary>
    public static AudioClip Render(string name, MusicPattern pattern, int sampleRate = SampleRate)
    {
        var notes = new Lazy<NoteEvent[]>(() => NoteEvents(pattern, sampleRate));
        return new(name, LoopLength(pattern, sampleRate), sampleRate, () => RenderSamples(pattern, notes.Value, sampleRate),
            () => new PatternStream(pattern, notes.Value, sampleRate));
    }

    static int LoopLength(MusicPattern pattern, int sampleRate) => Math.Max(1, (int)MathF.Round(pattern.Seconds * sampleRate));

    /// <summary>One note of the loop: its instrument and pitch, how long it is held, where it starts, and its noise seed.</summary>
    internal readonly record struct NoteEvent(SoundRecipe instrument, float freq, float held, int offset, int seed)
    {
        public int Length(int sampleRate) => SoundSynth.ToneLength(instrument, held, sampleRate);

        /// <summary>Renders the note into <paramref name="into"/> (<see cref="Length"/> long), its voice's low-pass applied.</summary>
        public void Render(Span<float> into, int sampleRate)
        {
            float bend = instrument.to / instrument.freq;
            SoundSynth.RenderTone(instrument, freq, freq * bend, held, sampleRate, seed, into);
            // The filter is linear, so filtering each note is the same as filtering the voice's track.
            if (instrument.lowpass > 0f) SoundSynth.LowPass(into, instrument.lowpass, sampleRate);
        }
    }

    /// <summary>Every note of one pass of the loop, in the order they start; shorter voices repeat to fill it.</summary>
    static NoteEvent[] NoteEvents(MusicPattern pattern, int sampleRate)
    {
        float beat = 60f / pattern.tempo;
        var notes = new List<NoteEvent>();
        int seed = 1;
        foreach (var voice in pattern.voices)
        {
            float voiceBeats = voice.Beats;
            if (voiceBeats <= 0f) continue;
            for (float start = 0f; start < pattern.Beats - 1e-4f; start += voiceBeats)
            {
                float t = start;
                foreach (var (freq, beats) in voice.notes)
                {
                    if (t >= pattern.Beats - 1e-4f) break;
                    if (freq > 0f) notes.Add(new NoteEvent(voice.instrument, freq, beats * beat, (int)MathF.Round(t * beat * sampleRate), seed++));
                    t += beats;
                }
            }
        }
        // A stable sort: notes starting together keep their voices' order.
        return notes.OrderBy(n => n.offset).ToArray();
    }

    /// <summary>
    /// The loop's samples whole. Every note is rendered into one scratch buffer and added straight into the
    /// mix, so the loop costs its own samples and one note's worth more.
    /// </summary>
    static float[] RenderSamples(MusicPattern pattern, NoteEvent[] notes, int sampleRate)
    {
        int length = LoopLength(pattern, sampleRate);
        var mix = new float[length];
        var scratch = Array.Empty<float>();
        foreach (var note in notes)
        {
            int n = note.Length(sampleRate);
            if (scratch.Length < n) scratch = new float[Math.Max(n, scratch.Length * 2)];
            var samples = scratch.AsSpan(0, n);
            note.Render(samples, sampleRate);
            // tails that run past the end wrap to the start, so the loop has no seam
            for (int i = 0; i < n; i++) mix[(note.offset + i) % length] += samples[i];
        }
        for (int i = 0; i < length; i++) mix[i] = MathF.Tanh(mix[i] * pattern.volume);
        return mix;
    }

    /// <summary>
    /// The loop played over and over, made as it plays: a note is rendered when the stream reaches its
    /// start and let go when it has rung out, so the stream holds only the notes sounding now. From the
    /// second pass on it is the rendered loop sample for sample (the first pass starts without the tails
    /// of a pass before it).
    /// </summary>
    internal sealed class PatternStream : ISampleStream
    {
        readonly NoteEvent[] _notes;
        readonly int _length, _sampleRate;
        readonly float _volume;
        readonly List<(float[] samples, int count, long start)> _sounding = new();
        long _position, _pass;
        int _next;

        public PatternStream(MusicPattern pattern, NoteEvent[] notes, int sampleRate)
        {
            _notes = notes;
            _length = LoopLength(pattern, sampleRate);
            _sampleRate = sampleRate;
            _volume = pattern.volume;
        }

        public int Read(Span<float> into)
        {
            into.Clear();
            long end = _position + into.Length;
            while (_notes.Length > 0)
            {
                var note = _notes[_next];
                long start = _pass * _length + note.offset;
                if (start >= end) break;
                int count = note.Length(_sampleRate);
                var samples = System.Buffers.ArrayPool<float>.Shared.Rent(count);
                note.Render(samples.AsSpan(0, count), _sampleRate);
                _sounding.Add((samples, count, start));
                if (++_next == _notes.Length) { _next = 0; _pass++; }
            }
            for (int k = _sounding.Count - 1; k >= 0; k--)
            {
                var (samples, count, start) = _sounding[k];
                long from = Math.Max(start, _position), to = Math.Min(start + count, end);
                for (long t = from; t < to; t++) into[(int)(t - _position)] += samples[(int)(t - start)];
                if (start + count <= end)
                {
                    System.Buffers.ArrayPool<float>.Shared.Return(samples);
                    _sounding.RemoveAt(k);
                }
            }
            for (int i = 0; i < into.Length; i++) into[i] = MathF.Tanh(into[i] * _volume);
            _position = end;
            return into.Length;
        }
    }
}
