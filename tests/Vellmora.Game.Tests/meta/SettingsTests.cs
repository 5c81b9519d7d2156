/*
 * Exercises the settings page and the language window on a running game, checking each change on
 * the live controls, in the saved data and, where it must last, after a restart. OpenSettings
 * brings the page to the front through the GameViewJump event, and Tap presses a control and runs
 * the frames that handle it. RestartHome starts the game again on the same data and returns once
 * the home page is idle. StepUntil waits for server replies by running frames while real time
 * passes. Game state is held in singletons, so the tests belong to the "GameState" collection and
 * do not run in parallel with others in it.
 */
using System.Text.Json.Nodes;
using GameArchives;
using GameData;
using GameLocalize;
using GameSound;
using GameUI;
using Vellmora.Engine.UI;
using Vellmora.Game.Tests.Home;
using Vellmora.Game.Tests.Play;
using VellmoraGame;
using ViewManager;

namespace Vellmora.Game.Tests.Meta;

/// <summary>The settings page and the language window on the real main view.</summary>
[Collection("GameState")]
public class SettingsTests
{
    /// <summary>
    /// Read through UserData.data on every use, because a sync replaces that object and a kept
    /// reference would show the old record.
    /// </summary>
    private static MyData2 D => UserData.data.MustUpdated;

    [Fact]
    public void The_switches_act_at_once_are_saved_at_once_and_come_back_after_a_restart()
    {
        using var s = HomeScope.Start();
        var page = OpenSettings(s);
        Assert.True(page.Part<GButton>("btn_music_switch").Selected);
        Assert.True(page.Part<GButton>("btn_sound_switch").Selected);
        Assert.Equal(1, SoundManager.ins.MusicSource!.Volume);

        Tap(s, page.Part<GButton>("btn_music_switch"));
        Tap(s, page.Part<GButton>("btn_sound_switch"));

        // Heard at once: the music is silent and the effects are off; and on disk before any other save.
        Assert.Equal(0, SoundManager.ins.MusicSource!.Volume);
        Assert.False(SoundManager.ins.mSoundOpen.effect);
        // Loaded from disk rather than from memory, so this shows that the tap itself caused a
        // save.
        var saved = DataToJson.LoadUserJson()!.MustUpdated;
        Assert.Equal((false, false), (saved.Music, saved.Sound));
        Assert.Contains(s.LogLines, l => l.EndsWith("音乐关", StringComparison.Ordinal));
        Assert.Contains(s.LogLines, l => l.EndsWith("音效关", StringComparison.Ordinal));

        RestartHome(s);
        // Fetched again, because the variable still points at the controls from before the
        // restart.
        page = OpenSettings(s);
        Assert.False(page.Part<GButton>("btn_music_switch").Selected);
        Assert.False(page.Part<GButton>("btn_sound_switch").Selected);
        Assert.Equal(0, SoundManager.ins.MusicSource!.Volume);
        Assert.False(SoundManager.ins.mSoundOpen.effect);

        // And on again, as at once.
        Tap(s, page.Part<GButton>("btn_music_switch"));
        Assert.True(D.Music);
        Assert.Equal(1, SoundManager.ins.MusicSource!.Volume);
        // Switching the music back on must leave the sound off: the two switches are independent.
        Assert.False(D.Sound);
    }

    [Fact]
    public void A_reply_to_a_sync_sent_before_a_switch_does_not_turn_it_back()
    {
        using var s = HomeScope.Start();
        using var server = new FakeGameServer();
        // Must come before the tap: the server then answers with a record in which the music is
        // still on, the stale value that must not win.
        server.AnswerUploadsWithTheRecordOfNow();
        var page = OpenSettings(s);
        Tap(s, page.Part<GButton>("btn_music_switch"));

        // Kept so that the wait below can tell by the changed reference when the reply has been
        // applied.
        var record = UserData.data;
        GameDataSync.DataSync();
        StepUntil(s, () => !ReferenceEquals(record, UserData.data));

        Assert.False(D.Music);
        Assert.False(page.Part<GButton>("btn_music_switch").Selected);
        // Shows the page once more, since a button that merely kept its old look would pass the
        // check above. It must also be off when the page is shown anew after the sync.
        s.MainView().PageView(GameMainView.SetPage)!.OnShow();
        Assert.False(page.Part<GButton>("btn_music_switch").Selected);
    }

