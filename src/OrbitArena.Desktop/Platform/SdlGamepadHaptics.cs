using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Platform;
using SDL;
using static SDL.SDL3;

namespace OrbitArena.Desktop.Platform;

/// <summary>
/// Haptic pulses on the desktop: the rumble of the first connected gamepad, through SDL3's gamepad subsystem (only
/// that subsystem is started; the window and sound stay Raylib's). The four impacts are short pulses of rising
/// strength; success is a double pulse. Without SDL, without a gamepad or without rumble it reports not supported
/// and does nothing. Runs on the loop's thread: it looks for gamepads and sends the second pulse at the end of frames.
/// </summary>
internal sealed unsafe class SdlGamepadHaptics : EngineSystem, IHaptics, IDisposable
{
    private const double RescanSeconds = 1.0;
    private const double SecondPulseDelay = 0.14;

    private SDL_Gamepad* _pad;
    private bool _started;
    private double _nextScan;
    private double _secondPulseAt = double.NaN;

    private SdlGamepadHaptics()
    {
    }

    public bool IsSupported => _pad is not null && HasRumble(_pad);

    /// <summary>Starts SDL's gamepad subsystem and plugs the haptics into the loop and the game; null when SDL cannot start.</summary>
    public static SdlGamepadHaptics? Install(EngineLoop engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var haptics = new SdlGamepadHaptics();
        try
        {
            // Ctrl+C and the window's close stay the host's: SDL installs no signal handlers of its own.
            SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1"u8);
            haptics._started = SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD);
            if (!haptics._started)
            {
                Log.Info($"Haptics: SDL's gamepad subsystem did not start ({SDL_GetError()}); no rumble.");
                return null;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"Haptics: SDL3 is not available ({ex.Message}); no rumble.");
            return null;
        }

        haptics.Scan();
        engine.AddSystem(haptics);
        PlatformServices.Haptics = haptics;
        return haptics;
    }

    public void Play(HapticFeedback kind)
    {
        if (!IsSupported)
        {
            return;
        }

        switch (kind)
        {
            case HapticFeedback.Selection: Rumble(0x1400, 0x2400, 25); break;
            case HapticFeedback.LightImpact: Rumble(0x3000, 0x4000, 45); break;
            case HapticFeedback.MediumImpact: Rumble(0x6000, 0x7000, 65); break;
            case HapticFeedback.HeavyImpact: Rumble(0xB000, 0xD000, 90); break;
            case HapticFeedback.Success:
                Rumble(0x5000, 0x6000, 60);
                _secondPulseAt = Now + SecondPulseDelay;
                break;
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(PlatformServices.Haptics, this))
        {
            PlatformServices.Haptics = null;
        }

        Close();
        if (_started)
        {
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD);
            _started = false;
        }
    }

    protected override void EndFrame()
    {
        double now = Now;
        if (!double.IsNaN(_secondPulseAt) && now >= _secondPulseAt)
        {
            _secondPulseAt = double.NaN;
            if (IsSupported)
            {
                Rumble(0x5000, 0x6000, 60);
            }
        }

        if (now >= _nextScan)
        {
            _nextScan = now + RescanSeconds;
            Scan();
        }
    }

    protected override void Shutdown() => Dispose();

    private static bool HasRumble(SDL_Gamepad* pad) =>
        SDL_GetBooleanProperty(SDL_GetGamepadProperties(pad), SDL_PROP_GAMEPAD_CAP_RUMBLE_BOOLEAN, false);

    private double Now => Engine?.Time.RealTimeAsDouble ?? 0d;

    private void Rumble(ushort low, ushort high, uint milliseconds) => SDL_RumbleGamepad(_pad, low, high, milliseconds);

    /// <summary>Keeps the open gamepad while it stays connected, else opens the first one there is.</summary>
    private void Scan()
    {
        if (!_started)
        {
            return;
        }

        // Without SDL's event loop the device list is refreshed here.
        SDL_UpdateGamepads();
        if (_pad is not null && SDL_GamepadConnected(_pad))
        {
            return;
        }

        Close();

        // The raw list, freed here: the wrapped one would be an object each second.
        int count = 0;
        var pads = SDL_GetGamepads(&count);
        if (pads is null)
        {
            return;
        }

        var first = count > 0 ? pads[0] : default;
        SDL_free(pads);
        if (count == 0)
        {
            return;
        }

        _pad = SDL_OpenGamepad(first);
        if (_pad is not null)
        {
            Log.Info($"Haptics: gamepad '{SDL_GetGamepadName(_pad)}', rumble {(HasRumble(_pad) ? "yes" : "no")}.");
        }
    }

    private void Close()
    {
        if (_pad is not null)
        {
            SDL_CloseGamepad(_pad);
            _pad = null;
        }
    }
}
