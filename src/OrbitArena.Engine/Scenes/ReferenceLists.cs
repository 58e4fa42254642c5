namespace OrbitArena.Engine.Scenes;

/// <summary>
/// Finding and removing objects in a list by identity. A list's own <c>Contains</c>, <c>IndexOf</c> and <c>Remove</c>
/// ask the type's default equality comparer, which the runtime makes (and allocates, several kilobytes with its type
/// data) the first time it is asked for that type — for a component type that is often the middle of play. For
/// types that keep reference equality, as components and scene objects do, these give the same answers.
/// </summary>
public static class ReferenceLists
{
    /// <summary>The index of the first entry that is <paramref name="item"/> itself, or −1.</summary>
    public static int IndexOf<T>(IReadOnlyList<T> list, T item)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Whether <paramref name="item"/> itself is in the list.</summary>
    public static bool Contains<T>(IReadOnlyList<T> list, T item)
        where T : class => IndexOf(list, item) >= 0;

    /// <summary>Removes the first entry that is <paramref name="item"/> itself; false when there is none.</summary>
    public static bool Remove<T>(List<T> list, T item)
        where T : class
    {
        int i = IndexOf(list, item);
        if (i < 0)
        {
            return false;
        }

        list.RemoveAt(i);
        return true;
    }
}
