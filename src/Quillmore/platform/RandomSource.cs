namespace Quillmore.Platform;

/// <summary>The one shared pseudo-random integer source of the game. Seedable, so runs repeat.</summary>
public sealed class RandomSource
{
    Random _random;

    public RandomSource(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>Number of values drawn so far; tests use it to see that nothing was drawn.</summary>
    public long Draws { get; private set; }

    /// <summary>An integer in [minInclusive, maxExclusive); returns minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        Draws++;
        if (maxExclusive <= minInclusive) return minInclusive;
        return _random.Next(minInclusive, maxExclusive);
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max)
    {
        Draws++;
        return min + (float)_random.NextDouble() * (max - min);
    }
}
