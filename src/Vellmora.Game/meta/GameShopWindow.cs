using System.Globalization;
using System.Numerics;
using GameSound;
using Vellmora.Engine.UI;
using Vellmora.Engine.UI.Tweening;
using VellmoraGame;
using ViewManager;

namespace GameUI;

/// <summary>
/// The shop window "game_shop", opened over a level when an item runs out: the rows of the shop page,
/// its own coin counter and a close button. The level waits while it is up (the level controller's close
/// callback lets it go on). Coins won here fly into the window's own counter, the main view being hidden
/// behind the level.
/// </summary>
public sealed class GameShopWindow : GameShopBase
{
    /// <summary>The window's name.</summary>
    public const string WindowName = "game_shop";

    /// <summary>The coin widgets of one flight.</summary>
    public const int FlightCoins = 10;

    /// <summary>The window's coin counter "top_coin/coin_num".</summary>
    public GTextField? mCoinText;

    private readonly List<GObject> coins = new();
    private GObject? coinIcon, start;
    private int arrived;

    /// <inheritdoc/>
    protected override bool IsWindow => true;

    /// <inheritdoc/>
    protected override long ReadyAt => 1;

    /// <inheritdoc/>
    public override void Init()
    {
        mCoinText = Child<GTextField>("top_coin/coin_num");
        coinIcon = Child<GObject>("top_coin/coin");
        start = Child<GObject>("node");
        base.Init();
        OnClickWithChild("btn_cancel", ClickClose);
        RefreshCoin();
    }

    /// <inheritdoc/>
    public override void OnShow()
    {
        RefreshCoin();
        RefreshItem();
        ItemRemove();
        Refreshkad();
    }

    /// <summary>The window's coin counter shows the coin stock.</summary>
    public void RefreshCoin() => mCoinText?.Text = ItemSystem.Instance.Get(ITEM_TYPE.coin).ToString(CultureInfo.InvariantCulture);

    /// <summary>At each opening: the offer ready when one is left and no cool-down runs, else the time left.</summary>
    public void Refreshkad()
    {
        ShowOffersLeft();
        if (OffersLeft > 0 && CoolDownLeft() <= ReadyAt)
        {
            ShowReady();
        }
        else
        {
            heartTime();
        }
    }

    /// <summary>The close button: back to the level.</summary>
    public void ClickClose() => Window.ViewClose(WindowName);

    /// <inheritdoc/>
    protected override void Bought() => RefreshCoin();

    /// <inheritdoc/>
    protected override void FlyCoins(Action done)
    {
        // The coins are shown here; the main view must not show them again after the level.
        var gained = GameCoinAniManager.Instance.mCount;
        GameCoinAniManager.Instance.mCount = 0;
        var shownBefore = ItemSystem.Instance.Get(ITEM_TYPE.coin) - gained;
        MakeCoins();
        if (coins.Count == 0 || mFGUI == null || coinIcon == null)
        {
            RefreshCoin();
            done();
            return;
        }

        var from = start is { } s ? s.Position : new Vector2(mFGUI.Width / 2, mFGUI.Height / 2);
        var to = mFGUI.GlobalToLocal(coinIcon.LocalToGlobal(coinIcon.Size / 2));
        arrived = 0;
        for (var k = 0; k < coins.Count; k++)
        {
            var coin = coins[k];
            GTween.Kill(coin);
            coin.Position = from + GameMainView.mCoinAniOffset[k % GameMainView.mCoinAniOffset.Length];
            coin.SetScale(0.2f, 0.2f);
            coin.Alpha = 0.1f;
            coin.Visible = true;
            coin.TweenFade(1, 0.3f).SetDelay(k * 0.06f);
            coin.TweenScale(new Vector2(0.6f, 0.6f), 0.35f).SetDelay(k * 0.06f).SetEase(EaseType.BackOut).OnComplete(() =>
            {
                SoundManager.ins?.PlayEffect(17);
                coin.TweenMove(to, 0.5f).SetEase(EaseType.QuadIn).OnComplete(() =>
                {
                    coin.Visible = false;
                    SoundManager.ins?.PlayEffect(18);
                    arrived++;
                    if (arrived < coins.Count)
                    {
                        mCoinText?.Text = (shownBefore + (gained * arrived / coins.Count)).ToString(CultureInfo.InvariantCulture);
                        return;
                    }

                    RefreshCoin();
                    done();
                });
            });
        }
    }

    private void MakeCoins()
    {
        if (coins.Count > 0 || mFGUI == null)
        {
            return;
        }

        coins.AddRange(GameCoinAniManager.CreateCoins(mFGUI, FlightCoins));
    }
}
