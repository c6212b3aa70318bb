using Quillmore.Core;
using Quillmore.Platform;

namespace Quillmore.Assets;

/// <summary>
/// Waveforms of the little synthesizer: the four plain ones and noise, and three instruments with a timbre
/// of their own (an organ's stacked harmonics, a bell's bright fading clang, a plucked string).
/// </summary>
public enum Wave { sine, square, triangle, saw, noise, organ, bell, pluck }

/// <summary>
/// How to make one sound: an oscillator with an optional pitch sweep or a run of notes, an ADSR envelope,
/// an optional low-pass, an optional echo, and further layers mixed on top.
/// </summary>
public sealed record SoundRecipe
{
    public Wave wave = Wave.sine;
    /// <summary>Start pitch in Hz.</summary>
    public float freq = 440f;
    /// <summary>End pitch of a sweep in Hz (same as <see cref="freq"/> for a steady tone).</summary>
    public float to = 440f;
    /// <summary>Length of the tone in seconds (without the release).</summary>
    public float duration = 0.15f;
    public float attack = 0.005f;
    public float decay = 0.05f;
    public float sustain = 0.6f;
    public float release = 0.08f;
    public float volume = 0.5f;
    /// <summary>Pulse width of the square wave (0..1).</summary>
    public float duty = 0.5f;
    /// <summary>A jingle: (pitch in Hz, or 0 for a rest; length in steps). Empty for a single tone.</summary>
    public IReadOnlyList<(float freq, float steps)> notes = Array.Empty<(float, float)>();
    /// <summary>Seconds per note step of a jingle.</summary>
    public float step = 0.1f;
    /// <summary>Cut-off of a one-pole low-pass in Hz; 0 leaves the sound as it is.</summary>
    public float lowpass;
    public float echoDelay;
    public float echoFeedback;
    public int echoRepeats;
    public IReadOnlyList<SoundRecipe> layers = Array.Empty<SoundRecipe>();
    /// <summary>Seed of the noise oscillator.</summary>
    public int seed = 1;
    /// <summary>Depth of a pitch wobble in semitones (0 for none) and its speed in Hz.</summary>
    public float vibrato;
    public float vibratoRate = 5.5f;

    /// <summary>Reads a recipe from a world file.</summary>
    public static SoundRecipe Read(ContentNode node)
    {
        var r = new SoundRecipe();
        var waveNode = node.Optional("wave");
        r.wave = waveNode?.Enum<Wave>("wave") ?? Wave.sine;
        if (node.Optional("freq") is { } f) r.freq = f.Float(1f, 20000f);
        else if (node.Optional("note") is { } n) r.freq = Notes.Frequency(n);
        r.to = node.Optional("to") is { } t ? t.Float(1f, 20000f) : r.freq;
        r.duration = node.OptFloat("duration", r.duration, 0.001f, 10f);
        r.attack = node.OptFloat("attack", r.attack, 0f, 5f);
        r.decay = node.OptFloat("decay", r.decay, 0f, 5f);
        r.sustain = node.OptFloat("sustain", r.sustain, 0f, 1f);
        r.release = node.OptFloat("release", r.release, 0f, 5f);
        r.volume = node.OptFloat("volume", r.volume, 0f, 1f);
        r.duty = node.OptFloat("duty", r.duty, 0.05f, 0.95f);
        r.step = node.OptFloat("step", r.step, 0.005f, 2f);
        r.lowpass = node.OptFloat("lowpass", 0f, 0f, 20000f);
        r.seed = node.OptInt("seed", 1);
        r.vibrato = node.OptFloat("vibrato", 0f, 0f, 12f);
        r.vibratoRate = node.OptFloat("vibratoRate", r.vibratoRate, 0.1f, 40f);
        if (node.Optional("notes") is { } notes) r.notes = Notes.ReadSequence(notes);
        if (node.Optional("echo") is { } echo)
        {
            r.echoDelay = echo.Required("delay").Float(0.005f, 2f);
            r.echoFeedback = echo.OptFloat("feedback", 0.35f, 0f, 0.95f);
            r.echoRepeats = echo.OptInt("repeats", 2, 1, 8);
        }
        if (node.Optional("layers") is { } layers) r.layers = layers.Items().Select(Read).ToArray();
        return r;
    }
}

