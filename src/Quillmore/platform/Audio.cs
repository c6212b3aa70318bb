namespace Quillmore.Platform;

/// <summary>What the host's sound device must do. The headless host has none: the game runs silently.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice; returns a handle, or -1 when it could not play.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
}

/// <summary>A mixer group: its volume comes from a named decibel parameter of the mixer.</summary>
public sealed record AudioMixerGroup(string name, string? volumeParameter, AudioMixerGroup? parent = null);

/// <summary>The audio mixer with named decibel parameters ("MusicVolume", "SoundEffectsVolume").</summary>
public sealed class AudioMixer
{
    readonly Dictionary<string, float> _parameters = new();
    readonly Dictionary<string, AudioMixerGroup> _groups = new();

    public AudioMixer()
    {
        var master = AddGroup(new AudioMixerGroup("Master", null));
        AddGroup(new AudioMixerGroup("Music", "MusicVolume", master));
        AddGroup(new AudioMixerGroup("SFX", "SoundEffectsVolume", master));
        _parameters["MusicVolume"] = 0f;
        _parameters["SoundEffectsVolume"] = 0f;
    }

    public event Action? Changed;

    public AudioMixerGroup AddGroup(AudioMixerGroup g) { _groups[g.name] = g; return g; }
    public AudioMixerGroup? Group(string name) => _groups.TryGetValue(name, out var g) ? g : null;

    public bool SetFloat(string parameter, float decibels)
    {
        _parameters[parameter] = decibels;
        Changed?.Invoke();
        return true;
    }

    public bool GetFloat(string parameter, out float decibels) => _parameters.TryGetValue(parameter, out decibels);

    public static float DecibelsToLinear(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>The linear gain of a group, product of its own and its parents' parameters.</summary>
    public float Gain(AudioMixerGroup? g)
    {
        float gain = 1f;
        for (var x = g; x != null; x = x.parent)
            if (x.volumeParameter != null && _parameters.TryGetValue(x.volumeParameter, out var db)) gain *= DecibelsToLinear(db);
        return gain;
    }
}

/// <summary>A sound source on an object.</summary>
public sealed class AudioSource
{
    int _voice = -1;
    double _startedAt = double.NaN;
    double _pendingAt = double.NaN;

    internal AudioSource(SceneObject owner) => gameObject = owner;

    public SceneObject gameObject { get; }
    public AudioClip? clip { get; set; }
    public float volume { get; set; } = 1f;
    public float pitch { get; set; } = 1f;
    public bool loop { get; set; }
    public bool playOnAwake { get; set; }
    public bool mute { get; set; }
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    AudioSystem Audio => gameObject.Runtime.Audio;

    public bool isPlaying
    {
        get
        {
            if (!double.IsNaN(_pendingAt)) return true;
            if (_voice >= 0 && Audio.Device != null) return Audio.Device.IsPlaying(_voice);
            if (clip == null || double.IsNaN(_startedAt)) return false;
            return loop || gameObject.Runtime.Time.time - _startedAt < clip.Length / MathF.Max(pitch, 0.01f);
        }
    }

    public void Play()
    {
        _pendingAt = double.NaN;
        Stop();
        if (clip == null) return;
        _startedAt = gameObject.Runtime.Time.time;
        _voice = Audio.Start(this, clip, volume, pitch, loop);
    }

    /// <summary>Plays after a delay of frame time.</summary>
    public void PlayDelayed(float seconds)
    {
        if (seconds <= 0) { Play(); return; }
        _pendingAt = gameObject.Runtime.Time.time + seconds;
        Audio.Schedule(this);
    }

    /// <summary>Plays a clip over whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        Audio.Start(this, oneShot, volume * volumeScale, pitch, false);
    }

    public void Stop()
    {
        if (_voice >= 0) Audio.Device?.Stop(_voice);
        _voice = -1;
        _startedAt = double.NaN;
        _pendingAt = double.NaN;
    }

    internal bool DuePending(double now)
    {
        if (double.IsNaN(_pendingAt) || now < _pendingAt) return false;
        _pendingAt = double.NaN;
        return true;
    }

    internal int voice => _voice;
}

/// <summary>A sound that was started: tests and traces read these.</summary>
public readonly record struct PlayedSound(double time, string clip, SceneObject source, float pitch);

/// <summary>Routes sources to the device through the mixer, and remembers what played.</summary>
public sealed class AudioSystem
{
    readonly GameRuntime _runtime;
    readonly List<AudioSource> _scheduled = new();
    readonly List<(int voice, AudioSource source, float volume)> _voices = new();
    readonly List<PlayedSound> _played = new();

    internal AudioSystem(GameRuntime runtime)
    {
        _runtime = runtime;
        Mixer.Changed += ApplyVolumes;
    }

    public IAudioDevice? Device { get; private set; }
    public AudioMixer Mixer { get; } = new();
    /// <summary>Keep a record of every sound started (on by default; the playthrough bench turns it off).</summary>
    public bool RecordPlayed { get; set; } = true;
    public IReadOnlyList<PlayedSound> Played => _played;
    public void ClearPlayed() => _played.Clear();

    public void AttachDevice(IAudioDevice? device) => Device = device;

    internal int Start(AudioSource s, AudioClip clip, float volume, float pitch, bool loop)
    {
        if (RecordPlayed) _played.Add(new PlayedSound(_runtime.Time.time, clip.Name, s.gameObject, pitch));
        _runtime.Trace.Record("sound", clip.Name, s.gameObject);
        if (Device == null || s.mute) return -1;
        float v = volume * Mixer.Gain(s.outputAudioMixerGroup);
        int voice = Device.Play(clip, v, pitch, loop);
        if (voice >= 0)
        {
            _voices.RemoveAll(x => !Device.IsPlaying(x.voice));
            _voices.Add((voice, s, volume));
        }
        return voice;
    }

    void ApplyVolumes()
    {
        if (Device == null) return;
        foreach (var (voice, source, volume) in _voices)
            if (Device.IsPlaying(voice)) Device.SetVolume(voice, volume * Mixer.Gain(source.outputAudioMixerGroup));
    }

    /// <summary>Keeps a playing source's volume in step with its field (music fades).</summary>
    public void Refresh(AudioSource s)
    {
        if (Device == null || s.voice < 0) return;
        Device.SetVolume(s.voice, s.volume * Mixer.Gain(s.outputAudioMixerGroup));
        Device.SetPitch(s.voice, s.pitch);
    }

    internal void Schedule(AudioSource s) { if (!_scheduled.Contains(s)) _scheduled.Add(s); }

    internal void Tick()
    {
        if (_scheduled.Count == 0) return;
        double now = _runtime.Time.time;
        for (int i = _scheduled.Count - 1; i >= 0; i--)
        {
            var s = _scheduled[i];
            if (s.gameObject.IsDestroyed) { _scheduled.RemoveAt(i); continue; }
            if (s.DuePending(now)) { _scheduled.RemoveAt(i); s.Play(); }
        }
    }
}
