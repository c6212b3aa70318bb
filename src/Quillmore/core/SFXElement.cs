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
    // How each clip is made, when it is made on demand: a released clip is made again from it.
    Func<AudioClip>[]? _render;
    // The name of each released clip: what played before the release can still be told apart by it.
    string?[] _releasedNames = Array.Empty<string?>();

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
        _render = render.ToArray();
        _clips = _render.Select(f => new Lazy<AudioClip>(f)).ToArray();
    }

    /// <summary>Lets go of the rendered clips (they are made again when next asked for); clips given ready-made stay.</summary>
    public void ReleaseRendered()
    {
        if (_render == null || _render.Length != _clips.Length) return;
        if (_releasedNames.Length != _clips.Length) _releasedNames = new string?[_clips.Length];
        for (int i = 0; i < _clips.Length; i++)
            if (_clips[i].IsValueCreated)
            {
                _releasedNames[i] = _clips[i].Value.Name;
                _clips[i] = new Lazy<AudioClip>(_render[i]);
            }
    }

    /// <summary>How many clips the category has, without rendering any.</summary>
    public int clipCount => _clips.Length;

    /// <summary>All clips of the category (renders any not yet made).</summary>
    public AudioClip[] clips
    {
        get => _clips.Select(l => l.Value).ToArray();
        set
        {
            _clips = (value ?? Array.Empty<AudioClip>()).Select(c => new Lazy<AudioClip>(c)).ToArray();
            _render = null;
            _releasedNames = Array.Empty<string?>();
        }
    }

    /// <summary>Clip <paramref name="index"/>, rendering only that one; null outside the range.</summary>
    public AudioClip? ClipAt(int index) => index >= 0 && index < _clips.Length ? _clips[index].Value : null;

    /// <summary>Whether clip <paramref name="index"/> has been rendered yet.</summary>
    public bool IsRendered(int index) => index >= 0 && index < _clips.Length && _clips[index].IsValueCreated;

    /// <summary>
    /// The name of clip <paramref name="index"/> if it has ever been rendered (and so may have played), even when it
    /// has been let go since; null for one never made, which is not rendered to learn it.
    /// </summary>
    public string? NameIfMade(int index)
    {
        if (index < 0 || index >= _clips.Length) return null;
        var clip = _clips[index];
        if (clip.IsValueCreated) return clip.Value.Name;
        var released = _releasedNames;
        return index < released.Length ? released[index] : null;
    }
}
