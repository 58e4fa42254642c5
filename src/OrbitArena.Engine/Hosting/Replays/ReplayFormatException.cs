namespace OrbitArena.Engine.Hosting;

/// <summary>A replay file that cannot be played: damaged, cut short, or not a replay at all. The message is one line.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message)
        : base(message)
    {
    }

    public ReplayFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public ReplayFormatException()
    {
    }
}
