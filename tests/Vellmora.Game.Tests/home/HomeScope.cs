using System.Text.RegularExpressions;
using GameData;
using GameUI;
using Vellmora.Engine.UI;
using Vellmora.Game.Tests.Play;
using VellmoraGame;
using ViewManager;

namespace Vellmora.Game.Tests.Home;

/// <summary>The game started as the desktop starts it: through loading to the main view and its home page.</summary>
internal static partial class HomeScope
{
    public static PlayScope Start(DateTimeOffset? start = null)
    {
        var s = new PlayScope(start: start, home: true);
        s.Host.StepSeconds(1.5);
        return s;
    }

    public static GameMainView MainView(this PlayScope s) => s.Main.MainView ?? throw new Xunit.Sdk.XunitException("no main view");

    public static GameHomePage Home(this PlayScope s) => s.MainView().Home ?? throw new Xunit.Sdk.XunitException("no home page");

    /// <summary>Taps the home page's play button for <paramref name="level"/>, wins it and leaves the win screen.</summary>
    public static void WinFromHome(this PlayScope s, int level)
    {
        LevelSystem.Instance.SetCurLevel(level);
        s.Home().RefreshUI();
        s.Home().klv = level;
        s.Host.Stage.Tap(s.Home().PlayButton!);
        s.Settle();
        Assert.True(Window.IsShown("game"), "the play button opened no level");
        s.PlayToWin();
        s.Press("clear_star", "btn_ok");
    }

    /// <summary>The ids of the home events started since the log line <paramref name="from"/>, in order.</summary>
    public static string[] EventsSince(this PlayScope s, int from) =>
        s.LogLines.Skip(from).Select(l => EventLine().Match(l)).Where(m => m.Success).Select(m => m.Groups[1].Value).ToArray();

    /// <summary>The home event pipeline has ended and touches are back.</summary>
    public static void AssertIdle(this PlayScope s)
    {
        Assert.False(s.Home().mHomeEvent.Running(), "the home pipeline still runs: " + s.Home().mHomeEvent.mRunningEvent?.id + " windows: " + string.Join(",", Window.mUI.Where(w => w.Value.Visible).Select(w => w.Key)) + " guide " + s.Home().kkguide + " ani " + s.Home().mAniRunning);
        Assert.True(s.Host.Stage.Root.Touchable, "touches are still off");
    }

    public static T Part<T>(this GComponent com, string path)
        where T : GObject => com.GetChildByPath(path) as T ?? throw new Xunit.Sdk.XunitException($"{com.Name} has no {typeof(T).Name} {path}");

    [GeneratedRegex("执行事件 id:(\\w+)")]
    private static partial Regex EventLine();
}
