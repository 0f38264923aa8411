namespace LevelGenerator.Scripts.Helpers;

/// <summary>Picks for the level generator, drawing from <see cref="RandomService"/>.</summary>
public static class ExtensionMethods
{
    /// <summary>One draw, then the element at that index in the collection's own order (a draw also for a single element).</summary>
    public static T PickOne<T>(this IReadOnlyList<T> col)
    {
        if (col.Count == 0)
        {
            throw new InvalidOperationException("cannot pick from an empty collection");
        }
        return col[RandomService.GetRandom(0, col.Count)];
    }

    /// <summary>True when the collection has no element (no draw).</summary>
    public static bool IsEmpty<T>(this IEnumerable<T> col)
    {
        if (col is IReadOnlyCollection<T> c)
        {
            return c.Count == 0;
        }
        using IEnumerator<T> e = col.GetEnumerator();
        return !e.MoveNext();
    }
}