    [Fact]
    public void Choosing_a_language_rewrites_every_screen_on_show_stores_the_choice_and_the_next_start_keeps_it()
    {
        using var s = HomeScope.Start();
        // The expected texts come straight from the language file, so a mistake in how the game
        // loads it cannot hide in both sides of a comparison.
        var zhFt = Texts(s, "zh-ft");
        var page = OpenSettings(s);
        Assert.Equal("English", page.Part<GButton>("btn_language").Title);

        // The name editor is up too, under the language window that the page's button opens.
        LevelSystem.Instance.SetCurLevel(35);
        // Opened directly through Window instead of by the main view's name button, so the
        // settings page stays the current page underneath.
        Window.ViewOpen(GameNameEdit.WindowName, nameof(GameNameEdit));
        page.Part<GButton>("btn_language").FireClick();
        s.Host.StepFrames(2);
        Assert.True(Window.IsShown(GameLanguage.WindowName));
        // The positions follow the button numbers: 0 is English, in use at the start, and 2 is
        // "zh-ft", chosen below with btn_right02.
        Assert.Equal([true, false, false], Choices());
        var from = s.LogLines.Length;

        s.Press(GameLanguage.WindowName, "btn_right02");

        Assert.Equal("zh-ft", LocalizeSystem.Instance.mCurLang);
        Assert.Equal([false, false, true], Choices());
        var language = Window.mUI[GameLanguage.WindowName];
        Assert.Equal(zhFt["5173"], language.Part<GTextField>("title").Text);
        Assert.Equal(zhFt["5463"], language.Part<GTextField>("subtitle").Text);
        var names = Window.mUI[GameNameEdit.WindowName];
        Assert.Equal(zhFt["5181"], names.Part<GTextField>("edit/title").Text);
        Assert.Equal(zhFt["5180"], names.Part<GTextInput>("edit/nickname_text").Prompt);
        // The rewrite changes the prompt only; it must not end up in the input as if the player
        // had typed it.
        Assert.Equal("", names.Part<GTextInput>("edit/nickname_text").Text);

        // The pages under the windows: settings, main view, home page and level list.
        Assert.Equal(zhFt["5190"], page.Part<GTextField>("title").Text);
        Assert.Equal(zhFt["5005"], page.Part<GTextField>("music_label").Text);
        Assert.Equal(zhFt["5004"], page.Part<GButton>("btn_switch_more02").Title);
        Assert.Equal(zhFt["5172"], page.Part<GButton>("btn_language").Title);
        var main = s.MainView();
        Assert.Equal(zhFt["5102"], main.mFGUI!.Part<GButton>("btn_home").Title);
        Assert.Equal(zhFt["5104"], main.mFGUI!.Part<GButton>("btn_set").Title);
        Assert.Equal(zhFt["3"] + " 35", s.Home().PlayButton!.Title);
        Assert.Equal(zhFt["19"], s.Home().Side(GameHomePage.StarChest)!.Part<GTextField>("title_star_text").Text);
        Assert.Equal(zhFt["10"], main.PageView(GameMainView.StagePage)!.mFGUI!.Part<GTextField>("title").Text);

        // A switch redraws; it does not step the home page's events.
        Assert.Empty(s.EventsSince(from));

        // Stored for the next start, in the choice record and in the player record.
        Assert.Contains("\"zh-ft\"", Archives.ins.Load(LocalizeSystem.ArchiveKey), StringComparison.Ordinal);
        // The player record stores the choice as a number, 2, matching btn_right02, while the
        // archive above holds the language code.
        Assert.Equal(2, DataToJson.LoadUserJson()!.MustUpdated.Language);

        RestartHome(s);
        Assert.Equal("zh-ft", LocalizeSystem.Instance.mCurLang);
        Assert.Equal(zhFt["3"] + " 35", s.Home().PlayButton!.Title);

        // A language asked for at start is for that run: the stored choice stays.
        LocalizeSystem.LangOverride = "en";
        // The override is set before the restart because it takes effect at start. English then
        // shows on the play button while the archive still names "zh-ft".
        RestartHome(s);
        Assert.Equal("Level 35", s.Home().PlayButton!.Title);
        Assert.Contains("\"zh-ft\"", Archives.ins.Load(LocalizeSystem.ArchiveKey), StringComparison.Ordinal);
    }

