namespace Vellmora.Engine.Tests;

/// <summary>Tests that swap process-wide engine state (the log sink, the resource store, loaded packages) run one at a time.</summary>
[CollectionDefinition("EngineState", DisableParallelization = true)]
public sealed class EngineStateCollection
{
}
