namespace GameUI;

/// <summary>
/// Collects the coins granted anywhere in the game until a screen asks for the coin-fly animation of the
/// main view's top bar.
/// </summary>
public sealed class GameCoinAniManager
{
    private static GameCoinAniManager? instance;

    /// <summary>The single manager, created on first use.</summary>
    public static GameCoinAniManager Instance => instance ??= new GameCoinAniManager();

    /// <summary>The main view that plays the animation.</summary>
    public GameMainView? mView;

    /// <summary>Coins granted and not shown yet.</summary>
    public int mCount;

    /// <summary>Counts coins for the next animation; the item service calls it for every coin grant.</summary>
    public void AddCoin(int count) => mCount += count;

    /// <summary>
    /// Plays the animation of the coins gained so far and forgets them; with none (or no main view) only
    /// calls <paramref name="completeCb"/>.
    /// </summary>
    public void Show(Action? completeCb)
    {
        if (mCount > 0 && mView != null)
        {
            var count = mCount;
            mCount = 0;
            mView.ShowCoinAnimation(count, completeCb);
            return;
        }

        mCount = 0;
        completeCb?.Invoke();
    }

    /// <summary>Sets the view that plays the animation.</summary>
    public void SetView(GameMainView? view) => mView = view;

    /// <summary>Forgets the manager; for tests.</summary>
    internal static void ResetForTests() => instance = null;
}