    [Fact]
    public void The_language_in_use_taps_to_nothing_and_the_window_closes_by_its_button_and_the_back_key()
    {
        using var s = HomeScope.Start();
        var page = OpenSettings(s);
        Tap(s, page.Part<GButton>("btn_language"));
        // The stored text before the tap, compared afterwards to show that choosing the current
        // language changes nothing in it.
        var stored = Archives.ins.Load(LocalizeSystem.ArchiveKey);
        var sent = 0;
        Common.EventSystem.Instance.On(Common.EventType.LangChange, "test", () => sent++);

        s.Press(GameLanguage.WindowName, "btn_right00");

        Assert.Equal(0, sent);
        // The tapped button must stay selected; an ordinary toggle would have switched itself off
        // and left no language marked.
        Assert.Equal([true, false, false], Choices());
        Assert.Equal(stored, Archives.ins.Load(LocalizeSystem.ArchiveKey));
        // The log line proves that the tap reached its handler, so the zero events above do not
        // come from a missed button.
        Assert.Contains(s.LogLines, l => l.EndsWith("点击了0", StringComparison.Ordinal));
        s.Press(GameLanguage.WindowName, "btn_cancel");
        Assert.False(Window.IsShown(GameLanguage.WindowName));

        Tap(s, page.Part<GButton>("btn_language"));
        Assert.True(Window.Back());
        s.Host.StepFrames(2);
        Assert.False(Window.IsShown(GameLanguage.WindowName));
    }

    [Fact]
    public void Contact_opens_a_mail_to_the_support_address_half_a_second_after_the_tap()
    {
        using var s = HomeScope.Start();
        var launcher = new RecordingLauncher();
        VellmoraGame.MyAndroidutils.Configure(launcher, "help@vellmora.example");
        var page = OpenSettings(s);

        Tap(s, page.Part<GButton>("btn_switch_more02"));
        // Tap has run only two frames, far less than the half second of delay, so nothing may have
        // opened yet.
        Assert.Empty(launcher.Opened);
        s.Host.StepSeconds(0.6);

        var mail = Assert.Single(launcher.Opened);
        // OriginalString keeps the address as it was built, with its escapes, whereas Uri.ToString
        // would undo some of them and break the comparison with the escaped text.
        Assert.StartsWith("mailto:help@vellmora.example?", mail.OriginalString, StringComparison.Ordinal);
        Assert.Contains(Uri.EscapeDataString(LocalizeSystem.Instance.Get("105")), mail.OriginalString, StringComparison.Ordinal);
    }

    /// <summary>The settings page in front, its scroll over.</summary>
    internal static GComponent OpenSettings(PlayScope s)
    {
        Common.EventSystem.Instance.Emit(Common.EventType.GameViewJump, GameMainView.SetPage);
        // The jump scrolls to the page, so a second of game time passes before the current page is
        // checked and its controls are tapped.
        s.Host.StepSeconds(1);
        Assert.Equal(GameMainView.SetPage, s.MainView().CurrentPage);
        return s.MainView().PageView(GameMainView.SetPage)!.mFGUI!;
    }

    /// <summary>A new process on the same data, up to the idle home page (the day's calendar, when it opens, closed).</summary>
    internal static void RestartHome(PlayScope s)
    {
        s.Restart();
        s.Host.StepSeconds(3);
        // Whether the calendar opens depends on the saved data and the day, so it is closed only
        // if shown. Left open, it would cover the home page that the callers go on to use.
        if (Window.IsShown("calendar"))
        {
            s.Press("calendar", "continue");
            s.Host.StepSeconds(2);
        }

        s.AssertIdle();
    }

    internal static void Tap(PlayScope s, GObject target)
    {
        s.Host.Stage.Tap(target);
        s.Host.StepFrames(2);
    }

    internal static void StepUntil(PlayScope s, Func<bool> done)
    {
        // Real time, not game time: the server answers at its own pace, however many frames are
        // stepped. The short sleep gives it that time, and the frames let the game handle the
        // reply.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < 10)
        {
            s.Host.StepFrames(1);
            Thread.Sleep(5);
        }

        // Asks once more after the loop, so a condition met by the very last frame passes even
        // when the ten seconds are over, and a real timeout fails here.
        Assert.True(done(), "the exchange with the server did not end");
    }

    // The language file as it is on disk, not as the game read it.
    private static Dictionary<string, string> Texts(PlayScope s, string lang) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(s.Assets, "Vellmora", "Localize", lang + ".json")))!.AsObject()
            .ToDictionary(p => p.Key, p => (string)p.Value!);

    /// <summary>
    /// One entry per language button in the order of their numbers, true for the selected one.
    /// </summary>
    private static bool[] Choices() =>
        Enumerable.Range(0, 3).Select(k => Window.mUI[GameLanguage.WindowName].Part<GButton>(GameLanguage.ButtonName(k)).Selected).ToArray();

    /// <summary>
    /// Takes the place of the system's mail program and keeps each address it is asked to open, so
    /// the test can read the mail link without starting anything.
    /// </summary>
    private sealed class RecordingLauncher : VellmoraGame.IUrlLauncher
    {
        public List<Uri> Opened { get; } = new();

        public void Open(Uri url) => Opened.Add(url);
    }
}
