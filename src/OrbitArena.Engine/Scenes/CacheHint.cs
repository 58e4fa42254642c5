using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace OrbitArena.Engine.Scenes;

/// <summary>
/// Asks the processor to bring an object into the cache ahead of use. A loop over many objects spread over the heap
/// (the animators of a crowd and their nodes) names the ones it reaches a few steps later, so that their memory comes
/// in while it works instead of one object at a time. Only a hint: it reads and changes nothing, and does nothing
/// where the processor has no such instruction.
/// </summary>
internal static class CacheHint
{
    /// <summary>The first <paramref name="lines"/> cache lines (64 bytes each) of <paramref name="obj"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? obj, int lines = 1)
    {
        if (!Sse.IsSupported || obj is null)
        {
            return;
        }

        // The reference holds the object's address. Should the collector move the object meanwhile, the hint only
        // misses: a prefetch never faults.
        byte* at = *(byte**)Unsafe.AsPointer(ref obj);
        for (int i = 0; i < lines; i++)
        {
            Sse.Prefetch0(at + (i * 64));
        }
    }
}
