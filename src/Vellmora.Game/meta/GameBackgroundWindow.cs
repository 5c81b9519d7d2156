using Common;
using GameData;
using GameLocalize;
using GameSound;
using GameUtils;
using Vellmora.Engine.UI;
using VellmoraGame;
using ViewManager;

namespace GameUI;

/// <summary>
/// The notice "background_hint" of a background just won by reaching its level (<see cref="UserData.WindowType"/>
/// is its id): its picture large, and the choice to use it now or later. Either way it is the player's from
/// now on: "use now" chooses it (<see cref="EventType.GameSetBackground2"/>), "later" and the back key only own
/// it (<see cref="EventType.GameSetBackground3"/>). The after-win sequence goes on when it closes. Main thread.
/// </summary>
public sealed class GameBackgroundWindow : GameUIBase
{
    /// <summary>The window's name and component.</summary>
    public const string WindowName = "background_hint";

    /// <summary>The sound of the notice coming up.</summary>
    public const int ShowSound = 16;

    /// <summary>The picture of the background won.</summary>
    public GLoader? kimg;

    private GTextField? title, word;
    private Transition? show;

    /// <inheritdoc/>
    public override void Init()
    {
        kimg = Child<GLoader>("bg/icon");
        title = Child<GTextField>("title");
        word = Child<GTextField>("word");
        show = TransitionOf(mFGUI, "show");
        OnClickWithChild("btn_green", () => LogUtils.Log("购买"));
        OnClickWithChild("btn_ok", Click2);
        OnClickWithChild("btn_cancel", ClickClose);
        OnLangChange();
        ShowPicture();
    }

    /// <inheritdoc/>
    public override void OnShow()
    {
        // The fixed texts are put back at every opening; the notice's own come after them.
        OnLangChange();
        ShowPicture();
        show?.Play();
        SoundManager.ins?.PlayEffect(ShowSound);
    }

    /// <inheritdoc/>
    public override void OnLangChange()
    {
        title?.Text = LocalizeSystem.Instance.Get("126");
        word?.Text = LocalizeSystem.Instance.Get("127");
    }

    /// <summary>Use it now: the background is chosen, then the notice closes.</summary>
    public void Click2()
    {
        EventSystem.Instance.Emit(EventType.GameSetBackground2, UserData.WindowType);
        Window.ViewClose(WindowName);
    }

    /// <summary>Later: the background is owned without being chosen, then the notice closes.</summary>
    public void ClickClose()
    {
        if (UserData.WindowType != 0)
        {
            EventSystem.Instance.Emit(EventType.GameSetBackground3, UserData.WindowType);
        }

        Window.ViewClose(WindowName);
    }

    private void ShowPicture() => kimg?.Url = BackgroundCatalogue.PictureName(BackgroundCatalogue.IsValid(UserData.WindowType) ? UserData.WindowType : 0);
}
