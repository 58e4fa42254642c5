using System.Runtime.InteropServices;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Platform;
using SDL;
using static SDL.SDL3;

namespace OrbitArena.Desktop.Platform;

/// <summary>
/// Keeps the screen awake while the game runs. Raylib (GLFW) has no call for it, so SDL3's video subsystem is
/// started for its screen-saver switch alone (it opens no window; Raylib's stays the only one). Where SDL cannot
/// start, Windows is asked directly; elsewhere the desktop's own power settings apply and the verbose log says so.
/// A headless run has no screen to keep awake. The system lifts the request when the process ends.
/// </summary>
internal sealed partial class DesktopScreenSleep : IScreenSleep
{
    private const uint EsContinuous = 0x80000000;
    private const uint EsDisplayRequired = 0x00000002;

    private readonly bool _hasScreen;
    private bool _asked;

    public DesktopScreenSleep(bool hasScreen) => _hasScreen = hasScreen;

    /// <summary>True once SDL or the platform took the request.</summary>
    public bool Awake { get; private set; }

    public void KeepAwake()
    {
        if (!_hasScreen || _asked)
        {
            return;
        }

        _asked = true;
        string? sdlProblem = TrySdl();
        if (sdlProblem is null)
        {
            Awake = true;
            Log.Info("Screen sleep: kept awake through SDL.");
            return;
        }

        if (OperatingSystem.IsWindows() && SetThreadExecutionState(EsContinuous | EsDisplayRequired) != 0)
        {
            Awake = true;
            Log.Info("Screen sleep: kept awake through Windows.");
            return;
        }

        Log.Info($"Screen sleep: cannot keep the screen awake ({sdlProblem}); the desktop's power settings apply.");
    }

    /// <summary>Starts SDL's video subsystem and turns the screen saver off; returns what went wrong, or null.</summary>
    private static string? TrySdl()
    {
        try
        {
            // Ctrl+C stays the host's: SDL installs no signal handlers of its own.
            SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1"u8);
            if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO))
            {
                return $"SDL's video subsystem did not start: {SDL_GetError()}";
            }

            if (!SDL_DisableScreenSaver())
            {
                string error = SDL_GetError() ?? string.Empty;
                SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
                return $"SDL did not turn the screen saver off: {error}";
            }

            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return $"SDL3 is not available: {ex.Message}";
        }
    }

    [LibraryImport("kernel32.dll")]
    private static partial uint SetThreadExecutionState(uint flags);
}
