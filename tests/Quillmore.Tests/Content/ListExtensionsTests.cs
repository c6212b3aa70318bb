
/*
 * Checks the list helpers Shuffle and CompareLists. Shuffle is held to an exact sequence: a second
 * RandomSource with the same seed repeats its draws by hand, so both the order of the entries and
 * the number of draws count. CompareLists is run over a table of pairs, once in each direction,
 * and then over objects and null entries. The tests share no state, since each builds its own
 * lists and random sources.
 */
namespace Quillmore.Tests.Content;

public class ListExtensionsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12345)]
    public void Shuffle_is_a_forward_fisher_yates_over_the_shared_source(int seed)
    {
        var list = Enumerable.Range(0, 9).ToList();
        var random = new RandomSource(seed);
        list.Shuffle(random);

        // The same draws taken by hand: j from [i, n) for i = 0 .. n-2, swap i and j.
        var reference = Enumerable.Range(0, 9).ToArray();
        var twin = new RandomSource(seed);
        for (int i = 0; i < reference.Length - 1; i++)
        {
            int j = twin.Range(i, reference.Length);
            (reference[i], reference[j]) = (reference[j], reference[i]);
        }

        Assert.Equal(reference, list);
        // Nine entries take eight draws: the last i is 7, where j comes from 7 or 8, and the entry
        // left over needs no draw.
        Assert.Equal(8, random.Draws);
        Assert.Equal(Enumerable.Range(0, 9), list.OrderBy(v => v));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffle_of_fewer_than_two_entries_draws_nothing(int count)
    {
        var list = Enumerable.Range(5, count).ToList();
        var random = new RandomSource(3);
        list.Shuffle(random);
        Assert.Equal(0, random.Draws);
        Assert.Equal(Enumerable.Range(5, count), list);
    }

    [Fact]
    public void Shuffle_moves_entries_over_many_seeds()
    {
        // Every position should see every value at some point; a shuffle that never touches the
        // last entry (an off-by-one in the range) fails this.
        var seen = new HashSet<(int pos, int value)>();
        for (int seed = 0; seed < 200; seed++)
        {
            var list = new List<int> { 0, 1, 2, 3 };
            list.Shuffle(new RandomSource(seed));
            for (int p = 0; p < 4; p++) seen.Add((p, list[p]));
        }
        // Four positions times four values give 16 pairs. Adding to a set ignores repeats, so the
        // count reaches 16 only when no pair is missing.
        Assert.Equal(16, seen.Count);
    }

    /// <summary>
    /// Duplicates are what separate a multiset from a set: 1,1,2 and 1,2,2 hold the same values
    /// with different counts and must differ. A null list equals nothing, not even another null.
    /// </summary>
    public static TheoryData<int[]?, int[]?, bool> CompareCases => new()
    {
        { new int[0], new int[0], true },
        { new[] { 1, 2, 3 }, new[] { 3, 1, 2 }, true },
        { new[] { 1, 1, 2 }, new[] { 1, 2, 2 }, false },
        { new[] { 1, 1, 2 }, new[] { 2, 1, 1 }, true },
        { new[] { 1, 2 }, new[] { 1, 2, 2 }, false },
        { new[] { 1, 2, 3 }, new[] { 1, 2, 4 }, false },
        { null, new int[0], false },
        { new int[0], null, false },
        { null, null, false },
    };

    [Theory]
    [MemberData(nameof(CompareCases))]
    public void CompareLists_compares_as_multisets(int[]? a, int[]? b, bool expected)
    {
        Assert.Equal(expected, a.CompareLists(b));
        Assert.Equal(expected, b.CompareLists(a));
    }

    [Fact]
    public void CompareLists_uses_object_identity_for_records_and_handles_nulls()
    {
        var x = new AInteractable();
        var y = new AInteractable();
        Assert.True(new List<AInteractable?> { x, null, y }.CompareLists(new List<AInteractable?> { y, x, null }));
        // Both lists have two entries and share x, so only the count of null against the count of
        // x tells them apart.
        Assert.False(new List<AInteractable?> { x, null }.CompareLists(new List<AInteractable?> { x, x }));
        Assert.False(new List<AInteractable> { x }.CompareLists(new List<AInteractable> { new AInteractable() }));
    }
}
