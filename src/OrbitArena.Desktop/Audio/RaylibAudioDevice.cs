using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using OrbitArena.Engine.Audio;
using OrbitArena.Engine.Diagnostics;
using Raylib_cs;

namespace OrbitArena.Desktop.Audio;

/// <summary>
/// The sound card through Raylib: one stereo float stream that Raylib's audio thread fills through a callback, mixed
/// by the engine (<see cref="StreamingAudioDevice"/>). The game's thread never calls into Raylib's audio after the
/// stream has started, so a sound server that stops answering cannot hold up a frame.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput
{
    public const int Rate = 44100;

    // Raylib's callback has no user pointer: the one open stream is found here.
    private static volatile AudioFill? _fill;
    private AudioStream _stream;

    private RaylibAudioOutput(AudioStream stream) => _stream = stream;

    public int SampleRate => Rate;

    /// <summary>Opens the sound card and its stream; null (and one line in the log) when there is none.</summary>
    public static RaylibAudioOutput? TryOpen(bool verbose)
    {
        if (!verbose)
        {
            AlsaMessages.Silence();
        }

        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device could be opened; the game runs silent.");
            return null;
        }

        // About 23 ms a buffer, two buffers: short enough to feel instant, long enough for a busy machine.
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        var stream = Raylib.LoadAudioStream(Rate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            Log.Info("The audio device gave no stream; the game runs silent.");
            return null;
        }

        return new RaylibAudioOutput(stream);
    }

    public unsafe void Start(AudioFill fill)
    {
        _fill = fill;
        Raylib.SetAudioStreamCallback(_stream, &OnFill);
        Raylib.PlayAudioStream(_stream);
    }

    public void Close()
    {
        _fill = null;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
        Raylib.CloseAudioDevice();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnFill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        try
        {
            var fill = _fill;
            if (fill is null)
            {
                span.Clear();
                return;
            }

            fill(span);
        }
        catch (Exception)
        {
            // Nothing may leave a native callback; a fault in the mix is a moment of silence.
            span.Clear();
        }
    }
}

/// <summary>Opens the sound card as the loop's audio device.</summary>
internal static class RaylibAudioDevice
{
    /// <summary>The streaming device on Raylib's card; null when there is no card.</summary>
    public static StreamingAudioDevice? TryOpen(bool verbose)
    {
        var output = RaylibAudioOutput.TryOpen(verbose);
        if (output is null)
        {
            return null;
        }

        var clock = Stopwatch.StartNew();
        return new StreamingAudioDevice(output, () => clock.Elapsed.TotalSeconds);
    }
}
