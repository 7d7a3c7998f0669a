using Orrery.Engine.Maths;

namespace Orrery.Game.Puzzles;

/// <summary>
/// Shuffles by sorting with a comparison that answers at random: each comparison draws a uniform
/// value in [0, 1] from the shared generator, below 0.5 puts the first element first, above puts
/// it last, exactly 0.5 calls them equal. A merge sort is used because it ends however the
/// answers contradict each other (the library sorts may give up on an inconsistent comparison),
/// and a seeded run draws the same values and so deals the same order.
/// </summary>
public static class RandomComparisonSort
{
    /// <summary>One random answer of the comparison: negative, zero or positive.</summary>
    public static int Compare()
    {
        var v = GameRandom.value;
        return v < 0.5f ? -1 : v > 0.5f ? 1 : 0;
    }

    /// <summary>Sorts the list in place with the random comparison.</summary>
    public static void Sort<T>(IList<T> list)
    {
        if (list.Count < 2) return;
        var buffer = new T[list.Count];
        SortRange(list, buffer, 0, list.Count);
    }

    private static void SortRange<T>(IList<T> list, T[] buffer, int start, int end)
    {
        if (end - start < 2) return;
        var mid = (start + end) / 2;
        SortRange(list, buffer, start, mid);
        SortRange(list, buffer, mid, end);
        int i = start, j = mid, k = start;
        while (i < mid && j < end) buffer[k++] = Compare() <= 0 ? list[i++] : list[j++];
        while (i < mid) buffer[k++] = list[i++];
        while (j < end) buffer[k++] = list[j++];
        for (k = start; k < end; k++) list[k] = buffer[k];
    }
}
