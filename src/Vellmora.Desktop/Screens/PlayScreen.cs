using Common;
using GameBoard;
using GameData;
using GameLocalize;
using GameSchedule;
using GameSound;
using GameUI;
using Vellmora.Engine.Logging;
using VellmoraGame;

namespace Vellmora.Desktop.Screens;

/// <summary>
/// Until the main view exists: opens the play screen of the current level (or <c>--level N</c>) and,
/// whenever a level is left, starts the current level again. With <c>--autoplay</c> a bot taps tiles.
/// </summary>
public sealed class PlayScreen : IScreen
{
    private const string ListenerName = "PlayScreen";
    private ScreenContext? context;
    private AutoPlayer? bot;

    /// <inheritdoc/>
    public string Name => "play";

    /// <summary>The autoplay bot, when <c>--autoplay</c> started one.</summary>
    public AutoPlayer? Bot => bot;

    /// <summary>Plugs the play screen into the desktop's start-up.</summary>
    public static void Install() => Startup.GameStart = c => new PlayScreen();

    /// <inheritdoc/>
    public void Enter(ScreenContext ctx)
    {
        context = ctx;
        var host = ctx.Host;
        host.MakeCurrent();
        LocalizeSystem.LangOverride = ctx.Language;
        new TimerManager(host).Start();
        var sound = new SoundManager(host);
        sound.Start();
        UserData.data = DataToJson.LoadUserJson() ?? UserData.data;

        // Upload the record, take the server's copy and fetch the configuration; offline this
        // answers at once and the local record stays in force.
        ServerStartUp.Run();
        LevelSystem.Instance.Init();
        ItemSystem.Instance.Init();
        CrownSystem.Instance.Init();
        _ = LocalizeSystem.Instance;
        GameViews.RegisterAll();
        GamePopUpLabel.Init();
        if (UserData.data.MustUpdated.Music)
        {
            sound.PlayMusic(1);
        }

        if (ctx.Options.Level is { } level && level >= 1)
        {
            LevelSystem.Instance.SetCurLevel(level);
        }

        EventSystem.Instance.On(EventType.GameClose, ListenerName, () => host.Delay(0.1, StartCurrent));
        if (ctx.Options.Autoplay)
        {
            bot = new AutoPlayer(host);
        }

        StartCurrent();
    }

    /// <inheritdoc/>
    public void Leave()
    {
        EventSystem.Instance.Off(EventType.GameClose, ListenerName);
        bot?.Dispose();
    }

    private void StartCurrent()
    {
        var level = LevelSystem.Instance.mCurLevel;
        Log.Info($"play: level {level}");
        GameLogic.Instance.Start(level);
    }
}
