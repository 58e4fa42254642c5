using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine's log. <see cref="Enabled"/> is the global switch the game turns off at start-up; errors caught
/// by the loop are always counted, whatever the switch, so hosts can report them. The switches, the sink and the
/// count belong to the run: a new run starts with the log on, the console as its sink and no errors.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly RunLocal<bool> EnabledValue = new(true);
    private static readonly RunLocal<bool> VerboseValue = new(false);
    private static readonly RunLocal<Action<LogLevel, string>?> SinkValue = new(DefaultSink);
    private static readonly RunLocal<int> ErrorCountValue = new(0);

    /// <summary>Whether messages reach <see cref="Sink"/>.</summary>
    public static bool Enabled
    {
        get => EnabledValue.Value;
        set => EnabledValue.Value = value;
    }

    /// <summary>
    /// Set by the host when the user asked for the diagnostic log: messages reach <see cref="Sink"/> even after the
    /// game switched <see cref="Enabled"/> off.
    /// </summary>
    public static bool Verbose
    {
        get => VerboseValue.Value;
        set => VerboseValue.Value = value;
    }

    /// <summary>Where enabled messages go; the console by default.</summary>
    public static Action<LogLevel, string>? Sink
    {
        get => SinkValue.Value;
        set => SinkValue.Value = value;
    }

    /// <summary>Errors logged in this run, counted even while disabled.</summary>
    public static int ErrorCount => ErrorCountValue.Value;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// A warning about the machine rather than the game (a sound card gone, say): it reaches the sink even when the
    /// game has switched its diagnostics off, and counts as no error.
    /// </summary>
    public static void Notice(string message) => Sink?.Invoke(LogLevel.Warning, message);

    /// <summary>An error that must be seen even when the game has switched its diagnostics off.</summary>
    public static void Fault(string message)
    {
        lock (Gate)
        {
            ErrorCountValue.Value++;
        }

        Sink?.Invoke(LogLevel.Error, message);
    }

    public static void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            lock (Gate)
            {
                ErrorCountValue.Value++;
            }
        }

        if (Enabled || Verbose)
        {
            Sink?.Invoke(level, message);
        }
    }

    private static void DefaultSink(LogLevel level, string message)
    {
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
    }
}
