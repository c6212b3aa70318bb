using Quillmore.Platform;

namespace Quillmore.Core;

/// <summary>A named scale of note clips carried by a world.</summary>
public sealed class MusicalScale
{
    public string Name = "";
    public List<AudioClip> musicNotes = new();
}
