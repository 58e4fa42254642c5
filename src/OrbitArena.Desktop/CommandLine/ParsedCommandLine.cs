namespace OrbitArena.Desktop.CommandLine;

/// <summary>The options to run with, or (when null) the exit code the program ends with at once.</summary>
internal sealed record ParsedCommandLine(DesktopOptions? Options, int ExitCode);
