using System.Diagnostics.CodeAnalysis;

namespace GameData;

/// <summary>
/// The player's records and the settings and flags that several parts of the game share, held for the
/// whole process; and the game's fixed values. The records are written by their savers right after
/// every change (<see cref="DataToJson"/>, <see cref="CountdownData"/>, <see cref="ConfigData"/>, <see cref="AppOenData"/>).
/// </summary>
public static class UserData
{
    /// <summary>Columns of a board layer.</summary>
    public const byte mMapWidth = 9;

    /// <summary>Rows of a board layer.</summary>
    public const byte mMapHeight = 10;

    /// <summary>Tiles of one kind that vanish together.</summary>
    public const byte mEliminateNum = 3;

    /// <summary>The most kinds a board can hold.</summary>
    public const byte mMaxCount = 27;

    /// <summary>Up to this level no interstitial or corner ads are shown.</summary>
    public const int mNoAdsLevel = 10;

    public const string mPackageName = "com.brassvale.lumbrixplay";

    // Process-wide settings and flags (not persisted unless stated).

    /// <summary>Release build: the delete-all request and the debug shortcuts are off.</summary>
    public static bool isRelease;

    /// <summary>The server answered the last save synchronisation.</summary>
    public static bool knetwork;

    /// <summary>Seconds of the cool-down of the free-coin ad and the roulette.</summary>
    public static int countdownTime;

    /// <summary>Ranking countdown shown on the home page.</summary>
    public static int RankCount;

    /// <summary>Limited-task countdown shown on the home page.</summary>
    public static int RankCount2;

    /// <summary>Level from which crowns open.</summary>
    public static int CrownUP;

    /// <summary>Level from which the daily tasks open.</summary>
    public static int TaskUP;

    public static bool RankComplete;

    /// <summary>Page shown by the main view; 2 is the home page.</summary>
    public static int selectedPage;

    /// <summary>The server configuration.</summary>
    public static Config Config;

    /// <summary>The player record.</summary>
    public static MyData data;

    /// <summary>The day-of-week task.</summary>
    public static MyTask task;

    /// <summary>The limited task.</summary>
    public static MyTask task2;

    /// <summary>The ad cool-downs.</summary>
    public static MyCountdown countdown;

    /// <summary>The limited task is running.</summary>
    public static bool task2Open;

    /// <summary>Counter towards the rating prompt.</summary>
    public static int FiveOpen;

    /// <summary>Stars handed from the level end to the win screen.</summary>
    public static byte Gstar;

    /// <summary>App-open counter, persisted under the name "AppOen".</summary>
    public static int AppOen;

    /// <summary>The home page has been set up; app-open ads on resume are allowed from then on.</summary>
    public static bool kpp;

    /// <summary>This start created a new player record.</summary>
    public static bool NewPlayer;

    /// <summary>An interstitial ad has just been closed.</summary>
    public static bool QPClosed;

    /// <summary>The next return to the foreground was caused by the game itself.</summary>
    public static bool KPClosed;

    /// <summary>Argument for the next window to open.</summary>
    public static int WindowType;

    /// <summary>Pattern that each character of a player name must match.</summary>
    public static string restrict;

    /// <summary>Upload of the new-player level still pending.</summary>
    public static bool mNewPlayer;

    /// <summary>Progress added to the daily task since the home page last showed it.</summary>
    public static int addTask;

    /// <summary>The player's last known rank.</summary>
    public static int rank;

    static UserData() => Init();

    /// <summary>Back to the values of a fresh process; for tests.</summary>
    internal static void ResetForTests() => Init();

    [MemberNotNull(nameof(Config), nameof(data), nameof(task), nameof(task2), nameof(countdown), nameof(restrict))]
    private static void Init()
    {
        isRelease = true;
        knetwork = true;
        countdownTime = 600;
        RankCount = 0;
        RankCount2 = 0;
        CrownUP = 50;
        TaskUP = 40;
        RankComplete = false;
        selectedPage = 2;
        Config = new Config();
        data = new MyData();
        task = new MyTask();
        task2 = new MyTask();
        countdown = new MyCountdown();
        task2Open = true;
        FiveOpen = 0;
        Gstar = 0;
        AppOen = 0;
        kpp = false;
        NewPlayer = false;
        QPClosed = false;
        KPClosed = false;
        WindowType = 0;
        restrict = "^[a-zA-Z0-9]*$";
        mNewPlayer = true;
        addTask = 0;
        rank = 0;
    }
}
