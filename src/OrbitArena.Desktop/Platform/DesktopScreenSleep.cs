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
/// Starting SDL's video subsystem takes tens of milliseconds, so the window's host holds the game's request
/// (<see cref="HoldUntilShown"/>) until its first frame is on the screen (<see cref="Release"/>): the switch then
/// costs the first picture nothing, and a run that never asks never starts SDL's video at all.
/// </summary>
internal sealed partial class DesktopScreenSleep : IScreenSleep
{
    private const uint EsContinuous = 0x80000000;
    private const uint EsDisplayRequired = 0x00000002;

    private readonly bool _hasScreen;
    private readonly Lock _gate = new();
    private bool _asked;
    private bool _held;
    private bool _wanted;
    private bool _sdlTried;
    private string? _sdlProblem;

    public DesktopScreenSleep(bool hasScreen) => _hasScreen = hasScreen;

    /// <summary>True once SDL or the platform took the request.</summary>
    public bool Awake { get; private set; }

    /// <summary>From now until <see cref="Release"/>, a request is noted and carried out only then.</summary>
    public void HoldUntilShown()
    {
        lock (_gate)
        {
            _held = true;
        }
    }

    /// <summary>Carries out a request made while held; later requests are carried out at once.</summary>
    public void Release()
    {
        lock (_gate)
        {
            _held = false;
            if (_wanted)
            {
                AskOnce();
            }
        }
    }

    public void KeepAwake()
    {
        lock (_gate)
        {
            _wanted = true;
            if (!_held)
            {
                AskOnce();
            }
        }
    }

    private void AskOnce()
    {
        if (!_hasScreen || _asked)
        {
            return;
        }

        _asked = true;
        Ask();
    }

    private void Ask()
    {
        string? sdlProblem = StartSdlOnce() ?? DisableScreenSaver();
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

    /// <summary>Starts SDL's video subsystem the first time it is called; returns what went wrong, or null.</summary>
    private string? StartSdlOnce()
    {
        if (!_sdlTried)
        {
            _sdlTried = true;
            _sdlProblem = StartSdl();
        }

        return _sdlProblem;
    }

    private static string? StartSdl()
    {
        try
        {
            // Ctrl+C stays the host's: SDL installs no signal handlers of its own.
            SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1"u8);
            return SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO) ? null : $"SDL's video subsystem did not start: {SDL_GetError()}";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return $"SDL3 is not available: {ex.Message}";
        }
    }

    /// <summary>Turns the screen saver off through the started subsystem; returns what went wrong, or null.</summary>
    private static string? DisableScreenSaver()
    {
        if (SDL_DisableScreenSaver())
        {
            return null;
        }

        string error = SDL_GetError() ?? string.Empty;
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
        return $"SDL did not turn the screen saver off: {error}";
    }

    [LibraryImport("kernel32.dll")]
    private static partial uint SetThreadExecutionState(uint flags);
}
