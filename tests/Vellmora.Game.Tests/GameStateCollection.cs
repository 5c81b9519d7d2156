namespace Vellmora.Game.Tests;

/// <summary>
/// Tests that touch the game's process-wide state (singletons, the platform log, the device clock,
/// the current host) join this collection, so that they run one after another.
/// </summary>
[CollectionDefinition("GameState", DisableParallelization = true)]
public sealed class GameStateCollection
{
}
