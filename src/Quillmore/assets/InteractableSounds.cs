namespace Quillmore.Assets;

/// <summary>
/// The board objects' own sounds (their hit sounds come from the world's sound set): a press, a release,
/// the refusal of a locked object, the selection tick, the goal's fanfare for the last ball, and a
/// portal's swallow and whoosh. Each is synthesized the first time it is asked for.
/// </summary>
public static class InteractableSounds
{
    static readonly Lazy<AudioClip> s_press = new(() => SoundSynth.Render("ObjectPress", new SoundRecipe
    { wave = Wave.triangle, freq = 420f, to = 300f, duration = 0.04f, attack = 0.001f, decay = 0.02f, sustain = 0.4f, release = 0.04f, volume = 0.35f }));

    static readonly Lazy<AudioClip> s_release = new(() => SoundSynth.Render("ObjectRelease", new SoundRecipe
    { wave = Wave.triangle, freq = 330f, to = 520f, duration = 0.05f, attack = 0.001f, decay = 0.02f, sustain = 0.4f, release = 0.05f, volume = 0.35f }));

    static readonly Lazy<AudioClip> s_locked = new(() => SoundSynth.Render("ObjectLocked", new SoundRecipe
    { wave = Wave.square, freq = 150f, to = 120f, duration = 0.12f, attack = 0.002f, decay = 0.04f, sustain = 0.5f, release = 0.06f, volume = 0.25f, duty = 0.4f, lowpass = 1200f }));

    static readonly Lazy<AudioClip> s_select = new(() => SoundSynth.Render("ObjectSelect", new SoundRecipe
    { wave = Wave.sine, freq = 1200f, to = 1500f, duration = 0.025f, attack = 0.001f, decay = 0.01f, sustain = 0.3f, release = 0.03f, volume = 0.2f }));

    static readonly Lazy<AudioClip> s_goal = new(() => SoundSynth.Render("GoalSink", new SoundRecipe
    {
        wave = Wave.triangle, notes = new[] { (523.25f, 1f), (659.25f, 1f), (783.99f, 1f), (1046.5f, 3f) }, step = 0.08f,
        attack = 0.004f, decay = 0.05f, sustain = 0.6f, release = 0.25f, volume = 0.45f, echoDelay = 0.12f, echoFeedback = 0.3f, echoRepeats = 2,
    }));

    // A portal swallowing a ball: a falling sine; the ball rushing through the tube: filtered noise.
    static readonly Lazy<AudioClip> s_portalEnter = new(() => SoundSynth.Render("PortalEnter", new SoundRecipe
    { wave = Wave.sine, freq = 900f, to = 220f, duration = 0.25f, attack = 0.005f, decay = 0.08f, sustain = 0.5f, release = 0.12f, volume = 0.35f, echoDelay = 0.06f, echoFeedback = 0.25f, echoRepeats = 2 }));

    static readonly Lazy<AudioClip> s_portalWhoosh = new(() => SoundSynth.Render("PortalWhoosh", new SoundRecipe
    { wave = Wave.noise, duration = 0.3f, attack = 0.08f, decay = 0.1f, sustain = 0.5f, release = 0.15f, volume = 0.3f, lowpass = 1800f }));

    public static AudioClip Press => s_press.Value;
    public static AudioClip Release => s_release.Value;
    public static AudioClip Locked => s_locked.Value;
    public static AudioClip Select => s_select.Value;
    public static AudioClip Goal => s_goal.Value;
    public static AudioClip PortalEnter => s_portalEnter.Value;
    public static AudioClip PortalWhoosh => s_portalWhoosh.Value;
}
