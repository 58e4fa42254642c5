namespace OrbitArena.Data;

/// <summary>
/// Designer data that cannot be used. The message names the file, the item and the field and says what was
/// expected; the host prints it as it stands and exits with code 2.
/// </summary>
public sealed class DesignerDataException : Exception
{
    /// <summary>The exit code of a start-up stopped by bad designer data.</summary>
    public const int ExitCode = 2;

    public DesignerDataException()
    {
    }

    public DesignerDataException(string message)
        : base(message)
    {
    }

    public DesignerDataException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
