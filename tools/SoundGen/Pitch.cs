namespace Vellmora.SoundGen;

/// <summary>Note numbers (MIDI: 60 = middle C, 69 = A 440 Hz) to frequencies.</summary>
internal static class Pitch
{
    public static double Hz(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>A frequency moved by some cents (hundredths of a semitone).</summary>
    public static double Cents(double hz, double cents) => hz * Math.Pow(2, cents / 1200.0);
}
