/*
 * Checks the sound synthesis from note names up to streamed music. Recipes and patterns are read
 * from small JSON texts through Node, rendered by SoundSynth or MusicSynth, and judged by clip
 * length, by loudness or silence in chosen time windows, or by comparing samples. Expected times
 * follow from tempo, step and release. Several tests depend on order: IsRendered has to be checked
 * before Samples is read, because that read is what renders the clip.
 */
using System.Text.Json;
using Quillmore.Assets;

namespace Quillmore.Tests.Content;

public class SynthTests
{
    /// <summary>
    /// The JsonDocument is not disposed here because its RootElement reads from it for as long as
    /// the node is in use.
    /// </summary>
    static ContentNode Node(string json) => new(JsonDocument.Parse(json).RootElement, "t.json", "-", "");

    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("F#3", 185.00f)]
    [InlineData("Bb2", 116.54f)]
    public void Note_names_give_equal_tempered_pitches(string name, float hz)
    {
        Assert.True(Notes.TryFrequency(name, out var f));
        // Each semitone multiplies the pitch by the twelfth root of 2, counted from A4 = 440 Hz.
        // C4 lies nine semitones below: 440 / 2^(9/12) = 261.63.
        Assert.Equal(hz, f, 0.05f);
    }

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#")]
    [InlineData("Cx4")]
    public void Nonsense_is_not_a_note(string name) => Assert.False(Notes.TryFrequency(name, out _));

    [Fact]
    public void A_tone_lasts_its_duration_plus_release_and_an_echo_adds_its_repeats()
    {
        var plain = SoundRecipe.Read(Node("""{ "wave": "sine", "freq": 440, "duration": 0.2, "release": 0.1 }"""));
        var clip = SoundSynth.Render("t", plain);
        // 0.2 s of tone plus 0.1 s of release make 0.3 s. The tolerance of 2 ms leaves room for
        // rounding to whole samples.
        Assert.Equal(0.3f, clip.Length, 0.002f);

        var echoed = SoundRecipe.Read(Node("""{ "wave": "sine", "freq": 440, "duration": 0.2, "release": 0.1, "echo": { "delay": 0.1, "repeats": 2 } }"""));
        // Two repeats, 0.1 s apart, push the end back by 0.2 s: 0.3 + 2 * 0.1 = 0.5.
        Assert.Equal(0.5f, SoundSynth.Render("t", echoed).Length, 0.002f);
    }

    [Fact]
    public void A_jingle_lasts_its_notes_and_the_last_release()
    {
        var r = SoundRecipe.Read(Node("""{ "wave": "triangle", "notes": "C5 - E5:2", "step": 0.1, "release": 0.05 }"""));
        var clip = SoundSynth.Render("j", r);
        // The notes take 1 + 1 + 2 = 4 steps of 0.1 s, since "-" is a rest of one step and ":2"
        // doubles E5. The last release adds 0.05 s, giving 0.45 s.
        Assert.Equal(0.45f, clip.Length, 0.002f);
        // the rest is silent (after the first note's release) and the last note sounds
        int sr = clip.SampleRate;
        // C5 stops at 0.1 s and has died away by 0.15 s, and E5 starts at 0.2 s. The window from
        // 0.16 to 0.19 s therefore lies wholly in the rest, and the one from 0.25 to 0.35 s wholly
        // in E5.
        Assert.True(clip.Samples.Skip((int)(0.16f * sr)).Take((int)(0.03f * sr)).All(s => s == 0f));
        Assert.True(clip.Samples.Skip((int)(0.25f * sr)).Take((int)(0.1f * sr)).Max(MathF.Abs) > 0.1f);
    }

    [Fact]
    public void The_envelope_rises_holds_and_falls_to_silence()
    {
        var r = new SoundRecipe { attack = 0.1f, decay = 0.1f, sustain = 0.5f, release = 0.2f };
        // The second argument is the time since the start and the third how long the note is held,
        // here 1 s. The attack peaks at 0.1 s, the decay reaches the sustain level at 0.2 s and
        // the release runs from 1.0 to 1.2 s.
        Assert.Equal(0f, SoundSynth.Envelope(r, 0f, 1f), 3);
        Assert.Equal(1f, SoundSynth.Envelope(r, 0.1f, 1f), 3);
        Assert.Equal(0.5f, SoundSynth.Envelope(r, 0.5f, 1f), 3);
        // Halfway through the 0.2 s release the level is half of the sustain: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, SoundSynth.Envelope(r, 1.1f, 1f), 3);
        Assert.Equal(0f, SoundSynth.Envelope(r, 1.3f, 1f), 3);
    }

    [Fact]
    public void Music_loops_for_its_longest_voice_and_repeats_the_shorter_ones()
    {
        var pattern = MusicSynth.Read(Node("""
            { "tempo": 120, "voices": [
                { "wave": "triangle", "notes": "C4:4 E4:4" },
                { "wave": "sine", "volume": 0.3, "notes": "G5:1 -:1" } ] }
            """));
        Assert.Equal(8f, pattern.Beats);
        // At 120 beats a minute a beat lasts 0.5 s, so 8 beats take 4 s. The second voice is 2
        // beats long and plays four times, its last pass starting at beat 6, which is 3.0 s.
        Assert.Equal(4f, pattern.Seconds, 3);
        var clip = MusicSynth.Render("m", pattern);
        Assert.Equal(4f, clip.Length, 0.002f);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        // the short voice sounds in every beat pair, including the last one
        int sr = clip.SampleRate;
        var lastPair = clip.Samples.Skip((int)(3.0f * sr)).Take(sr / 4);
        Assert.True(lastPair.Max(MathF.Abs) > 0.05f);
    }

    [Fact]
    public void A_music_clip_knows_its_length_at_once_and_renders_its_samples_once_on_first_use()
    {
        var pattern = MusicSynth.Read(Node("""
            { "tempo": 90, "voices": [ { "wave": "pluck", "lowpass": 900, "notes": "C4:2 G4:2 -:1 E4:3" } ] }
            """));
        var clip = MusicSynth.Render("m", pattern);
        Assert.False(clip.IsRendered);
        Assert.Equal(pattern.Seconds, clip.Length, 3);
        Assert.True(clip.Streamed == (pattern.Seconds > AudioClip.StreamAboveSeconds));
        // Asked for from several threads at once (the sound device renders on a worker), it is made once.
        var seen = Enumerable.Range(0, 4).AsParallel().Select(_ => clip.Samples).Distinct().ToList();
        // Distinct compares arrays by reference, so a single entry means the four reads received
        // the same array and not merely equal samples.
        Assert.Single(seen);
        Assert.True(clip.IsRendered);
        Assert.Equal(clip.SampleCount, clip.Samples.Length);
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.05f);
    }

    [Fact]
    public void The_music_made_as_it_plays_is_the_rendered_loop_from_its_second_pass_on()
    {
        // Two voices of different lengths, a note ringing past the loop's end, a low-pass and noise: each
        // way a note could land differently when made a piece at a time.
        var pattern = MusicSynth.Read(Node("""
            { "tempo": 150, "voices": [
                { "wave": "pluck", "lowpass": 1200, "release": 0.6, "notes": "C4:1 E4:1 G4:1 -:1 C5:2" },
                { "wave": "noise", "volume": 0.2, "release": 0.05, "notes": "A4:0.5 -:0.5" } ] }
            """));
        var clip = MusicSynth.Render("m", pattern);
        // The stream must be opened and read before Samples is touched, so that the music is made
        // piece by piece and not taken from a finished array. The IsRendered checks before and
        // after the reading hold this in place.
        var stream = clip.OpenStream(loop: true);
        Assert.False(clip.IsRendered);
        int length = clip.SampleCount;
        // Pieces of an awkward size, so notes start and end inside them and passes end mid-piece.
        var played = new List<float>();
        var piece = new float[1777];
        while (played.Count < 3 * length)
        {
            // A looping stream has no end, so each read fills the whole piece. The last piece may
            // run past three passes, which does no harm because only 3 * length samples are
            // compared.
            Assert.Equal(piece.Length, stream.Read(piece));
            played.AddRange(piece);
        }
        Assert.False(clip.IsRendered);
        var loop = clip.Samples;
        // Starts at pass 1 because the rendered loop already contains the tail wrapped round from
        // its end, which pass 0 cannot have. At 150 beats a minute the loop is 6 * 0.4 = 2.4 s
        // long and the 0.6 s release of C5 fades out within the first half of the next pass.
        for (int pass = 1; pass < 3; pass++)
            for (int i = 0; i < length; i++)
                Assert.True(MathF.Abs(played[pass * length + i] - loop[i]) < 1e-5f, $"pass {pass}, sample {i}: {played[pass * length + i]} against {loop[i]}");
        // The first pass is the loop without the tail of a pass before it.
        Assert.True(played.Skip(length / 2).Take(length / 2).Zip(loop.Skip(length / 2)).All(p => MathF.Abs(p.First - p.Second) < 1e-5f));
    }

    /// <summary>
    /// The array lists how many samples each read in turn must return for a clip of 10. Without
    /// looping, pieces of 4 give 4, 4, 2 and then 0; with looping, a piece of 25 wraps twice within
    /// one read and the next one starts at sample 5.
    /// </summary>
    [Theory]
    [InlineData(false, 4, new[] { 4, 4, 2, 0 })]
    [InlineData(true, 4, new[] { 4, 4, 4, 4 })]
    [InlineData(false, 20, new[] { 10, 0 })]
    [InlineData(true, 25, new[] { 25, 25 })]
    public void A_clip_streamed_from_its_samples_ends_or_starts_over(bool loop, int piece, int[] sound)
    {
        var samples = Enumerable.Range(1, 10).Select(i => (float)i).ToArray();
        var stream = new AudioClip("c", samples, 100).OpenStream(loop);
        int at = 0;
        foreach (int expected in sound)
        {
            // Filled with -1, a value found neither in the samples nor in silence, so a remainder
            // that the stream fails to clear to 0 shows up.
            var into = Enumerable.Repeat(-1f, piece).ToArray();
            Assert.Equal(expected, stream.Read(into));
            for (int i = 0; i < piece; i++)
                Assert.Equal(i < expected ? samples[(at + i) % samples.Length] : 0f, into[i]);
            // The position grows by what was returned, not by the piece size, and the modulo above
            // brings it back into the clip.
            at += expected;
        }
    }

    [Theory]
    [InlineData(10, 10)]
    [InlineData(4, 10)]
    [InlineData(25, 10)]
    public void A_clip_rendered_on_first_use_has_the_length_it_announced(int rendered, int announced)
    {
        // The announced count rules: 4 rendered samples are padded with silence to 10, and 25 are
        // cut to 10. Length can thus be given before anything is rendered and stays true
        // afterwards.
        var clip = new AudioClip("c", announced, 100, () => Enumerable.Repeat(0.5f, rendered).ToArray());
        Assert.Equal(announced / 100f, clip.Length, 4);
        Assert.Equal(announced, clip.Samples.Length);
        // Missing samples are silence.
        Assert.All(clip.Samples.Skip(rendered), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_release_past_the_end_of_the_loop_wraps_to_its_start()
    {
        var pattern = MusicSynth.Read(Node("""
            { "tempo": 60, "voices": [ { "wave": "sine", "release": 0.5, "notes": "-:1 A4:1" } ] }
            """));
        var clip = MusicSynth.Render("m", pattern);
        // the first beat is a rest, yet the note of the second beat rings into it
        int sr = clip.SampleRate;
        // At 60 beats a minute the loop lasts 2 s and A4 sounds from 1 to 2 s. Its 0.5 s release
        // falls on 0 to 0.5 s of the loop, so the first 0.1 s is audible.
        Assert.True(clip.Samples.Take(sr / 10).Max(MathF.Abs) > 0.05f);
        // The window from 0.75 to 0.85 s lies after the wrapped tail and before the note, so it
        // must be exactly silent.
        Assert.True(clip.Samples.Skip(sr * 3 / 4).Take(sr / 10).All(s => s == 0f));
    }

    [Theory]
    [InlineData("organ")]
    [InlineData("bell")]
    [InlineData("pluck")]
    public void The_instrument_waves_sound_at_their_pitch_and_differ_from_a_plain_sine(string wave)
    {
        var r = SoundRecipe.Read(Node($$"""{ "wave": "{{wave}}", "freq": 220, "duration": 0.4, "attack": 0, "decay": 0, "sustain": 1, "release": 0, "volume": 1 }"""));
        var sine = SoundRecipe.Read(Node("""{ "wave": "sine", "freq": 220, "duration": 0.4, "attack": 0, "decay": 0, "sustain": 1, "release": 0, "volume": 1 }"""));
        var clip = SoundSynth.Render(wave, r).Samples;
        var plain = SoundSynth.Render("sine", sine).Samples;
        Assert.True(clip.Max(MathF.Abs) > 0.2f);
        // the wave repeats with the note (the bell's half-whole modulator every second period): two periods
        // of 220 Hz later it is nearly the same as now
        int period = 2 * (int)MathF.Round(SoundSynth.SampleRate / 220f);
        float diff = 0, energy = 0;
        // Starts at sample 2000, past the onset, and compares 400 samples with those two periods
        // later. The sum of magnitudes serves as the yardstick, so the 35 percent limit does not
        // depend on how loud the wave is.
        for (int i = 2000; i < 2400; i++) { diff += MathF.Abs(clip[i] - clip[i + period]); energy += MathF.Abs(clip[i]); }
        Assert.True(diff < energy * 0.35f, $"{wave}: {diff} against {energy}");
        // An average difference of more than 0.02 a sample is needed to count as a timbre of its
        // own.
        Assert.True(Enumerable.Range(0, clip.Length).Sum(i => MathF.Abs(clip[i] - plain[i])) > clip.Length * 0.02f, $"{wave} sounds like a sine");
    }

    [Fact]
    public void Vibrato_wobbles_the_pitch_around_the_note()
    {
        var steady = SoundRecipe.Read(Node("""{ "freq": 440, "duration": 1, "attack": 0, "decay": 0, "sustain": 1, "release": 0 }"""));
        var wobbly = SoundRecipe.Read(Node("""{ "freq": 440, "duration": 1, "attack": 0, "decay": 0, "sustain": 1, "release": 0, "vibrato": 1, "vibratoRate": 4 }"""));
        // Counts the steps from below zero to zero or above, which a sine makes once per cycle, so
        // one second at 440 Hz gives about 440.
        static int Crossings(float[] s) => Enumerable.Range(1, s.Length - 1).Count(i => s[i - 1] < 0 && s[i] >= 0);
        var a = SoundSynth.Render("a", steady).Samples;
        var b = SoundSynth.Render("b", wobbly).Samples;
        Assert.InRange(Crossings(a), 438, 442);
        Assert.InRange(Crossings(b), 430, 450); // the same pitch on average over whole wobbles...
        // Four wobbles a second last 0.25 s each, and a quarter of one is 1/16 s. Over a whole
        // wobble the sharp and flat parts cancel out, so only a short stretch like this shows the
        // change of pitch.
        int quarter = SoundSynth.SampleRate / 16; // ...but a quarter of the first wobble runs sharp
        Assert.True(Crossings(b[..quarter]) > Crossings(a[..quarter]));
    }
}
