namespace Vellmora.Server.Tests;

/// <summary>
/// Tests that touch the game's process-wide state (its services, records, the platform log, the
/// data folder, the current host) join this collection, so that they run one after another.
/// </summary>
[CollectionDefinition("GameState", DisableParallelization = true)]
public sealed class GameStateCollection
{
}
