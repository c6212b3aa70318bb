using Quillmore.Platform;

namespace Quillmore.Core;

/// <summary>
/// The clips of one sound category. Clips made by the synthesizer are rendered the first time
/// they are asked for, so loading every world stays quick.
/// </summary>
public sealed class SFXElement
{
    public InteractableType type;
    Lazy<AudioClip>[] _clips;

    public SFXElement() => _clips = Array.Empty<Lazy<AudioClip>>();

    public SFXElement(InteractableType type, params AudioClip[] clips)
    {
        this.type = type;
        _clips = clips.Select(c => new Lazy<AudioClip>(c)).ToArray();
    }

    /// <summary>A category whose clips are rendered on demand.</summary>
    public SFXElement(InteractableType type, IEnumerable<Func<AudioClip>> render)
    {
        this.type = type;
        _clips = render.Select(f => new Lazy<AudioClip>(f)).ToArray();
    }

    /// <summary>How many clips the category has, without rendering any.</summary>
    public int clipCount => _clips.Length;

    /// <summary>All clips of the category (renders any not yet made).</summary>
    public AudioClip[] clips
    {
        get => _clips.Select(l => l.Value).ToArray();
        set => _clips = (value ?? Array.Empty<AudioClip>()).Select(c => new Lazy<AudioClip>(c)).ToArray();
    }

    /// <summary>Clip <paramref name="index"/>, rendering only that one; null outside the range.</summary>
    public AudioClip? ClipAt(int index) => index >= 0 && index < _clips.Length ? _clips[index].Value : null;

    /// <summary>Whether clip <paramref name="index"/> has been rendered yet.</summary>
    public bool IsRendered(int index) => index >= 0 && index < _clips.Length && _clips[index].IsValueCreated;
}
