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

    /// <summary>
    /// Adds up to <paramref name="count"/> coin widgets ("anima_coin_use") to <paramref name="parent"/>, hidden,
    /// pivot at their centre, above the other children and never hit by a touch.
    /// </summary>
    public static List<Vellmora.Engine.UI.GObject> CreateCoins(Vellmora.Engine.UI.GComponent parent, int count)
    {
        var coins = new List<Vellmora.Engine.UI.GObject>();
        for (var i = 0; i < count; i++)
        {
            if (Vellmora.Engine.UI.UIPackage.CreateObject(ViewManager.Window.PackageName, "anima_coin_use") is not { } widget)
            {
                break;
            }

            widget.Name = "anima_coin_use";
            widget.SetPivot(0.5f, 0.5f, true);
            widget.Visible = false;
            widget.Touchable = false;
            widget.SortingOrder = 800;
            parent.AddChild(widget);
            coins.Add(widget);
        }

        return coins;
    }

    /// <summary>Forgets the manager; for tests.</summary>
    internal static void ResetForTests() => instance = null;
}
