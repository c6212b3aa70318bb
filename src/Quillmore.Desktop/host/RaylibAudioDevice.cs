using Quillmore.Platform;
using Raylib_cs;

namespace Quillmore.Desktop.Host;

/// <summary>
/// The sound device: each clip becomes one sound the first time it plays, and every voice is an
/// alias of it so the same clip can overlap itself. Looping voices are started again when they end.
/// A device that cannot open leaves the game silent, said once through the notices.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    sealed class Voice
    {
        public Sound alias;
        public int clipId;
        public bool loop;
        public bool active;
        public int handle;
    }

    const int MaxVoices = 48;
    readonly Dictionary<int, Sound> _sounds = new();
    readonly List<Voice> _voices = new();
    int _nextHandle = 1;

    /// <summary>How many sounds the device holds, and their bytes in the device's sample format.</summary>
    public int SoundCount => _sounds.Count;
    public long SoundBytes { get { long n = 0; foreach (var s in _sounds.Values) n += (long)s.FrameCount * s.Stream.Channels * s.Stream.SampleSize / 8; return n; } }

    RaylibAudioDevice() { }

    /// <summary>Opens the device; null (and one notice) when there is none.</summary>
    public static RaylibAudioDevice? Open(Notices notices)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            notices.Once("audio", "No sound device: the game runs silently.");
            return null;
        }
        return new RaylibAudioDevice();
    }

    Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip.Id, out var s)) return s;
        int n = clip.Samples.Length;
        var pcm = (short*)Raylib.MemAlloc((uint)Math.Max(n, 1) * sizeof(short));
        for (int i = 0; i < n; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = pcm };
        s = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _sounds[clip.Id] = s;
        return s;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip.Samples.Length == 0) return -1;
        var sound = SoundOf(clip);
        if (sound.FrameCount == 0) return -1;
        Voice? voice = null;
        foreach (var v in _voices)
            if (!v.active && v.clipId == clip.Id && !Raylib.IsSoundPlaying(v.alias)) { voice = v; break; }
        if (voice == null)
        {
            if (_voices.Count >= MaxVoices) voice = Steal();
            if (voice != null) { Raylib.UnloadSoundAlias(voice.alias); }
            else { voice = new Voice(); _voices.Add(voice); }
            voice.alias = Raylib.LoadSoundAlias(sound);
            voice.clipId = clip.Id;
        }
        voice.loop = loop;
        voice.active = true;
        voice.handle = _nextHandle++;
        Raylib.SetSoundVolume(voice.alias, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(voice.alias, Math.Max(pitch, 0.05f));
        Raylib.PlaySound(voice.alias);
        return voice.handle;
    }

    Voice? Steal()
    {
        foreach (var v in _voices) if (!v.active || !Raylib.IsSoundPlaying(v.alias)) { v.active = false; return v; }
        foreach (var v in _voices) if (!v.loop) { Raylib.StopSound(v.alias); v.active = false; return v; }
        return null;
    }

    Voice? Find(int handle)
    {
        if (handle <= 0) return null;
        foreach (var v in _voices) if (v.active && v.handle == handle) return v;
        return null;
    }

    public void Stop(int voice)
    {
        var v = Find(voice);
        if (v == null) return;
        Raylib.StopSound(v.alias);
        v.active = false;
    }

    public bool IsPlaying(int voice)
    {
        var v = Find(voice);
        if (v == null) return false;
        if (v.loop) return true;
        if (Raylib.IsSoundPlaying(v.alias)) return true;
        v.active = false;
        return false;
    }

    public void SetVolume(int voice, float volume) { if (Find(voice) is { } v) Raylib.SetSoundVolume(v.alias, Math.Clamp(volume, 0f, 1f)); }
    public void SetPitch(int voice, float pitch) { if (Find(voice) is { } v) Raylib.SetSoundPitch(v.alias, Math.Max(pitch, 0.05f)); }

    /// <summary>Once per frame: starts looping voices again when they ran out, and frees finished ones.</summary>
    public void Update()
    {
        foreach (var v in _voices)
        {
            if (!v.active || Raylib.IsSoundPlaying(v.alias)) continue;
            if (v.loop) Raylib.PlaySound(v.alias);
            else v.active = false;
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices) { Raylib.StopSound(v.alias); Raylib.UnloadSoundAlias(v.alias); }
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
