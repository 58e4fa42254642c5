using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace OrbitArena.Desktop.Audio;

/// <summary>
/// On Linux the ALSA library prints a screen of errors to the console when a machine has no sound card; the game
/// says so itself in one line instead. This points ALSA's error messages at a handler that drops them.
/// </summary>
internal static class AlsaMessages
{
    public static unsafe void Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa))
        {
            return;
        }

        // The library stays loaded: the sound device uses it for the whole run.
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> drop = &Drop;
            ((delegate* unmanaged<nint, int>)setHandler)((nint)drop);
        }
    }

    // ALSA calls this with printf-style arguments; ignoring them all is safe for a variadic C caller.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }
}
