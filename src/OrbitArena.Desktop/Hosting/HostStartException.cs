namespace OrbitArena.Desktop.Hosting;

/// <summary>
/// The program cannot start as asked (no display, an unknown scene, a data folder that cannot be made). Its message
/// is the one line the user sees; the exit code is 2.
/// </summary>
internal sealed class HostStartException : Exception
{
    public HostStartException(string message)
        : base(message)
    {
    }

    public HostStartException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public HostStartException()
    {
    }
}
