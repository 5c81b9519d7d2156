using ViewManager;

namespace GameUI;

/// <summary>Registers every view class the window manager can open, by class name.</summary>
public static class GameViews
{
    /// <summary>Registers the views; safe to call more than once.</summary>
    public static void RegisterAll()
    {
        ViewRegistry.Register<GamePlayView>();
        ViewRegistry.Register<GameWin>();
        ViewRegistry.Register<GameHint>();
        ViewRegistry.Register<GameTimeOut>();
        ViewRegistry.Register<GamePlayHelpWindow>();
        ViewRegistry.Register<GameCrownHint>();
        ViewRegistry.Register<GameCrown>();
        ViewRegistry.Register<GameFivestar>();
        GameData.UiHooks.OpenWindow = Window.ViewOpen;
    }
}
