namespace Vellmora.SoundGen;

/// <summary>
/// One entry of the sound table: the id the game plays, the clip's file name (without
/// extension, as the configuration names it), the level its peak is set to, and its recipe.
/// </summary>
internal sealed record SoundEntry(int Id, string Name, double Peak, Func<Rng, Track> Recipe, string What);
