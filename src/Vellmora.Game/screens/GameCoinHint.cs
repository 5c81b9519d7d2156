using Common;
using GameUtils;
using VellmoraGame;
using ViewManager;

namespace GameUI;

/// <summary>
/// The coin prompt "coin_hint", opened when coins run short: the way to the shop page or back. Its texts
/// are the fixed texts of the view.
/// </summary>
public sealed class GameCoinHint : GameUIBase
{
    /// <summary>The index of the shop among the main view's pages.</summary>
    public const int ShopPage = 0;

    /// <inheritdoc/>
    public override void Init()
    {
        OnClickWithChild("btn_ok", () =>
        {
            LogUtils.Log("购买金币");
            Window.ViewClose(BackgroundSystem.CoinHintWindow);
            EventSystem.Instance.Emit(EventType.GameViewJump, ShopPage);
        });
        OnClickWithChild("btn_cancel", () => Window.ViewClose(BackgroundSystem.CoinHintWindow));
    }
}
