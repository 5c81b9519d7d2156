namespace Vellmora.SoundGen;

/// <summary>
/// The partial sets of the struck voices. Ratios off the harmonic series give metal and glass
/// their shimmer; quickly dying partials near 2.6 and 4.9 give wood its knock.
/// </summary>
internal static class Bells
{
    /// <summary>A clear chime: a strong fundamental, a soft octave and two bell partials that fade first.</summary>
    public static readonly Partial[] Chime =
    [
        new(1, 1.0, 0.9),
        new(2, 0.35, 0.55),
        new(2.76, 0.18, 0.3),
        new(4.07, 0.08, 0.18),
        new(5.43, 0.04, 0.1),
    ];

    /// <summary>A short bright glass tick for sparkles.</summary>
    public static readonly Partial[] Glass =
    [
        new(1, 1.0, 0.18),
        new(2.01, 0.3, 0.1),
        new(3.9, 0.12, 0.05),
    ];

    /// <summary>A music-box tine: pure and short.</summary>
    public static readonly Partial[] MusicBox =
    [
        new(1, 1.0, 0.6),
        new(3, 0.12, 0.25),
        new(5.4, 0.04, 0.08),
    ];

    /// <summary>A hollow wooden block.</summary>
    public static readonly Partial[] Wood =
    [
        new(1, 1.0, 0.045),
        new(2.57, 0.45, 0.025),
        new(4.9, 0.18, 0.012),
    ];

    /// <summary>A small coin: a cluster of close metallic partials that beat against each other.</summary>
    public static readonly Partial[] Coin =
    [
        new(1, 1.0, 0.22),
        new(1.007, 0.6, 0.2),
        new(2.41, 0.45, 0.12),
        new(3.87, 0.25, 0.07),
        new(5.12, 0.12, 0.04),
    ];

    /// <summary>A warm low bell for the reward dings.</summary>
    public static readonly Partial[] Warm =
    [
        new(1, 1.0, 1.1),
        new(2, 0.4, 0.7),
        new(3, 0.12, 0.4),
        new(4.2, 0.05, 0.2),
    ];
}
