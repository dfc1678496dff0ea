using System.Collections;

namespace Zovanteer.Game;

/// <summary>Random picks and identity searches on lists, drawn from the world's seeded random source.</summary>
public static class ListExtensions
{
    private const int PredicateTries = 100;

    /// <summary>Shuffles the list in place; every order is equally likely.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = 0; i < list.Count - 1; i++)
        {
            int j = SharedRandom.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>
    /// A random element. With a predicate, up to 100 random tries look for one that satisfies it; after that
    /// an unchecked random element is returned, so the call always gives an element.
    /// </summary>
    public static T GetRandomElement<T>(this IList<T> list, Func<T, bool>? predicate = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.GetRandomElement(0, list.Count, predicate);
    }

    /// <summary>As <see cref="GetRandomElement{T}(IList{T}, Func{T, bool}?)"/>, with the index drawn from [startIndex, endIndex).</summary>
    public static T GetRandomElement<T>(this IList<T> list, int startIndex, int endIndex, Func<T, bool>? predicate = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (startIndex < 0 || endIndex > list.Count || startIndex >= endIndex)
            throw new ArgumentOutOfRangeException(nameof(startIndex),
                $"Cannot pick a random element from [{startIndex}, {endIndex}) of a list of {list.Count}: the range is empty or outside the list.");

        if (predicate is not null)
        {
            for (int i = 0; i < PredicateTries; i++)
            {
                T candidate = list[SharedRandom.Range(startIndex, endIndex)];
                if (predicate(candidate)) return candidate;
            }
        }
        return list[SharedRandom.Range(startIndex, endIndex)];
    }

    /// <summary>A new list of the elements from startIndex up to, not including, endIndex.</summary>
    public static List<T> Subset<T>(this IList<T> list, int startIndex, int endIndex)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (startIndex < 0 || endIndex > list.Count || startIndex > endIndex)
            throw new ArgumentOutOfRangeException(nameof(startIndex),
                $"Cannot take [{startIndex}, {endIndex}) of a list of {list.Count}.");

        var subset = new List<T>(endIndex - startIndex);
        for (int i = startIndex; i < endIndex; i++) subset.Add(list[i]);
        return subset;
    }

    /// <summary>
    /// The first index holding the very same object as o (identity, not equality), or -1. A list's own
    /// IndexOf compares by equality and wins over this one, so call it as ListExtensions.IndexOf(list, o).
    /// </summary>
    public static int IndexOf(this IList list, object? o)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], o)) return i;
        }
        return -1;
    }
}
