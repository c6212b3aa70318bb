namespace Quillmore.Game.Generator;

/// <summary>
/// The generator's own source of chance: SplitMix64, so a seed gives the same numbers on every machine,
/// runtime version and thread (the platform's random numbers are free to change between versions).
/// </summary>
public sealed class GeneratorRandom
{
    ulong _state;

    public GeneratorRandom(ulong seed) => _state = seed;

    /// <summary>A seed mixed from several numbers, so (seed, world, difficulty, attempt) each give their own stream.</summary>
    public static ulong Mix(params long[] parts)
    {
        ulong h = 0x9E3779B97F4A7C15UL;
        foreach (long p in parts)
        {
            h ^= (ulong)p + 0x9E3779B97F4A7C15UL + (h << 6) + (h >> 2);
            h = Scramble(h);
        }
        return h;
    }

    static ulong Scramble(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public ulong NextULong()
    {
        _state += 0x9E3779B97F4A7C15UL;
        return Scramble(_state);
    }

    /// <summary>A whole number from 0 to <paramref name="n"/> - 1.</summary>
    public int Next(int n) => n <= 1 ? 0 : (int)(NextULong() % (ulong)n);

    /// <summary>A whole number from <paramref name="lo"/> to <paramref name="hi"/>, both included.</summary>
    public int Range(int lo, int hi) => lo + Next(hi - lo + 1);

    /// <summary>True with chance <paramref name="p"/>.</summary>
    public bool Chance(double p) => (NextULong() >> 11) * (1.0 / (1UL << 53)) < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];

    /// <summary>Shuffles the list in place (Fisher-Yates).</summary>
    public void Shuffle<T>(IList<T> items)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