/// <summary>Renders sound recipes into clips. Everything here is cheap and deterministic.</summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>The generic sounds the object templates play (ball, plunger, menu clicks).</summary>
    public static StandardSounds Standard { get; } = new();

    public static AudioClip Render(string name, SoundRecipe recipe, int sampleRate = SampleRate)
    {
        var samples = RenderSamples(recipe, sampleRate);
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return new AudioClip(name, samples, sampleRate);
    }

    static float[] RenderSamples(SoundRecipe r, int sr)
    {
        float[] main = r.notes.Count > 0 ? RenderJingle(r, sr) : RenderTone(r, r.freq, r.to, r.duration, sr, r.seed);
        foreach (var layer in r.layers)
        {
            var extra = RenderSamples(layer, sr);
            if (extra.Length > main.Length) Array.Resize(ref main, extra.Length);
            for (int i = 0; i < extra.Length; i++) main[i] += extra[i];
        }
        if (r.lowpass > 0f) LowPass(main, r.lowpass, sr);
        if (r.echoRepeats > 0) main = Echo(main, r.echoDelay, r.echoFeedback, r.echoRepeats, sr);
        return main;
    }

    static float[] RenderJingle(SoundRecipe r, int sr)
    {
        float total = r.notes.Sum(n => n.steps) * r.step + r.release;
        var output = new float[Math.Max(1, (int)(total * sr) + 1)];
        float t = 0f;
        int seed = r.seed;
        foreach (var (freq, steps) in r.notes)
        {
            float len = steps * r.step;
            if (freq > 0f)
            {
                float ratio = r.to / r.freq; // a jingle may bend each note the way the tone would
                var note = RenderTone(r, freq, freq * ratio, len, sr, seed++);
                int start = (int)(t * sr);
                for (int i = 0; i < note.Length && start + i < output.Length; i++) output[start + i] += note[i];
            }
            t += len;
        }
        return output;
    }

    /// <summary>One enveloped tone, sweeping exponentially from <paramref name="f0"/> to <paramref name="f1"/>.</summary>
    internal static float[] RenderTone(SoundRecipe r, float f0, float f1, float duration, int sr, int seed)
    {
        var s = new float[ToneLength(r, duration, sr)];
        RenderTone(r, f0, f1, duration, sr, seed, s);
        return s;
    }

    /// <summary>Samples of a tone held <paramref name="duration"/> seconds, its release included.</summary>
    internal static int ToneLength(SoundRecipe r, float duration, int sr) => Math.Max(1, (int)((duration + r.release) * sr));

    /// <summary>The same tone written into <paramref name="s"/>, which is <see cref="ToneLength"/> long.</summary>
    internal static void RenderTone(SoundRecipe r, float f0, float f1, float duration, int sr, int seed, Span<float> s)
    {
        int n = s.Length;
        double phase = 0, modPhase = 0;
        uint noise = (uint)seed * 747796405u + 2891336453u;
        float ratio = f1 / f0;
        float held = Envelope(r, Math.Max(0f, duration - 1e-6f), float.MaxValue);
        float invSr = 1f / sr;
        for (int i = 0; i < n; i++)
        {
            float time = i * invSr;
            float sweep = duration > 0 ? MathF.Min(1f, time / duration) : 1f;
            float f = ratio == 1f ? f0 : f0 * MathF.Pow(ratio, sweep);
            if (r.vibrato > 0f) f *= MathF.Pow(2f, r.vibrato / 12f * MathF.Sin(time * r.vibratoRate * MathF.PI * 2f));
            phase += f / sr;
            phase -= Math.Floor(phase);
            modPhase += f * BellRatio / sr;
            modPhase -= Math.Floor(modPhase);
            float p = (float)phase;
            float v;
            switch (r.wave)
            {
                case Wave.square: v = p < r.duty ? 0.7f : -0.7f; break;
                case Wave.triangle: v = 4f * MathF.Abs(p - 0.5f) - 1f; break;
                case Wave.saw: v = (2f * p - 1f) * 0.7f; break;
                case Wave.noise:
                    noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                    v = (noise & 0xFFFF) / 32767.5f - 1f;
                    break;
                case Wave.organ:
                {
                    float a = p * MathF.PI * 2f;
                    v = (MathF.Sin(a) + 0.5f * MathF.Sin(2f * a) + 0.3f * MathF.Sin(3f * a) + 0.18f * MathF.Sin(4f * a)) * 0.5f;
                    break;
                }
                case Wave.bell:
                {
                    // frequency modulation at an inharmonic ratio, its brightness dying away faster than the tone
                    float index = 2.4f * MathF.Exp(-time * 7f) + 0.3f;
                    v = MathF.Sin(p * MathF.PI * 2f + index * MathF.Sin((float)modPhase * MathF.PI * 2f));
                    break;
                }
                case Wave.pluck:
                {
                    // a string: the higher harmonics fade first
                    float a = p * MathF.PI * 2f;
                    v = 0f;
                    for (int k = 1; k <= 6; k++) v += MathF.Sin(k * a) / k * MathF.Exp(-time * k * 4f);
                    v *= 0.75f;
                    break;
                }
                default: v = MathF.Sin(p * MathF.PI * 2f); break;
            }
            float env = time < duration ? Envelope(r, time, float.MaxValue)
                : r.release <= 0 ? 0f : held * MathF.Max(0f, 1f - (time - duration) / r.release);
            s[i] = v * env * r.volume;
        }
    }

    /// <summary>Modulator to carrier frequency of the bell: not a whole number, so the clang sounds metallic.</summary>
    const float BellRatio = 3.5f;

    /// <summary>ADSR level at <paramref name="t"/> seconds of a note held for <paramref name="held"/> seconds.</summary>
    public static float Envelope(SoundRecipe r, float t, float held)
    {
        float level;
        if (t < r.attack) level = r.attack <= 0 ? 1f : t / r.attack;
        else if (t < r.attack + r.decay) level = 1f - (1f - r.sustain) * ((t - r.attack) / r.decay);
        else level = r.sustain;
        if (t >= held)
        {
            float atRelease = t - held;
            float start = Envelope(r, Math.Max(0f, held - 1e-6f), float.MaxValue);
            level = r.release <= 0 ? 0f : start * MathF.Max(0f, 1f - atRelease / r.release);
        }
        return level;
    }

    internal static void LowPass(Span<float> s, float cutoff, int sr)
    {
        float rc = 1f / (2f * MathF.PI * cutoff);
        float dt = 1f / sr;
        float a = dt / (rc + dt);
        float y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            y += a * (s[i] - y);
            s[i] = y;
        }
    }

    static float[] Echo(float[] s, float delay, float feedback, int repeats, int sr)
    {
        int d = Math.Max(1, (int)(delay * sr));
        var output = new float[s.Length + d * repeats];
        Array.Copy(s, output, s.Length);
        float gain = 1f;
        for (int k = 1; k <= repeats; k++)
        {
            gain *= feedback;
            int offset = d * k;
            for (int i = 0; i < s.Length; i++) output[i + offset] += s[i] * gain;
        }
        return output;
    }
}

