namespace SDK;

/// <summary>One rewarded or interstitial ad of the platform. Its events come on the platform's threads.</summary>
public interface IFullScreenAd
{
    /// <summary>An ad arrived and can be shown.</summary>
    event Action? Loaded;

    /// <summary>No ad arrived; the text says why.</summary>
    event Action<string>? FailedToLoad;

    /// <summary>The ad covers the screen.</summary>
    event Action? Opening;

    /// <summary>The ad could not be shown; the text says why.</summary>
    event Action<string>? FailedToShow;

    /// <summary>The viewer earned the reward (rewarded ads only).</summary>
    event Action? EarnedReward;

    /// <summary>The ad is gone and the game has the screen again.</summary>
    event Action? Closed;

    /// <summary>An ad is loaded and not yet shown. Safe from any thread.</summary>
    bool IsLoaded { get; }

    /// <summary>Requests an ad.</summary>
    void LoadAd();

    /// <summary>Shows the loaded ad. Main thread.</summary>
    void Show();

    /// <summary>Lets the ad go; no event follows.</summary>
    void Destroy();
}
