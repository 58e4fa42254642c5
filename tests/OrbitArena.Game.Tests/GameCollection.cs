namespace OrbitArena.Game.Tests;

/// <summary>Tests that touch process-wide statics of the game run one after another.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection
{
}
