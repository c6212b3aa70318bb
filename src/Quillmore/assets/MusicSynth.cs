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
    /// The clip of a pattern: its length is known at once, its samples are rendered the first time they are
    /// asked for (by the sound device, which does it on a worker thread).
    /// </summary>
    public static AudioClip Render(string name, MusicPattern pattern, int sampleRate = SampleRate) =>
        new(name, LoopLength(pattern, sampleRate), sampleRate, () => RenderSamples(pattern, sampleRate));

    static int LoopLength(MusicPattern pattern, int sampleRate) => Math.Max(1, (int)MathF.Round(pattern.Seconds * sampleRate));

    /// <summary>
    /// The loop's samples. Every note is rendered into one scratch buffer and added straight into the mix, so
    /// the loop costs its own samples and one note's worth more. A voice's low-pass is applied to each of its
    /// notes (the filter is linear, so this is the same as filtering the voice's track, without the track).
    /// </summary>
    static float[] RenderSamples(MusicPattern pattern, int sampleRate)
    {
        float beat = 60f / pattern.tempo;
        int length = LoopLength(pattern, sampleRate);
        var mix = new float[length];
        var scratch = Array.Empty<float>();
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
                    if (freq > 0f)
                    {
                        float held = beats * beat;
                        float bend = voice.instrument.to / voice.instrument.freq;
                        int n = SoundSynth.ToneLength(voice.instrument, held, sampleRate);
                        if (scratch.Length < n) scratch = new float[Math.Max(n, scratch.Length * 2)];
                        var note = scratch.AsSpan(0, n);
                        SoundSynth.RenderTone(voice.instrument, freq, freq * bend, held, sampleRate, seed++, note);
                        if (voice.instrument.lowpass > 0f) SoundSynth.LowPass(note, voice.instrument.lowpass, sampleRate);
                        int offset = (int)MathF.Round(t * beat * sampleRate);
                        // tails that run past the end wrap to the start, so the loop has no seam
                        for (int i = 0; i < n; i++) mix[(offset + i) % length] += note[i];
                    }
                    t += beats;
                }
            }
        }
        for (int i = 0; i < length; i++) mix[i] = MathF.Tanh(mix[i] * pattern.volume);
        return mix;
    }
}
