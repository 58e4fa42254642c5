namespace OrbitArena.Desktop.Tests;

/// <summary>Runs of the host touch process-wide state (the log, the console, the reset hooks): one at a time.</summary>
[CollectionDefinition("Host", DisableParallelization = true)]
public sealed class HostCollection
{
}
