using System.Runtime.InteropServices;

namespace OrbitArena.Desktop.Hosting;

/// <summary>
/// Ctrl+C and a termination request. Once the loop runs they become a flag the loop checks, so the run ends cleanly
/// with its report; before that (start-up, where nothing is to be finished) they end the process at once.
/// </summary>
internal sealed class StopSignal : IDisposable
{
    private readonly PosixSignalRegistration? _term;
    private readonly PosixSignalRegistration? _interrupt;
    private volatile bool _looping;
    private volatile bool _requested;

    public StopSignal()
    {
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        _term = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    }

    public bool Requested => _requested;

    /// <summary>From now on a signal asks the loop to stop instead of ending the process.</summary>
    public void LoopStarted() => _looping = true;

    public void Dispose()
    {
        _interrupt?.Dispose();
        _term?.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Left uncancelled, the signal does what it always does: the process ends.
        context.Cancel = _looping;
        _requested = true;
    }
}
