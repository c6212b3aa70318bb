namespace Quillmore.Game;

/// <summary>
/// The screen's music: a looping source on the music mixer group, faded in when the screen opens and
/// faded between slider volumes (0 to 100) through the mixer's "MusicVolume" decibel parameter.
/// </summary>
public class MusicManager : Behaviour
{
    public const string VolumeKey = "MusicVolume";
    public const string MixerParameter = "MusicVolume";
    public const float DefaultVolume = 70f;

    public AudioMixer? audioMixerMusic;
    public AudioSource? audioSourceMusic;
    public float currentMusicVolume;
    public float fadeDuration = 1f;
    public float volumeZero = -60f;
    /// <summary>The clip the screen plays from its start (the world's music).</summary>
    public AudioClip? startClip;
    Routine? _fade;

    /// <summary>The music source (the level controller changes its clip between worlds).</summary>
    public AudioSource? musicSource => audioSourceMusic;

    protected override void Awake()
    {
        audioMixerMusic = Runtime.Audio.Mixer;
        audioSourceMusic = gameObject.AddAudioSource();
        audioSourceMusic.loop = true;
        audioSourceMusic.outputAudioMixerGroup = audioMixerMusic.Group("Music");
        audioSourceMusic.clip = startClip;
        var save = Runtime.Save;
        float v = StoredVolume(save);
        save.SaveIfMissing(VolumeKey, v);
        currentMusicVolume = v;
        audioMixerMusic.SetFloat(MixerParameter, volumeZero);
        if (audioSourceMusic.clip != null) audioSourceMusic.Play();
        Fade(0.001f, v);
    }

    /// <summary>
    /// The stored music volume read as the settings' slider shows it (70 when missing or unusable, else
    /// the nearest step of ten from 0 to 100), so the music plays at the volume the slider says.
    /// </summary>
    public static float StoredVolume(SaveStore save) => SettingsManager.StoredVolume(save, VolumeKey);

    /// <summary>Plays a clip from the start on the music source.</summary>
    public void Play(AudioClip? clip)
    {
        if (audioSourceMusic == null) return;
        audioSourceMusic.clip = clip;
        if (clip != null) audioSourceMusic.Play();
    }

    /// <summary>Starts a fade between two slider volumes, replacing a fade still running.</summary>
    public Routine Fade(float valueIn, float valueOut)
    {
        StopRoutine(_fade);
        _fade = StartRoutine(FadeRoutine(valueIn, valueOut));
        return _fade;
    }

    /// <summary>Half a second's wait, then the mixer's music level moves from one slider volume to another over <see cref="fadeDuration"/>.</summary>
    public IEnumerator FadeRoutine(float valueIn, float valueOut)
    {
        yield return Wait.Seconds(0.5f);
        float timer = 0;
        while (timer <= fadeDuration)
        {
            float u = valueIn + Math.Clamp(timer / fadeDuration, 0f, 1f) * (valueOut - valueIn);
            audioMixerMusic?.SetFloat(MixerParameter, ToDecibels(u));
            timer += Time.deltaTime;
            yield return null;
        }
    }

    /// <summary>A slider volume as decibels; silence (0 or below) is the mixer's floor rather than minus infinity.</summary>
    public static float ToDecibels(float volume) => volume <= 0 ? -80f : 20f * MathF.Log10(volume / 100f);
}
