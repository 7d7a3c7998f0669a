using Orrery.Engine.Maths;

namespace Orrery.Game.Util;

public static class IListExtensions
{
    /// <summary>The smallest index whose element satisfies the predicate, or −1.</summary>
    public static int FindIndex<T>(this IList<T> list, Predicate<T> predicate)
    {
        for (var i = 0; i < list.Count; i++)
            if (predicate(list[i])) return i;
        return -1;
    }

    public static void Foreach<T>(this IList<T> list, Action<T> action)
    {
        foreach (var item in list) action(item);
    }

    /// <summary>A uniformly drawn element from the shared generator; an empty list is an index error, callers check the count.</summary>
    public static T RandomItem<T>(this IList<T> list) => list[GameRandom.Range(0, list.Count)];
}
