using Quillmore.Platform;

namespace Quillmore.Core;

/// <summary>A named scale of note clips carried by a world. Synthesized notes are made on first use.</summary>
public sealed class MusicalScale
{
    public string Name = "";
    Lazy<List<AudioClip>> _notes = new(() => new List<AudioClip>());
    Func<List<AudioClip>>? _render;

    public List<AudioClip> musicNotes
    {
        get => _notes.Value;
        set
        {
            _notes = new Lazy<List<AudioClip>>(value ?? new List<AudioClip>());
            _render = null;
        }
    }

    /// <summary>Sets the notes to be rendered the first time they are asked for.</summary>
    public void SetNotesSource(Func<List<AudioClip>> render)
    {
        _render = render;
        _notes = new Lazy<List<AudioClip>>(render);
    }

    /// <summary>Lets go of rendered notes; they are made again when next asked for.</summary>
    public void ReleaseRendered()
    {
        if (_render != null && _notes.IsValueCreated) _notes = new Lazy<List<AudioClip>>(_render);
    }
}
