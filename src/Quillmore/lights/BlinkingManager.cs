namespace Quillmore.Game;

/// <summary>
/// The cabinet bulbs: idle time-out, and the light routines (power-up and power-down chases, fail flash,
/// alternating blinking). Only one routine is meant to run at a time; starters stop the running one first.
/// </summary>
public class BlinkingManager : Behaviour
{
    public const string BulbColorProperty = "Color_6091AD0A";

    /// <summary>The light routine now running, if any.</summary>
    public Routine? currentBlinkRoutine;
    public List<Renderer> bulbs_Left = new();
    public List<Renderer> bulbs_Right = new();
    public List<Renderer> bulbs_Top = new();
    public PinballBuilder? pinballBuilder;
    public float waitTime = 30f;
    public float lightbulbSoundCooldown = 0.05f;
    public float lightbulbSoundCooldownTimer;
    public float targetTime;
    public bool isBlinking;
    public AudioSource? lightbulbAudioSource;

    World? CurrentWorld => pinballBuilder?.world;

    /// <summary>Adds the bulb sound source, routed to the world's effects group.</summary>
    public void Init()
    {
        var s = gameObject.AddAudioSource();
        s.playOnAwake = false;
        var group = CurrentWorld?.sfxMixerGroup;
        s.outputAudioMixerGroup = Runtime.Audio.Mixer.Group(group ?? "SFX") ?? Runtime.Audio.Mixer.Group("SFX");
        lightbulbAudioSource = s;
    }

    /// <summary>A bulb's look as the player sees it: on or off since when, and a change still held back.</summary>
    sealed class BulbHold
    {
        public bool on;
        public double since;
        public bool? pending;
    }

    readonly Dictionary<Renderer, BulbHold> _holds = new();
    int _pending;

    /// <summary>
    /// Whether switching <paramref name="mr"/> to <paramref name="on"/> has to wait. With calm lights a bulb keeps
    /// each look for at least <see cref="ComfortSettings.CalmStep"/>, whichever routine asks for the change (one
    /// show cut short by the next would otherwise flicker it); the held change is made once that time is up.
    /// </summary>
    bool HeldBack(Renderer mr, bool on)
    {
        double now = Time.time;
        if (!_holds.TryGetValue(mr, out var h))
        {
            _holds[mr] = new BulbHold { on = on, since = now };
            return false;
        }
        if (h.on == on)
        {
            if (h.pending != null) { h.pending = null; _pending--; }
            return false;
        }
        if (now - h.since < ComfortSettings.CalmStep && ComfortSettings.CalmLights(Runtime))
        {
            if (h.pending == null) _pending++;
            h.pending = on;
            return true;
        }
        if (h.pending != null) { h.pending = null; _pending--; }
        h.on = on;
        h.since = now;
        return false;
    }

    void ReleaseHeldBulbs()
    {
        double now = Time.time;
        foreach (var (mr, h) in _holds)
        {
            if (h.pending is not { } on || now - h.since < ComfortSettings.CalmStep) continue;
            if (mr.gameObject.IsDestroyed) { h.pending = null; _pending--; continue; }
            if (on) TurnOnBulb(mr); else TurnOffBulb(mr);
        }
    }

    protected internal override void Update()
    {
        if (_pending > 0) ReleaseHeldBulbs();
        float dt = Time.deltaTime;
        lightbulbSoundCooldownTimer -= dt;
        targetTime -= dt;
        if (targetTime <= 0 && !isBlinking)
        {
            isBlinking = true;
            ResetBulbs();
        }
    }

    public void BeginBlinking()
    {
        isBlinking = true;
        ResetBulbs();
    }

    public void ResetTimer()
    {
        isBlinking = false;
        targetTime = waitTime;
        StopAll();
        ResetBulbs();
    }

    /// <summary>Stops the light routine whose handle is held.</summary>
    public void StopAll()
    {
        if (currentBlinkRoutine != null) StopRoutine(currentBlinkRoutine);
    }

    /// <summary>Starts a light routine on the manager and holds its handle.</summary>
    public Routine Play(IEnumerator routine)
    {
        currentBlinkRoutine = StartRoutine(routine);
        return currentBlinkRoutine;
    }

    public void LightUpAllBulbs()
    {
        for (int i = 0; i < bulbs_Left.Count; i++) TurnOnBulb(bulbs_Left[i]);
        for (int i = 0; i < bulbs_Right.Count; i++) TurnOnBulb(bulbs_Right[i]);
        for (int i = 0; i < bulbs_Top.Count; i++) TurnOnBulb(bulbs_Top[i]);
    }

