using GameBoard;
using VellmoraGame;
using ViewManager;

namespace GameUI;

/// <summary>Registers every view class the window manager can open, by class name.</summary>
public static class GameViews
{
    /// <summary>
    /// The window each view class is opened in, by class name. A window is made from the component of the
    /// same name in the "Drovanek" package, so this is also the component each view is built on.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> WindowOf = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [GameLogic.PlayViewName] = GameLogic.PlayWindowName,
        [nameof(GameHint)] = "hint",
        [nameof(GameWin)] = "clear_star",
        [nameof(GameTimeOut)] = "timeout",
        [nameof(GamePlayHelpWindow)] = GamePlayHelpWindow.WindowName,
        [nameof(GameCrownHint)] = "crown_hint",
        [GameLogic.ShopViewName] = GameLogic.ShopWindowName,
        [BackgroundSystem.CoinHintView] = BackgroundSystem.CoinHintWindow,
        [nameof(GameBackgroundWindow)] = GameBackgroundWindow.WindowName,
        [nameof(GameCalendar)] = GameCalendar.WindowName,
        [nameof(GameCrown)] = GameCrown.WindowName,
        ["GameExplanation"] = "explanation",
        ["GameResult"] = "result",
        [nameof(GameFivestar)] = GameFivestar.WindowName,
        ["GameRanking"] = "ranking",
        ["GameRankingCool"] = "ranking_cool",
        ["GameRoulette"] = "roulette",
        ["GameTask"] = "task",
        [nameof(GameLanguage)] = GameLanguage.WindowName,
        [nameof(GameNameEdit)] = GameNameEdit.WindowName,
        [nameof(GameLoad)] = GameLoad.WindowName,
        [nameof(GameQuitConfirm)] = GameQuitConfirm.WindowName,
    };

    /// <summary>Registers the views; safe to call more than once.</summary>
    public static void RegisterAll()
    {
        ViewRegistry.Register<GamePlayView>();
        ViewRegistry.Register<GameWin>();
        ViewRegistry.Register<GameHint>();
        ViewRegistry.Register<GameTimeOut>();
        ViewRegistry.Register<GamePlayHelpWindow>();
        ViewRegistry.Register<GameCrownHint>();
        ViewRegistry.Register<GameShopWindow>();
        ViewRegistry.Register<GameCrown>();
        ViewRegistry.Register<GameFivestar>();
        ViewRegistry.Register<GameLoad>();
        ViewRegistry.Register<GameResult>();
        ViewRegistry.Register<GameExplanation>();
        ViewRegistry.Register<GameCoinHint>();
        ViewRegistry.Register<GameRanking>();
        ViewRegistry.Register<GameRankingCool>();
        ViewRegistry.Register<GameRoulette>();
        ViewRegistry.Register<GameTask>();
        ViewRegistry.Register<GameCalendar>();
        ViewRegistry.Register<GameBackgroundWindow>();
        ViewRegistry.Register<GameNameEdit>();
        ViewRegistry.Register<GameLanguage>();
        ViewRegistry.Register<GameQuitConfirm>();
        ItemSystem.AddCoinAnimation = count => GameCoinAniManager.Instance.AddCoin(count);
        GameData.UiHooks.OpenWindow = Window.ViewOpen;
    }
}
