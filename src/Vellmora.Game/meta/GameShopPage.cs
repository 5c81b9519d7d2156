using Common;
using GameData;
using GameUtils;

namespace GameUI;

/// <summary>
/// The shop page, page 0 of the main view: free coins for videos and the items for coins. It lives as
/// long as the main view, so its clock is the one that ends a cool-down and keeps the shop tab's notice
/// mark (<c>ReFreshHint</c>) right.
/// </summary>
public sealed class GameShopPage : GameShopBase
{
    /// <inheritdoc/>
    protected override bool IsWindow => false;

    /// <inheritdoc/>
    public override void Init()
    {
        base.Init();
        EventSystem.Instance.On(EventType.ITEMRefresh, mName, ITEMRefresh);
    }

    /// <inheritdoc/>
    public override void OnShow()
    {
        RefreshItem();
        ShowOffersLeft();
        ItemRemove();
    }

    /// <summary>Items granted elsewhere (the roulette): the stock texts anew.</summary>
    public void ITEMRefresh() => RefreshItem();

    /// <inheritdoc/>
    protected override void AfterBuild()
    {
        ItemRemove();
        if (UserData.countdown.AdEndTime != 0)
        {
            heartTime();
        }
        else
        {
            // The main view lights the mark when it starts; with no offer left today it must go out.
            ShowHint(OffersLeft > 0);
        }
    }

    /// <inheritdoc/>
    protected override void CoolDownStarted() => ShowHint(false);

    /// <inheritdoc/>
    protected override void CoolDownEnded()
    {
        LogUtils.Log("倒计时结束");
        UserData.countdown.AdEndTime = 0;
        CountdownData.save();
        ShowHint(OffersLeft > 0);
    }

    /// <inheritdoc/>
    protected override void LastOfferUsed() => ShowHint(false);

    /// <inheritdoc/>
    protected override void FlyCoins(Action done) => GameCoinAniManager.Instance.Show(done);

    private static void ShowHint(bool on) => EventSystem.Instance.Emit(EventType.ReFreshHint, on ? 1 : 0);
}
