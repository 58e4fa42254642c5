using System.Runtime;

namespace OrbitArena.Desktop.Hosting;

/// <summary>
/// Start-up allocates some 30 MB that all stays alive (the designer data, the level's objects and their templates):
/// a collection in the middle of it finds nothing to free and copies all of it, some 20–30 ms. So the garbage
/// collector is held off from the session's start until the first frame is shown; past the budget it collects as
/// usual and the hold simply ends.
/// </summary>
internal static class StartupCollections
{
    /// <summary>Bytes start-up may allocate before a collection is allowed again.</summary>
    private const long Budget = 96L * 1024 * 1024;

    public static void Hold()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            return;
        }

        try
        {
            GC.TryStartNoGCRegion(Budget);
        }
        catch (ArgumentOutOfRangeException)
        {
            // More than this runtime's heap allows in one go: start-up collects as it would anyway.
        }
        catch (InvalidOperationException)
        {
            // Another session in this process (tests run several side by side) holds it already.
        }
    }

    /// <summary>Lets the collector run again; nothing happens when the hold already ended.</summary>
    public static void Release()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
        {
            return;
        }

        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // Ended meanwhile: by a collection past the budget or by another session in this process.
        }
    }
}
