using Quillmore.Platform;

namespace Quillmore.Core;

/// <summary>A world's sounds by category.</summary>
public sealed class SFXSet
{
    public List<SFXElement> sfx = new();

    /// <summary>
    /// The first element of <see cref="sfx"/> of this category, and from it one clip picked uniformly
    /// with the shared random source. No element of the category (or an element without clips) gives null.
    /// </summary>
    public AudioClip? GetClip(InteractableType type, RandomSource random)
    {
        foreach (var element in sfx)
        {
            if (element.type != type) continue;
            if (element.clipCount == 0) return null;
            return element.ClipAt(random.Range(0, element.clipCount));
        }
        return null;
    }

    /// <summary>Whether the set has a category of this type.</summary>
    public bool Has(InteractableType type) => sfx.Any(e => e.type == type);
}
