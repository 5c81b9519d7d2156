using Common;
using GameArchives;
using GameBoard;
using GameData;
using GameLocalize;
using GameSchedule;
using GameSound;
using GameUI;
using GameUtils;
using SDK;
using VellmoraGame;
using ViewManager;

namespace Vellmora.Game;

/// <summary>
/// Puts every process-wide service and record of the game back to the state of a fresh process, so a
/// test host can start a new player without starting a new process. Every singleton or static record
/// added to the game registers its reset here. Main thread only; nothing is written to storage.
/// </summary>
public static class GameReset
{
    /// <summary>Resets every service and record of the game.</summary>
    public static void ResetAll()
    {
        // Framework
        EventSystem.ResetForTests();
        LogUtils.ResetForTests();
        Schedule.ResetForTests();
        SoundManager.ResetForTests();
        LocalizeSystem.ResetForTests();
        Window.ResetForTests();
        GameUIBase.ResetForTests();
        GamePopUpLabel.ResetForTests();
        GameCoinAniManager.ResetForTests();
        GamePlayHelpSystem.ResetForTests();
        Main.ResetForTests();

        // Data
        Archives.ResetForTests();
        UserData.ResetForTests();
        UiHooks.ResetForTests();

        // Board
        MapLoad.ResetForTests();
        CardPool.ResetForTests();
        GameLogic.ResetForTests();

        // Online
        OnlineReset.ResetForTests();

        // Platform
        StatsTool.ResetForTests();
        AnalyticsTool.ResetForTests();
        Native.ResetForTests();
        MyAndroidutils.ResetForTests();
        ForceUpgradeTool.ResetForTests();
        AdSystem.ResetForTests();

        // Progress
        PlayerSystem.ResetForTests();
        BackgroundSystem.ResetForTests();
        LevelSystem.ResetForTests();
        ItemSystem.ResetForTests();
        ItemSystem.AddCoinAnimation = null;
        StarSystem.ResetForTests();
        CrownSystem.ResetForTests();

        // Tasks
        HomeDailyTaskSystem.ResetForTests();
    }
}
