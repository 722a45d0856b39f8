/*
 * Fixes the result order and the edge cases of PermutationAndCombination, whose overloads permute
 * a whole list, an index range of it, or every choice of n elements. Texts joins each inner list
 * into a string so that the order can be compared at a glance. Impossible sizes or ranges give
 * null, while a combination size of 0 throws.
 */
using Utils;

namespace Shell.Tests.foundation;

public sealed class PermutationAndCombinationTests
{
    private static string[] Texts(List<List<char>>? lists) => lists!.Select(l => new string(l.ToArray())).ToArray();

    [Fact]
    public void CombinationsComeHighestIndicesFirstInAscendingOrder()
    {
        Assert.Equal(["bc", "ac", "ab"], Texts(PermutationAndCombination<char>.GetCombination(['a', 'b', 'c'], 2)));
        // The last pick starts at the highest index and the earlier one steps down below it: d
        // with c, b, a, then c with b, a, then b with a. Within a result the elements keep their
        // list order.
        Assert.Equal(["cd", "bd", "ad", "bc", "ac", "ab"], Texts(PermutationAndCombination<char>.GetCombination(['a', 'b', 'c', 'd'], 2)));
        Assert.Equal(["abcd"], Texts(PermutationAndCombination<char>.GetCombination(['a', 'b', 'c', 'd'], 4)));
        Assert.Null(PermutationAndCombination<char>.GetCombination(['a', 'b', 'c', 'd'], 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => PermutationAndCombination<char>.GetCombination(['a'], 0));
    }

    [Fact]
    public void PermutationsComeInSwapOrderAndLeaveTheListAsItWas()
    {
        List<char> t = ['a', 'b', 'c'];

        // Each position is swapped in turn with itself and every later one. Swapping a with c
        // gives cba first, which is why cba comes before cab.
        Assert.Equal(["abc", "acb", "bac", "bca", "cba", "cab"], Texts(PermutationAndCombination<char>.GetPermutation(t)));
        // Both indices are inclusive, so a stays in place and only b and c change; an end of 3 is
        // past the last index, 2, and gives null below.
        Assert.Equal(["abc", "acb"], Texts(PermutationAndCombination<char>.GetPermutation(t, 1, 2)));
        Assert.Equal(['a', 'b', 'c'], t);
        Assert.Empty(PermutationAndCombination<char>.GetPermutation(new List<char>())!);
        Assert.Null(PermutationAndCombination<char>.GetPermutation(t, -1, 2));
        Assert.Null(PermutationAndCombination<char>.GetPermutation(t, 0, 3));
    }

    [Fact]
    public void ArrangementsOfNAreEachCombinationsOrderings()
    {
        var arrangements = Texts(PermutationAndCombination<char>.GetPermutation(['a', 'b', 'c'], 2));

        // Combinations come in their usual order bc, ac, ab, and each is followed by its own
        // permutations.
        Assert.Equal(["bc", "cb", "ac", "ca", "ab", "ba"], arrangements);
        Assert.Equal(4 * 3 * 2, PermutationAndCombination<int>.GetPermutation([1, 2, 3, 4], 3)!.Count);
        Assert.Null(PermutationAndCombination<int>.GetPermutation([1], 2));
    }
}
