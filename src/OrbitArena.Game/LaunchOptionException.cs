namespace OrbitArena;

/// <summary>
/// A launch option the game cannot run with once its data is loaded (a level it does not have). The message is
/// the one line the user sees; the host exits with code 2.
/// </summary>
public sealed class LaunchOptionException : Exception
{
    public LaunchOptionException(string message)
        : base(message)
    {
    }

    public LaunchOptionException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public LaunchOptionException()
    {
    }
}
