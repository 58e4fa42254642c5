using Raylib_cs;

namespace OrbitArena.Desktop.Platform;

/// <summary>
/// The keys pressed since the last poll of the window's events, read once a frame before anything looks at keys.
/// Raylib's pressed flag misses a key tapped and let go within one poll; its queue of pressed keys keeps it, and that
/// queue empties as it is read, so everything that reads keys from the window reads them here.
/// </summary>
internal static class WindowKeys
{
    private static readonly bool[] Queued = new bool[512];
    private static readonly int[] Codes = new int[64];
    private static int _count;

    /// <summary>The key codes queued this frame, each once.</summary>
    public static ReadOnlySpan<int> QueuedCodes => Codes.AsSpan(0, _count);

    /// <summary>Empties Raylib's queue into this frame's list; call once a frame, after the window's events were polled.</summary>
    public static void Collect()
    {
        foreach (int code in QueuedCodes)
        {
            Queued[code] = false;
        }

        _count = 0;
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if ((uint)code < (uint)Queued.Length && !Queued[code] && _count < Codes.Length)
            {
                Queued[code] = true;
                Codes[_count++] = code;
            }
        }
    }

    /// <summary>True when <paramref name="key"/> went down this frame, even if it is up again already.</summary>
    public static bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || ((uint)key < (uint)Queued.Length && Queued[(int)key]);

    /// <summary>True when <paramref name="key"/> went down and up again within this frame, which Raylib's flags miss.</summary>
    public static bool TappedUnseen(KeyboardKey key) =>
        (uint)key < (uint)Queued.Length && Queued[(int)key] && !Raylib.IsKeyDown(key) && !Raylib.IsKeyPressed(key);
}
