namespace SDK;

/// <summary>One banner ("corner ad") of the platform. Its events come on the platform's threads.</summary>
public interface IBannerAd
{
    /// <summary>An ad arrived.</summary>
    event Action? Loaded;

    /// <summary>No ad arrived; the text says why.</summary>
    event Action<string>? FailedToLoad;

    /// <summary>The viewer opened the ad.</summary>
    event Action? Opening;

    /// <summary>The viewer came back from the ad.</summary>
    event Action? Closed;

    /// <summary>Requests an ad.</summary>
    void LoadAd();

    /// <summary>Shows the banner. Main thread.</summary>
    void Show();

    /// <summary>Hides the banner. Main thread.</summary>
    void Hide();

    /// <summary>Places the banner's top-left corner, in device-independent units. Main thread.</summary>
    void SetPosition(int x, int y);

    /// <summary>Lets the banner go; no event follows.</summary>
    void Destroy();
}
