using Quillmore.Platform;

namespace Quillmore.Core;

/// <summary>List helpers shared by the level flow, the hints and the win sequence.</summary>
public static class ListExtensions
{
    /// <summary>
    /// Forward Fisher-Yates shuffle: for i = 0 .. n-2 pick j in [i, n) from the shared source and swap.
    /// Lists of fewer than two entries are left alone and draw nothing.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list, RandomSource random)
    {
        for (int i = 0; i < list.Count - 1; i++)
        {
            int j = random.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>
    /// True when both lists exist, have the same count and hold the same elements the same number of
    /// times, in any order. Two empty lists are equal; a missing list is never equal.
    /// </summary>
    public static bool CompareLists<T>(this IList<T>? a, IList<T>? b)
    {
        if (a is null || b is null) return false;
        if (a.Count != b.Count) return false;
        // Lists here are short (objects on a board, hints), so a matching pass is plenty.
        var used = new bool[a.Count];
        var eq = EqualityComparer<T>.Default;
        foreach (var item in b)
        {
            int found = -1;
            for (int i = 0; i < a.Count; i++)
            {
                if (!used[i] && eq.Equals(a[i], item)) { found = i; break; }
            }
            if (found < 0) return false;
            used[found] = true;
        }
        return true;
    }
}
