namespace VellmoraGame;

/// <summary>The ad platform's unit ids (settings of the ad account).</summary>
/// <param name="InterstitialAdID">The interstitial unit.</param>
/// <param name="RewardedAdID">The rewarded unit.</param>
/// <param name="ViewAdID">The corner unit, shared by the three corner ads.</param>
/// <param name="AppOpenAdID">The app-open unit (loaded, never shown).</param>
public sealed record AdUnitIds(string InterstitialAdID, string RewardedAdID, string ViewAdID, string AppOpenAdID);
