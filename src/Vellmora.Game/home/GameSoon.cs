using GameLocalize;
using ViewManager;

namespace GameUI;

/// <summary>
/// A page of the main view whose screen comes with a later update: its title and a friendly line saying
/// so. Its fixed texts come from the static table under the page's class name.
/// </summary>
public abstract class GameSoonPage : GameUIBase
{
    /// <inheritdoc/>
    public override void Init() => OnLangChange();

    /// <inheritdoc/>
    public override void OnLangChange() => LocalizeSystem.Instance.ChangeStaticLang(GetType().Name, mFGUI);
}

/// <summary>
/// A window whose screen comes with a later update: its title, a line saying so and a close button. It
/// closes through the window manager, so whatever waits for it (a home event) goes on.
/// </summary>
public abstract class GameSoonWindow : GameUIBase
{
    /// <summary>The window's name.</summary>
    protected abstract string WindowName { get; }

    /// <inheritdoc/>
    public override void Init()
    {
        OnLangChange();
        OnClickWithChild("btn_cancel", () => Window.ViewClose(WindowName));
    }

    /// <inheritdoc/>
    public override void OnLangChange() => LocalizeSystem.Instance.ChangeStaticLang(GetType().Name, mFGUI);
}