    public void ResetBulbs()
    {
        for (int i = 0; i < bulbs_Left.Count; i++) TurnOffBulb(bulbs_Left[i]);
        for (int i = 0; i < bulbs_Right.Count; i++) TurnOffBulb(bulbs_Right[i]);
        for (int i = 0; i < bulbs_Top.Count; i++) TurnOffBulb(bulbs_Top[i]);
    }

    public void TurnOnBulb(Renderer mr)
    {
        if (HeldBack(mr, true)) return;
        var world = CurrentWorld;
        if (world != null) mr.material.SetColor(BulbColorProperty, world.BulbColorLit);
        if (mr.gameObject.childCount > 0) mr.gameObject.GetChild(0).SetActive(true);
        if (lightbulbSoundCooldownTimer <= 0)
        {
            if (lightbulbAudioSource != null && world != null)
            {
                lightbulbAudioSource.clip = world.sfxSet.GetClip(InteractableType.Lightbulb, Runtime.Random);
                lightbulbAudioSource.Play();
            }
            lightbulbSoundCooldownTimer = lightbulbSoundCooldown;
        }
    }

    public void TurnOffBulb(Renderer mr)
    {
        if (HeldBack(mr, false)) return;
        var world = CurrentWorld;
        if (world != null) mr.material.SetColor(BulbColorProperty, world.BulbColor);
        if (mr.gameObject.childCount > 0) mr.gameObject.GetChild(0).SetActive(false);
    }

    /// <summary>A chase towards full light: one bulb per side and one top pair from the middle out every 0.05 s.</summary>
    public IEnumerator PowerUp()
    {
        ResetBulbs();
        yield return Chase(on: true);
    }

    /// <summary>The reverse chase, from all bulbs on to all off.</summary>
    public IEnumerator PowerDown()
    {
        StopAll();
        LightUpAllBulbs();
        yield return Chase(on: false);
    }

    IEnumerator Chase(bool on)
    {
        int v = 0;
        int h = bulbs_Top.Count;
        int left = h / 2 - 1, right = h / 2;
        bool topStarted = false;
        while (v < bulbs_Left.Count)
        {
            Switch(bulbs_Left[v], on);
            if (v < bulbs_Right.Count) Switch(bulbs_Right[v], on);
            v++;
            if (left >= 0)
            {
                if (!topStarted)
                {
                    topStarted = true;
                    Switch(bulbs_Top[left], on);
                    if (h % 2 == 0) Switch(bulbs_Top[right], on);
                }
                else
                {
                    Switch(bulbs_Top[left], on);
                    if (right < h) Switch(bulbs_Top[right], on);
                }
                left--;
                right++;
            }
            yield return Wait.Seconds(0.05f);
        }
    }

    void Switch(Renderer mr, bool on)
    {
        if (on) TurnOnBulb(mr); else TurnOffBulb(mr);
    }

    /// <summary>
    /// Three quick flashes of every bulb; ends with all off 0.6 s after it started. With calm lights every step
    /// lasts a sixth of a second, so the three flashes take a second.
    /// </summary>
    public IEnumerator FailFlash()
    {
        float step = ComfortSettings.LightStep(Runtime, 0.1f);
        ResetBulbs();
        yield return Wait.Seconds(step);
        for (int i = 0; i < 3; i++)
        {
            LightUpAllBulbs();
            yield return Wait.Seconds(step);
            ResetBulbs();
            if (i < 2) yield return Wait.Seconds(step);
        }
    }

    /// <summary>Even and odd bulbs alternately, <paramref name="length"/> seconds in steps of <paramref name="delay"/>.</summary>
    public IEnumerator AlternateAllBlinking(float delay, float length)
    {
        delay = ComfortSettings.LightStep(Runtime, delay);
        int cycles = (int)MathF.Round(length / (2f * delay), MidpointRounding.ToEven);
        while (cycles > 0)
        {
            if (LeftGone()) yield break;
            ResetBulbs();
            LightParity(0);
            yield return Wait.Seconds(delay);
            if (LeftGone()) yield break;
            ResetBulbs();
            LightParity(1);
            yield return Wait.Seconds(delay);
            cycles--;
        }
        ResetBulbs();
    }

    bool LeftGone() => bulbs_Left.Count == 0 || bulbs_Left[0].gameObject.IsDestroyed;

    void LightParity(int start)
    {
        for (int i = start; i < bulbs_Left.Count; i += 2)
        {
            TurnOnBulb(bulbs_Left[i]);
            if (i < bulbs_Right.Count) TurnOnBulb(bulbs_Right[i]);
            if (i < bulbs_Top.Count) TurnOnBulb(bulbs_Top[i]);
        }
    }
}
