namespace Quillmore.Game;

/// <summary>The screen's music source with a volume fade. A thin version until the music work lands.</summary>
public class MusicManager : Behaviour
{
    public AudioSource? musicSource;

    protected override void Awake()
    {
        musicSource = gameObject.AddAudioSource();
        musicSource.loop = true;
        musicSource.outputAudioMixerGroup = Runtime.Audio.Mixer.Group("Music");
    }

    /// <summary>Plays a clip from the start.</summary>
    public void Play(AudioClip? clip)
    {
        if (musicSource == null) return;
        musicSource.clip = clip;
        musicSource.Play();
    }

    /// <summary>Fades the music source's volume from one value to another over a second.</summary>
    public IEnumerator FadeRoutine(float from, float to, float seconds = 1f)
    {
        if (musicSource == null) yield break;
        float t = 0;
        while (t < seconds)
        {
            t += Time.deltaTime;
            musicSource.volume = MathUtil.Lerp(from, to, Math.Clamp(t / seconds, 0, 1));
            Runtime.Audio.Refresh(musicSource);
            yield return null;
        }
    }
}
