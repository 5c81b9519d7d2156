namespace Vellmora.SoundGen;

/// <summary>One sine component of a struck sound: its frequency ratio to the note, its level and how fast it dies (seconds to fall by e).</summary>
internal readonly record struct Partial(double Ratio, double Amp, double Decay);
