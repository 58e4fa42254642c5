using System.Reflection;

namespace OrbitArena.Engine.Hosting;

/// <summary>
/// Grows the runtime's table of cast results to its largest size at start-up, so that it never grows in play.
/// The runtime remembers whether one type casts to another in a process-wide table that starts small and is
/// replaced by one twice its size (an array of up to 96 KB) whenever a new pair of types finds its place taken; at
/// its largest it replaces old pairs instead. Any first cast between two types can grow it — an <c>is</c> test, a
/// generic interface look-up, the compiler optimising a method again on its own thread — so without this the last
/// growth lands at a moment no one chooses, mid-play. Casting a few thousand distinct pairs of our own types here
/// takes it to its largest in about a millisecond.
/// </summary>
public static class CastCacheWarmUp
{
    /// <summary>
    /// The table's largest size: 4 096 entries of 24 bytes. A single cast that allocated this much grew the table to
    /// it (a cast that finds its answer allocates nothing).
    /// </summary>
    internal const long LargestTableBytes = 4096 * 24;

    /// <summary>Pairs tried at most: enough to take a fresh table to its largest several times over.</summary>
    internal const int MaxPairs = 4 * 4096;

    /// <summary>
    /// Casts pairs of the concrete types declared in <paramref name="assemblies"/> until the table has grown to its
    /// largest, or <see cref="MaxPairs"/> pairs were tried (the table was already at its largest, or this runtime keeps
    /// it differently). True when the last growth was seen here.
    /// </summary>
    public static bool Run(params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var types = new List<Type>();
        foreach (var assembly in assemblies)
        {
            foreach (var type in LoadableTypes(assembly))
            {
                if (!type.ContainsGenericParameters && !type.IsPointer && !type.IsByRef && !type.IsArray)
                {
                    types.Add(type);
                }
            }
        }

        int tried = 0;
        foreach (var target in types)
        {
            foreach (var source in types)
            {
                if (ReferenceEquals(source, target))
                {
                    continue;
                }

                long before = GC.GetAllocatedBytesForCurrentThread();
                _ = source.IsAssignableTo(target);
                if (GC.GetAllocatedBytesForCurrentThread() - before >= LargestTableBytes)
                {
                    return true;
                }

                if (++tried >= MaxPairs)
                {
                    return false;
                }
            }
        }

        return false;
    }

    private static Type[] LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return Array.FindAll(ex.Types, t => t is not null)!;
        }
    }
}
