/*
 * Checks how windows opened by name live and close, and how the language file is chosen. The
 * window tests register CountingView with ViewRegistry and open it through Window, which makes the
 * view itself, so the results are read from static counters and callback counts. The language test
 * puts a file in the scope's temporary assets, then starts LocalizeSystem afresh on it. Each test
 * needs its PlayScope first, as that supplies the packages, texts and log lines.
 */
using GameLocalize;
using GameUI;
using ViewManager;

namespace Vellmora.Game.Tests.Play;

[Collection("GameState")]
public class WindowAndLanguageTests
{
    private sealed class CountingView : GameUIBase
    {
        public static int Inits;
        public static int Shows;
        public override void Init() => Inits++;

        public override void OnShow() => Shows++;
    }

    [Fact]
    public void A_window_is_made_once_shown_again_by_name_and_its_close_callback_runs_once_at_the_next_close_only()
    {
        using var s = new PlayScope();
        // The counters are static and outlive a test, so they start from zero here.
        CountingView.Inits = CountingView.Shows = 0;
        ViewRegistry.Register<CountingView>();
        var closed = 0;

        Window.ViewOpen2("timeout", nameof(CountingView), null, () => closed++);
        var view = Window.ViewOf("timeout");
        Window.ViewClose("timeout");
        // The second close finds the window already closed, so the callback count must stay at 1.
        Window.ViewClose("timeout");
        Assert.Equal(1, closed);
        Assert.False(Window.IsShown("timeout"));

        Window.ViewOpen("timeout", nameof(CountingView));
        Assert.True(Window.IsShown("timeout"));
        Assert.Same(view, Window.ViewOf("timeout"));
        // The first opening ran Init and OnShow, the second only OnShow on the same view: 1 and 2.
        Assert.Equal((1, 2), (CountingView.Inits, CountingView.Shows));
        Window.ViewClose("timeout");
        // The second opening passed no callback, so a count of 2 here would mean the first one had
        // been kept.
        Assert.Equal(1, closed);

        // A window never opened, one without a component and one without a view class: no crash, a log line each but the first.
        Window.ViewClose("never");
        Window.ViewOpen("no_such_component", nameof(CountingView));
        Window.ViewOpen("hint", "NoSuchView");
        Assert.False(Window.IsShown("no_such_component"));
        Assert.Contains(s.LogLines, l => l.Contains("创建窗口失败:no_such_component"));
        Assert.Contains(s.LogLines, l => l.Contains("没有窗口脚本:NoSuchView"));
    }

    [Fact]
    public void A_close_callback_may_open_the_next_window_or_the_same_one_again()
    {
        using var s = new PlayScope();
        ViewRegistry.Register<CountingView>();

        // A chain: closing one window opens the next from its callback.
        Window.ViewOpen2("timeout", nameof(CountingView), null, () => Window.ViewOpen("help", nameof(CountingView)));
        Window.ViewClose("timeout");
        Assert.False(Window.IsShown("timeout"));
        Assert.True(Window.IsShown("help"));
        Assert.True(Window.PopUpShow());

        // The same window again: it stays open.
        Window.ViewOpen2("help", nameof(CountingView), null, () => Window.ViewOpen("help", nameof(CountingView)));
        // The callback reopens the window while it is being closed; the closing must not hide it
        // afterwards.
        Window.ViewClose("help");
        Assert.True(Window.IsShown("help"));
        Assert.True(Window.PopUpShow());
    }

    /// <summary>
    /// "xx" has no file, "bad" is JSON cut off midway, and "list" is valid JSON of the wrong shape.
    /// </summary>
    [Theory]
    [InlineData("zh-ft", null, "zh-ft")]
    [InlineData("xx", null, "en")]
    [InlineData("bad", "{ \"3\": ", "en")]
    [InlineData("list", "[1, 2]", "en")]
    public void A_language_without_a_readable_file_falls_back_to_english(string lang, string? file, string used)
    {
        using var s = new PlayScope();
        if (file != null)
        {
            File.WriteAllText(Path.Combine(s.Assets, "Vellmora", "Localize", lang + ".json"), file);
        }

        // The scope has already started the game, so the instance is dropped and the override set
        // before a new one is initialised.
        LocalizeSystem.ResetForTests();
        LocalizeSystem.LangOverride = lang;
        try
        {
            var loc = LocalizeSystem.Instance;
            loc.Init();
            Assert.Equal(used, loc.mCurLang);
            Assert.NotEqual("3", loc.Get("3"));
            Assert.Equal("no-such-text-id", loc.Get("no-such-text-id"));
            // The failure must be logged when English steps in, and must not be when the asked
            // language loads.
            Assert.Equal(used != lang, s.LogLines.Any(l => l.Contains("多语言文本失败" + lang)));
        }
        finally
        {
            // The override is static and would carry over into later tests, even after a failed
            // assertion.
            LocalizeSystem.LangOverride = null;
        }
    }
}
