using Quillmore.Platform;
using Raylib_cs;

namespace Quillmore.Desktop.Host;

/// <summary>
/// The sound device: each short clip becomes one sound the first time it plays, and every voice is an
/// alias of it so the same clip can overlap itself. Looping voices are started again when they end.
/// Long clips (the music loops) play as streams fed a piece at a time from the clip's stream, which makes
/// the music as it plays: neither the device (in its own sample format, several times the clip's size) nor
/// the game ever holds a whole loop. A device that cannot open leaves the game silent, said once through
/// the notices.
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

    /// <summary>A streamed clip playing: where it has been fed up to, and whether it has run out.</summary>
    sealed class StreamVoice
    {
        public AudioStream stream;
        public required ISampleStream source;
        public bool loop, started, ended, drained;
        public int handle, silentHalves;
        public float volume, pitch;
    }

    const int MaxVoices = 48;
    /// <summary>Frames of each of a stream's two halves: about a third of a second at the music's rate, enough to ride out a slow frame.</summary>
    const int StreamFrames = 8192;
    readonly List<StreamVoice> _streams = new();
    readonly float[] _feed = new float[StreamFrames];
    // Each clip's sound, held only as long as the game holds the clip: a world's sounds are made again for each
    // visit, so sounds of clips the game has let go are unloaded (see SweepSounds), or every visit would add its
    // sounds to the device for the rest of the session.
    readonly Dictionary<int, (WeakReference<AudioClip> clip, Sound sound)> _sounds = new();
    int _framesToSweep = SweepEveryFrames;
    const int SweepEveryFrames = 120;
    readonly List<Voice> _voices = new();
    int _nextHandle = 1;

    /// <summary>How many sounds the device holds, and their bytes in the device's sample format.</summary>
    public int SoundCount => _sounds.Count;
    public long SoundBytes { get { long n = 0; foreach (var (_, s) in _sounds.Values) n += (long)s.FrameCount * s.Stream.Channels * s.Stream.SampleSize / 8; return n; } }
    /// <summary>How many streams play now (the music), and how many halves have been fed to streams in all.</summary>
    public int StreamCount => _streams.Count;
    public long StreamHalvesFed { get; private set; }

    RaylibAudioDevice() { }

    /// <summary>What the player is told once when there is no sound device.</summary>
    public const string NoDevice = "No sound device: the game runs silently.";

    /// <summary>Opens the device; null when there is none. It needs no window, so it may open on another thread.</summary>
    public static RaylibAudioDevice? Open()
    {
        AlsaQuiet.Apply();
        // Without a device the window library warns in its own words; the game says it once in its own (NoDevice).
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioDevice() : null;
    }

    Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip.Id, out var known)) return known.sound;
        int n = clip.Samples.Length;
        var pcm = (short*)Raylib.MemAlloc((uint)Math.Max(n, 1) * sizeof(short));
        for (int i = 0; i < n; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = pcm };
        var s = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _sounds[clip.Id] = (new WeakReference<AudioClip>(clip), s);
        return s;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip.SampleCount == 0) return -1;
        if (clip.Streamed) return PlayStream(clip, volume, pitch, loop);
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

    int PlayStream(AudioClip clip, float volume, float pitch, bool loop)
    {
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsAudioStreamValid(stream)) return -1;
        var voice = new StreamVoice { stream = stream, source = clip.OpenStream(loop), loop = loop, handle = _nextHandle++, volume = volume, pitch = pitch };
        _streams.Add(voice);
        Feed(voice);
        return voice.handle;
    }

    /// <summary>Tops up whichever of a stream's halves has been played, and starts it once it has sound.</summary>
    void Feed(StreamVoice v)
    {
        if (v.ended) return;
        // At most both halves a frame: a device that plays faster than real time cannot keep the game here.
        for (int half = 0; half < 2 && Raylib.IsAudioStreamProcessed(v.stream); half++)
        {
            if (v.drained)
            {
                // The half after the last samples has been fed with silence; once that silence is asked
                // for again, the half holding the last samples has been played to its end.
                if (++v.silentHalves >= 2) { v.ended = true; return; }
                Array.Clear(_feed);
            }
            else if (v.source.Read(_feed) < StreamFrames) v.drained = true;
            fixed (float* p = _feed) Raylib.UpdateAudioStream(v.stream, p, StreamFrames);
            StreamHalvesFed++;
            if (!v.started)
            {
                Raylib.SetAudioStreamVolume(v.stream, Math.Clamp(v.volume, 0f, 1f));
                Raylib.SetAudioStreamPitch(v.stream, Math.Max(v.pitch, 0.05f));
                Raylib.PlayAudioStream(v.stream);
                v.started = true;
            }
        }
    }

    StreamVoice? FindStream(int handle)
    {
        foreach (var v in _streams) if (v.handle == handle) return v;
        return null;
    }

    void Unload(StreamVoice v)
    {
        Raylib.StopAudioStream(v.stream);
        Raylib.UnloadAudioStream(v.stream);
        _streams.Remove(v);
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
        if (FindStream(voice) is { } stream) { Unload(stream); return; }
        var v = Find(voice);
        if (v == null) return;
        Raylib.StopSound(v.alias);
        v.active = false;
    }

    public bool IsPlaying(int voice)
    {
        if (FindStream(voice) is { } stream) return stream.loop || !stream.ended;
        var v = Find(voice);
        if (v == null) return false;
        if (v.loop) return true;
        if (Raylib.IsSoundPlaying(v.alias)) return true;
        v.active = false;
        return false;
    }

    public void SetVolume(int voice, float volume)
    {
        if (FindStream(voice) is { } stream)
        {
            stream.volume = volume;
            if (stream.started) Raylib.SetAudioStreamVolume(stream.stream, Math.Clamp(volume, 0f, 1f));
        }
        else if (Find(voice) is { } v) Raylib.SetSoundVolume(v.alias, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(int voice, float pitch)
    {
        if (FindStream(voice) is { } stream)
        {
            stream.pitch = pitch;
            if (stream.started) Raylib.SetAudioStreamPitch(stream.stream, Math.Max(pitch, 0.05f));
        }
        else if (Find(voice) is { } v) Raylib.SetSoundPitch(v.alias, Math.Max(pitch, 0.05f));
    }

    /// <summary>Unloads the sounds of clips the game no longer holds, with their voices, once none of those plays.</summary>
    public void SweepSounds()
    {
        List<int>? gone = null;
        foreach (var (id, (clip, _)) in _sounds)
            if (!clip.TryGetTarget(out _)) (gone ??= new()).Add(id);
        if (gone == null) return;
        foreach (int id in gone)
        {
            // A voice still sounding keeps its sound until a later sweep.
            if (_voices.Exists(v => v.clipId == id && Raylib.IsSoundPlaying(v.alias))) continue;
            for (int i = _voices.Count - 1; i >= 0; i--)
            {
                if (_voices[i].clipId != id) continue;
                Raylib.UnloadSoundAlias(_voices[i].alias);
                _voices.RemoveAt(i);
            }
            Raylib.UnloadSound(_sounds[id].sound);
            _sounds.Remove(id);
        }
    }

    /// <summary>Once per frame: feeds the streams, starts looping voices again when they ran out, and frees finished ones.</summary>
    public void Update()
    {
        if (--_framesToSweep <= 0)
        {
            _framesToSweep = SweepEveryFrames;
            SweepSounds();
        }
        for (int i = _streams.Count - 1; i >= 0; i--)
        {
            var s = _streams[i];
            Feed(s);
            if (s.ended) Unload(s);
        }
        foreach (var v in _voices)
        {
            if (!v.active || Raylib.IsSoundPlaying(v.alias)) continue;
            if (v.loop) Raylib.PlaySound(v.alias);
            else v.active = false;
        }
    }

    public void Dispose()
    {
        for (int i = _streams.Count - 1; i >= 0; i--) Unload(_streams[i]);
        foreach (var v in _voices) { Raylib.StopSound(v.alias); Raylib.UnloadSoundAlias(v.alias); }
        _voices.Clear();
        foreach (var (_, s) in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
