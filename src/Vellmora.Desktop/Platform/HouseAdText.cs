using GameLocalize;

namespace Vellmora.Desktop.Platform;

/// <summary>
/// The house ads' words, in the player's language: ids of the game's language files
/// (assets/Vellmora/Localize), looked up through the game's localisation when the ad is drawn.
/// </summary>
internal static class HouseAdText
{
    public const string Badge = "5200";
    public const string Sponsored = "5201";
    public const string PlayFree = "5202";
    public const string Footer = "5203";
    public const string RewardIn = "5204";
    public const string RewardEarned = "5205";
    public const string CloseToCollect = "5206";
    public const string CloseGivesNothing = "5207";
    public const string Advertisement = "5208";
    public const string Skip = "5209";
    public const string SkipIn = "5210";

    /// <summary>The text of <paramref name="id"/>, its %d and %s markers filled in order with <paramref name="args"/>.</summary>
    public static string Get(string id, params object?[] args) =>
        args.Length == 0 ? LocalizeSystem.Instance.Get(id) : LocalizeSystem.Instance.Get(id, args);
}