/// <summary>Note names ("C4", "F#5", "Bb3") and note sequences ("C5 E5 G5:2 -:1").</summary>
public static class Notes
{
    static readonly int[] Semitones = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G from C

    /// <summary>Frequency of a note name; A4 is 440 Hz.</summary>
    public static bool TryFrequency(string name, out float freq)
    {
        freq = 0f;
        if (name.Length < 2) return false;
        char letter = char.ToUpperInvariant(name[0]);
        if (letter < 'A' || letter > 'G') return false;
        int semitone = Semitones[letter - 'A'];
        int i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out int octave) || octave < -1 || octave > 9) return false;
        int midi = (octave + 1) * 12 + semitone;
        freq = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        return true;
    }

    public static float Frequency(ContentNode node)
    {
        var text = node.String();
        if (!TryFrequency(text, out var f)) throw node.Fail($"\"{text}\" is not a note name (like C4, F#5 or Bb3)");
        return f;
    }

    /// <summary>
    /// A sequence as one text of tokens "NOTE[:LENGTH]", "-" or "r" for a rest and "x" for a hit
    /// (the voice's own pitch). Lengths default to 1 step.
    /// </summary>
    public static IReadOnlyList<(float freq, float steps)> ReadSequence(ContentNode node, float hitFreq = 440f)
    {
        var text = node.String();
        var list = new List<(float, float)>();
        foreach (var token in text.Split((char[])[' ', '\t', '\n', '\r', '|', ','], StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            float steps = 1f;
            if (parts.Length > 2 || (parts.Length == 2 && (!float.TryParse(parts[1], System.Globalization.NumberStyles.Float,
                    System.Globalization.CultureInfo.InvariantCulture, out steps) || steps <= 0f || steps > 256f)))
                throw node.Fail($"bad note \"{token}\" (use NOTE:LENGTH, e.g. C5:2)");
            var name = parts[0];
            float freq;
            if (name is "-" or "r") freq = 0f;
            else if (name == "x") freq = hitFreq;
            else if (!TryFrequency(name, out freq)) throw node.Fail($"bad note \"{token}\" (\"{name}\" is not a note name)");
            list.Add((freq, steps));
        }
        if (list.Count == 0) throw node.Fail("no notes");
        return list;
    }
}

