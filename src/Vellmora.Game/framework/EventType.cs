namespace Common;

/// <summary>
/// The identifiers of the event bus. The arguments each event carries are listed with it;
/// 24, 25 and 26 are not assigned.
/// </summary>
public enum EventType
{
    /// <summary>int: index of the main view's page to scroll to.</summary>
    GameViewJump = 0,

    /// <summary>int: background id to show.</summary>
    GameSetBackground = 1,

    /// <summary>int: background id chosen in the background window.</summary>
    GameSetBackground2 = 2,

    /// <summary>int: background id seen in the background window when it closes.</summary>
    GameSetBackground3 = 3,

    /// <summary>int: stars newly earned in the won level.</summary>
    GameSuccessful = 4,

    /// <summary>No arguments: the level controller quit.</summary>
    GameQuit = 5,

    /// <summary>No arguments: the chest reward screen was confirmed.</summary>
    GameBox = 6,

    /// <summary>No arguments: coins were gained.</summary>
    GameCoins = 7,

    /// <summary>No arguments: delete all saved data (non-release builds).</summary>
    DeleteAchives = 8,

    /// <summary>bool: true when the UI accepts touches.</summary>
    GameTouchEnable = 9,

    /// <summary>No arguments: the play screen closes.</summary>
    GameClose = 10,

    /// <summary>int: command for the wait view; 886 closes it.</summary>
    GameLoad = 11,

    /// <summary>No arguments: the language changed.</summary>
    LangChange = 12,

    /// <summary>No arguments: a tile finished flying into the tray.</summary>
    GameFlyCompleteMsg = 13,

    /// <summary>bool: the tray is empty after the removal; byte: kind of the removed tiles.</summary>
    GameRemoveMsg = 14,

    /// <summary>No arguments: the backgrounds changed.</summary>
    ReFreshBackGround = 15,

    /// <summary>No arguments: the blue stars were reset.</summary>
    ReFreshBlueStar = 16,

    /// <summary>No arguments: the clock jumped while the game was in the background.</summary>
    GameTimeSyncMsg = 17,

    /// <summary>No arguments: the home buttons should refresh.</summary>
    ReFreshHomeButton = 18,

    /// <summary>No arguments: the personal ranking period is over.</summary>
    PersonalRankComplete = 19,

    /// <summary>No arguments.</summary>
    GameTouchEnableMsg = 20,

    /// <summary>No arguments: the play screen changes its background.</summary>
    GameChangeBackgroundMsg = 21,

    /// <summary>No arguments: the lost level is revived.</summary>
    GameReLifeMsg = 22,

    /// <summary>No arguments: the level restarts.</summary>
    GameReStartMsg = 23,

    /// <summary>No arguments.</summary>
    CoinRefresh = 27,

    /// <summary>No arguments: coins were spent.</summary>
    CoinSub = 28,

    /// <summary>int: the item kind that was added.</summary>
    ItemAdd = 29,

    /// <summary>No arguments: the player's name was edited.</summary>
    ReName = 30,

    /// <summary>No arguments: open the name edit.</summary>
    OpenReName = 31,

    /// <summary>No arguments: the name edit closed.</summary>
    ReNameSuccess = 32,

    /// <summary>No arguments: the task progress should refresh.</summary>
    ReFreshTask = 33,

    /// <summary>No arguments: the server configuration has arrived.</summary>
    ReFreshRank = 34,

    /// <summary>No arguments: the ranking data was parsed.</summary>
    ReFreshRank2 = 35,

    /// <summary>No arguments: the ranking reward was confirmed.</summary>
    ReFreshRank3 = 36,

    /// <summary>No arguments: the crown should be shown.</summary>
    ReFreshCrown = 37,

    /// <summary>int: 0 hides, 1 shows the shop tab's notice mark.</summary>
    ReFreshHint = 38,

    /// <summary>No arguments: a task was completed.</summary>
    TaskSuccess = 39,

    /// <summary>No arguments: the roulette granted an item.</summary>
    ITEMRefresh = 40,
}
