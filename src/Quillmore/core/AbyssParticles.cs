using Quillmore.Platform;

namespace Quillmore.Core;

/// <summary>Describes the burst shown where a ball falls into the abyss; the board makes the burst from it.</summary>
public sealed record AbyssParticles
{
    public Color[] colors = { Color.white };
    /// <summary>Number of particles in one burst.</summary>
    public int count = 12;
    /// <summary>Start speed of the particles in units per second.</summary>
    public float speed = 2f;
    /// <summary>Life of one particle in seconds.</summary>
    public float lifetime = 0.6f;
}
