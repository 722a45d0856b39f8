namespace Utils;

/// <summary>
/// Every combination and every ordering of a list's elements, each as a new list. Combinations come highest indices
/// first with their elements in ascending index order; orderings come in swap order (abc, acb, bac, bca, cba, cab).
/// The input list is the same, unchanged, after each call. Not synchronised.
/// </summary>
public class PermutationAndCombination<T>
{
    public static void Swap(List<T> arr, int a, int b)
    {
        ArgumentNullException.ThrowIfNull(arr);
        (arr[a], arr[b]) = (arr[b], arr[a]);
    }

    /// <summary>All combinations of <paramref name="n"/> elements (at least 1); none when the list has fewer.</summary>
    public static List<List<T>>? GetCombination(List<T> t, int n)
    {
        ArgumentNullException.ThrowIfNull(t);
        ArgumentOutOfRangeException.ThrowIfLessThan(n, 1);
        if (t.Count < n)
        {
            return null;
        }
        List<List<T>>? list = null;
        GetCombination(ref list, t, t.Count, n, new int[n], n);
        return list;
    }

    /// <summary>
    /// The combination worker: for i from <paramref name="n"/> down to <paramref name="m"/>, b[m - 1] = i - 1, then one
    /// level deeper, or at the last level a new list of t[b[0]], t[b[1]], ... . <paramref name="M"/> is carried only.
    /// </summary>
    public static void GetCombination(ref List<List<T>>? list, List<T> t, int n, int m, int[] b, int M)
    {
        ArgumentNullException.ThrowIfNull(t);
        ArgumentNullException.ThrowIfNull(b);
        for (var i = n; i >= m; i--)
        {
            b[m - 1] = i - 1;
            if (m > 1)
            {
                GetCombination(ref list, t, i - 1, m - 1, b, M);
                continue;
            }
            list ??= new List<List<T>>();
            var combination = new List<T>(b.Length);
            foreach (var index in b)
            {
                combination.Add(t[index]);
            }
            list.Add(combination);
        }
    }

    /// <summary>All orderings of the whole list; an empty list gives an empty result.</summary>
    public static List<List<T>>? GetPermutation(List<T> t)
    {
        ArgumentNullException.ThrowIfNull(t);
        return GetPermutation(t, 0, t.Count - 1);
    }

    /// <summary>
    /// All orderings of the elements from <paramref name="startIndex"/> to <paramref name="endIndex"/>, each a full copy
    /// of the list; none when the range leaves the list.
    /// </summary>
    public static List<List<T>>? GetPermutation(List<T> t, int startIndex, int endIndex)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (startIndex < 0 || endIndex > t.Count - 1)
        {
            return null;
        }
        List<List<T>>? list = null;
        GetPermutation(ref list, t, startIndex, endIndex);
        return list ?? new List<List<T>>();
    }

    /// <summary>The permutation worker: swap each candidate into <paramref name="startIndex"/>, recurse, swap back.</summary>
    public static void GetPermutation(ref List<List<T>>? list, List<T> t, int startIndex, int endIndex)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (startIndex == endIndex)
        {
            list ??= new List<List<T>>();
            list.Add(new List<T>(t));
            return;
        }
        for (var i = startIndex; i <= endIndex; i++)
        {
            Swap(t, startIndex, i);
            GetPermutation(ref list, t, startIndex + 1, endIndex);
            Swap(t, startIndex, i);
        }
    }

    /// <summary>Every arrangement of <paramref name="n"/> distinct elements: each combination's orderings in turn; none when the list has fewer.</summary>
    public static List<List<T>>? GetPermutation(List<T> t, int n)
    {
        var combinations = GetCombination(t, n);
        if (combinations is null)
        {
            return null;
        }
        var list = new List<List<T>>();
        foreach (var combination in combinations)
        {
            list.AddRange(GetPermutation(combination)!);
        }
        return list;
    }
}
