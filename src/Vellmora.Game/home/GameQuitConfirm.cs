using GameData;
using GameLocalize;
using GameUtils;
using ViewManager;

namespace GameUI;

/// <summary>The back key on the home page asks before the game ends: leave, or stay.</summary>
public sealed class GameQuitConfirm : GameUIBase
{
    /// <summary>The window's name.</summary>
    public const string WindowName = "quit_confirm";

    /// <inheritdoc/>
    public override void Init()
    {
        OnLangChange();
        OnClickWithChild("btn_ok", () =>
        {
            LogUtils.Log("玩家退出游戏");
            Window.ViewClose(WindowName);
            UiHooks.RequestQuit();
        });
        OnClickWithChild("btn_cancel", () => Window.ViewClose(WindowName));
        OnClickWithChild("btn_stay", () => Window.ViewClose(WindowName));
    }

    /// <inheritdoc/>
    public override void OnLangChange() => LocalizeSystem.Instance.ChangeStaticLang(nameof(GameQuitConfirm), mFGUI);
}