/// <summary>The generic clips every world shares, each rendered the first time it is asked for.</summary>
public sealed class StandardSounds
{
    public static readonly string[] Names = { "BallRoll", "BallWallHit", "PlungerPull", "PlungerRelease", "PlungerUndo", "Home", "ButtonClick" };

    readonly Dictionary<string, Lazy<AudioClip>> _clips;

    internal StandardSounds()
    {
        _clips = new Dictionary<string, Lazy<AudioClip>>(StringComparer.Ordinal)
        {
            ["BallRoll"] = Make("BallRoll", new SoundRecipe
            { wave = Wave.noise, duration = 0.5f, attack = 0.05f, decay = 0.1f, sustain = 0.8f, release = 0.1f, volume = 0.35f, lowpass = 260f }),
            ["BallWallHit"] = Make("BallWallHit", new SoundRecipe
            { wave = Wave.sine, freq = 190f, to = 90f, duration = 0.06f, attack = 0.001f, decay = 0.03f, sustain = 0.3f, release = 0.05f, volume = 0.6f,
              layers = new[] { new SoundRecipe { wave = Wave.noise, duration = 0.02f, attack = 0.001f, decay = 0.01f, sustain = 0.2f, release = 0.02f, volume = 0.2f, lowpass = 1200f } } }),
            ["PlungerPull"] = Make("PlungerPull", new SoundRecipe
            { wave = Wave.saw, freq = 110f, to = 260f, duration = 0.35f, attack = 0.02f, decay = 0.1f, sustain = 0.5f, release = 0.05f, volume = 0.25f, lowpass = 900f }),
            ["PlungerRelease"] = Make("PlungerRelease", new SoundRecipe
            { wave = Wave.sine, freq = 320f, to = 80f, duration = 0.12f, attack = 0.001f, decay = 0.05f, sustain = 0.4f, release = 0.08f, volume = 0.55f,
              layers = new[] { new SoundRecipe { wave = Wave.noise, duration = 0.05f, attack = 0.001f, decay = 0.03f, sustain = 0.2f, release = 0.04f, volume = 0.3f, lowpass = 2500f } } }),
            ["PlungerUndo"] = Make("PlungerUndo", new SoundRecipe
            { wave = Wave.triangle, freq = 520f, to = 260f, duration = 0.18f, attack = 0.005f, decay = 0.05f, sustain = 0.6f, release = 0.08f, volume = 0.35f }),
            ["Home"] = Make("Home", new SoundRecipe
            { wave = Wave.triangle, notes = new[] { (784f, 1f), (523.25f, 2f) }, step = 0.09f, attack = 0.005f, decay = 0.06f, sustain = 0.5f, release = 0.15f, volume = 0.35f }),
            ["ButtonClick"] = Make("ButtonClick", new SoundRecipe
            { wave = Wave.square, freq = 1400f, to = 900f, duration = 0.015f, attack = 0.001f, decay = 0.01f, sustain = 0.3f, release = 0.02f, volume = 0.2f }),
        };
    }

    static Lazy<AudioClip> Make(string name, SoundRecipe recipe) => new(() => SoundSynth.Render(name, recipe));

    /// <summary>The clip of that name, or null for an unknown name.</summary>
    public AudioClip? Get(string name) => _clips.TryGetValue(name, out var l) ? l.Value : null;

    public AudioClip BallRoll => _clips["BallRoll"].Value;
    public AudioClip BallWallHit => _clips["BallWallHit"].Value;
    public AudioClip PlungerPull => _clips["PlungerPull"].Value;
    public AudioClip PlungerRelease => _clips["PlungerRelease"].Value;
    public AudioClip PlungerUndo => _clips["PlungerUndo"].Value;
    public AudioClip Home => _clips["Home"].Value;
    public AudioClip ButtonClick => _clips["ButtonClick"].Value;
}
