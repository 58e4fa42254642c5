namespace OrbitArena.Desktop.Hosting;

/// <summary>
/// An internal error stopped a window run after its log and replay were left in the data folder; the message names
/// the error and both files, in one line.
/// </summary>
internal sealed class RunFaultException : Exception
{
    public RunFaultException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public RunFaultException()
    {
    }

    public RunFaultException(string message)
        : base(message)
    {
    }
}
