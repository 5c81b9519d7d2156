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

/// <summary>The shop page.</summary>
public sealed class GameShopPage : GameSoonPage;

/// <summary>The backgrounds page.</summary>
public sealed class GameBackgroudPage : GameSoonPage;

/// <summary>The settings page.</summary>
public sealed class GameSetPage : GameSoonPage;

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

/// <summary>The ranking window.</summary>
public sealed class GameRanking : GameSoonWindow
{
    /// <inheritdoc/>
    protected override string WindowName => "ranking";
}

/// <summary>The ranking window while the player has no rank.</summary>
public sealed class GameRankingCool : GameSoonWindow
{
    /// <inheritdoc/>
    protected override string WindowName => "ranking_cool";
}

/// <summary>The roulette.</summary>
public sealed class GameRoulette : GameSoonWindow
{
    /// <inheritdoc/>
    protected override string WindowName => "roulette";
}

/// <summary>The task screen.</summary>
public sealed class GameTask : GameSoonWindow
{
    /// <inheritdoc/>
    protected override string WindowName => "task";
}

/// <summary>The calendar.</summary>
public sealed class GameCalendar : GameSoonWindow
{
    /// <inheritdoc/>
    protected override string WindowName => "calendar";
}

/// <summary>The new-background notice.</summary>
public sealed class GameBackgroundWindow : GameSoonWindow
{
    /// <inheritdoc/>
    protected override string WindowName => "background_hint";
}

/// <summary>The name editor.</summary>
public sealed class GameNameEdit : GameSoonWindow
{
    /// <inheritdoc/>
    protected override string WindowName => "nickname_edit";
}

/// <summary>The language window.</summary>
public sealed class GameLanguage : GameSoonWindow
{
    /// <inheritdoc/>
    protected override string WindowName => "language";
}
