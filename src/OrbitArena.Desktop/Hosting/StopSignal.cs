using System.Runtime.InteropServices;

namespace OrbitArena.Desktop.Hosting;

/// <summary>Turns Ctrl+C and a termination request into a flag the loop checks, so the run ends cleanly.</summary>
internal sealed class StopSignal : IDisposable
{
    private readonly PosixSignalRegistration? _term;
    private readonly PosixSignalRegistration? _interrupt;
    private volatile bool _requested;

    public StopSignal()
    {
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        _term = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    }

    public bool Requested => _requested;

    public void Dispose()
    {
        _interrupt?.Dispose();
        _term?.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _requested = true;
    }
}
