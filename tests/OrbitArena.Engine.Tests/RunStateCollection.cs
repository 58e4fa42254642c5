namespace OrbitArena.Engine.Tests;

/// <summary>
/// Tests that set or read run-wide values (data folder, log switch and sink, the current loop) run one at a time,
/// each on a run of its own.
/// </summary>
[CollectionDefinition("RunState", DisableParallelization = true)]
public sealed class RunStateCollection
{
}
