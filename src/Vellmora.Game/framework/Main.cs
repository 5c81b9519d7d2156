using System.Diagnostics;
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
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;
using ViewManager;

namespace VellmoraGame;

/// <summary>
/// The start-up object of the game, alive for the whole process: it starts the platform services,
/// shows the loading screen, and reacts to the game coming back from the background (the app-open ad
/// on every third return). Every driver of the game brings it up through <see cref="Boot"/>. Main thread only.
/// </summary>
public sealed class Main
{
    /// <summary>The listener name on the bus.</summary>
    public const string ListenerName = "Main";

    /// <summary>The loading package and its component.</summary>
    public const string LoadingPackagePath = "Vellmora/FGUI/Loading", LoadingPackage = "Loading", LoadingComponent = "loading";

    /// <summary>The frame rate the game is made for.</summary>
    public const int FrameRate = 30;

    private readonly GameHost host;
    private readonly GameStartOptions options;
    private bool started;

    private Main(GameHost host, GameStartOptions options)
    {
        this.host = host;
        this.options = options;
    }

    /// <summary>The start-up object once <see cref="Boot"/> has made it.</summary>
    public static Main? ins { get; private set; }

    /// <summary>The loading screen's view.</summary>
    public LoadingView? Loading { get; private set; }

    /// <summary>What the driver asked for.</summary>
    public GameStartOptions Options => options;

    /// <summary>
    /// Brings the game up on <paramref name="host"/>: the clock and timer service, the sound service, the
    /// view classes, then the start-up object itself, which shows the loading screen. The platform layers
    /// (analytics, host bridge, ads) must be in place before; the loading then runs on the host's frames.
    /// </summary>
    public static Main Boot(GameHost host, GameStartOptions? options = null)
    {
        options ??= new GameStartOptions();
        host.MakeCurrent();
        if (options.Language != null)
        {
            LocalizeSystem.LangOverride = options.Language;
        }

        new TimerManager(host).Start();
        new SoundManager(host).Start();
        GameViews.RegisterAll();
        var main = new Main(host, options);
        ins = main;
        main.Awake();
        main.Start();
        return main;
    }

    /// <summary>
    /// On creation: the screen stays in portrait (the desktop window is portrait already), the two
    /// analytics services and the forced-upgrade check start.
    /// </summary>
    public void Awake()
    {
        AnalyticsTool.Init();
        StatsTool.Init();
        ForceUpgradeTool.Init(host);

        // The ad platform starts loading its units now, so the first rewarded ad of a session is ready.
        _ = AdSystem.Instance;
    }

    /// <summary>When started: 30 frames a second, the host bridge, then the loading screen.</summary>
    public void Start()
    {
        if (started)
        {
            return;
        }

        started = true;
        host.TargetFrameRate = FrameRate;
        Native.Init();
        host.OnResume(OnResume);
        StartLoading();
    }

    /// <summary>Shows the loading screen, whose routine then loads the game, and listens for the touch switch and the reset.</summary>
    public void StartLoading()
    {
        // The stage is laid out at the 1080 × 1920 design size; the window's content scale is the desktop's.
        if (UIPackage.GetByName(LoadingPackage) == null)
        {
            UIPackage.AddPackage(LoadingPackagePath);
        }

        var com = UIPackage.CreateObject(LoadingPackage, LoadingComponent) as GComponent;
        if (com == null)
        {
            LogUtils.Error("创建加载界面失败:{0}", LoadingComponent);
            com = new GComponent { Name = LoadingComponent };
        }

        com.SetSize(Stage.DesignWidth, Stage.DesignHeight);
        host.Stage.Root.AddChild(com);
        var view = new LoadingView(host);
        view.SetFGUI(com, nameof(LoadingView));
        Loading = view;
        var events = EventSystem.Instance;
        events.On<bool>(EventType.GameTouchEnable, ListenerName, SetTouchEnable);
        events.On(EventType.DeleteAchives, ListenerName, DeleteAchives);
        view.Init();
    }

    /// <summary>Whether the whole UI accepts touches.</summary>
    public void SetTouchEnable(bool enable) => host.Stage.Root.Touchable = enable;

    /// <summary>Starts the player over (a development aid): nothing in a release build.</summary>
    public void DeleteAchives()
    {
        if (UserData.isRelease)
        {
            return;
        }

        // The server keeps its copy: it has no way to forget a player, and the next upload replaces it.
        Archives.ins.DeleteAll();
        DataToJson.newGameJson();
        LogUtils.Warn("所有存档已删除");
    }

    /// <summary>The main view, once loading has built it.</summary>
    public GameMainView? MainView { get; private set; }

    /// <summary>
    /// The end of loading: the main view comes up over the loading screen with its home page in front
    /// (which runs the launch sequence); a level asked for on the command line opens over it.
    /// </summary>
    internal void OpenFirstScreen()
    {
        GamePopUpLabel.Init();
        LogUtils.Trace("加载完成 {0} ms", SinceProcessStart());
        if (!options.OpenFirstScreen)
        {
            return;
        }

        if (UIPackage.GetByName(Window.PackageName) == null)
        {
            UIPackage.AddPackage("Vellmora/FGUI/" + Window.PackageName);
        }

        if (UIPackage.CreateObject(Window.PackageName, GameMainView.ComponentName) is not GComponent com)
        {
            LogUtils.Error("创建主界面失败:{0}", GameMainView.ComponentName);
            return;
        }

        com.Name = GameMainView.ComponentName;
        com.SetSize(Stage.DesignWidth, Stage.DesignHeight);
        host.Stage.Root.AddChild(com);
        var view = new GameMainView();
        view.SetFGUI(com, GameMainView.ViewName);
        MainView = view;
        view.Init();
        if (options.Level is { } level && level >= 1)
        {
            LogUtils.Trace("打开关卡 {0}", level);
            GameLogic.Instance.Start(level);
        }
    }

    /// <summary>
    /// For drivers without a window (tests, the level lab): steps the game's frames until the loading
    /// screen has opened what comes next, for at most <paramref name="limit"/> of real time (the server
    /// exchange runs on a worker). True when loading ended.
    /// </summary>
    public bool StepUntilLoaded(TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (Loading is { Done: false } && clock.Elapsed < limit)
        {
            host.Step(1.0 / host.TargetFrameRate);
        }

        return Loading?.Done == true;
    }

    /// <summary>Milliseconds since the process started.</summary>
    public static long SinceProcessStart()
    {
        using var p = Process.GetCurrentProcess();
        return (long)(DateTime.Now - p.StartTime).TotalMilliseconds;
    }

    // Every third count shows the app-open ad (its answer is not awaited) and starts again at 0.
    private static void CountAppOpen()
    {
        if (UserData.AppOen == 2)
        {
            UserData.AppOen = 0;
            LogUtils.Log("显示开屏广告");
            AdSystem.Instance.ShowAppOpenAd(null);
        }
        else
        {
            UserData.AppOen++;
        }

        AppOenData.save();
    }

    // Coming back from the background: every third return shows the app-open ad, once the home page is up;
    // a return that the game caused itself (mail, links) neither counts nor shows one.
    private void OnResume()
    {
        LogUtils.Log("进入前台");
        if (!UserData.kpp)
        {
            return;
        }

        UserData.AppOen = DataToJson.LoadJson("AppOen") is int n ? n : DataToJson.MissingAppOen;
        if (UserData.KPClosed)
        {
            UserData.KPClosed = false;
            return;
        }

        CountAppOpen();
    }

    /// <summary>Forgets the start-up object; for tests.</summary>
    internal static void ResetForTests() => ins = null;
}
