namespace Vellmora.Desktop.Tests.Platform;

/// <summary>The house-ad tests touch the game's process-wide state (the ad system, the log, the current host), so they run alone.</summary>
[CollectionDefinition("HouseAds", DisableParallelization = true)]
public sealed class HouseAdCollection
{
}
