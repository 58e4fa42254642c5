namespace OrbitArena.Engine.Tests;

/// <summary>Tests that change process-wide state (data folder, log switch, statics reset by hosts) run one at a time.</summary>
[CollectionDefinition("ProcessState", DisableParallelization = true)]
public sealed class ProcessStateCollection
{
}
