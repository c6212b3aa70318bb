using Quillmore.Assets;

namespace Quillmore.Game;

/// <summary>
/// A screen's interface sounds: every button clicks when it is used and every control the selection moves
/// to ticks, on the effects mixer, except the buttons that make sounds of their own (the level buttons, the
/// world dots, the top bar's buttons). The selections a screen makes for itself as it opens stay silent.
/// </summary>
public sealed class InterfaceSounds : Behaviour
{
    public AudioSource? source;
    public AudioClip click = SoundSynth.Standard.ButtonClick, tick = InteractableSounds.Select;
    /// <summary>Seconds after the screen opens during which its own first selections make no tick.</summary>
    public const float QuietStart = 0.5f;
    float _age;
    UIEventSystem? _events;

    protected override void Awake()
    {
        if (source == null)
        {
            source = gameObject.AddAudioSource();
            source.outputAudioMixerGroup = Runtime.Audio.Mixer.Group("SFX");
        }
    }

    protected override void OnEnable()
    {
        _events = Runtime.EventSystem;
        _events.Clicked += OnClicked;
        _events.Selected += OnSelected;
    }

    protected override void OnDisable()
    {
        if (_events == null) return;
        _events.Clicked -= OnClicked;
        _events.Selected -= OnSelected;
        _events = null;
    }

    protected override void OnDestroy() => OnDisable();

    protected internal override void Update() => _age += Time.deltaTime;

    void OnClicked(UIButton b)
    {
        if (b.playsOwnSound) return;
        source?.PlayOneShot(click);
    }

    void OnSelected(UIElement e)
    {
        if (_age < QuietStart || e is UIButton { playsOwnSound: true }) return;
        source?.PlayOneShot(tick);
    }
}
