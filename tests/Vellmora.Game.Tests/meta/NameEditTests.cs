/*
 * Drives the name editor from the main view and checks what each step leaves in the window, the
 * player record, the saved JSON and the requests a fake server received. The editor has two pages,
 * read by Status: on 0 a name is typed and checked with btn_ok01, on 1 it is confirmed with
 * btn_ok02, which sends it. Tests open the window through OpenEditor, then use Input, Status,
 * OkUsable and Notices to read the screen. Game state lives in singletons, so the class belongs to
 * the "GameState" collection, whose tests do not run in parallel with each other.
 */
using GameData;
using GameLocalize;
using GameUI;
using Vellmora.Engine.UI;
using Vellmora.Game.Tests.Home;
using Vellmora.Game.Tests.Play;
using VellmoraGame;
using ViewManager;

namespace Vellmora.Game.Tests.Meta;

/// <summary>The name editor, opened by the main view's name button, against a game server of the test's own.</summary>
[Collection("GameState")]
public class NameEditTests
{
    private const string Name = GameNameEdit.WindowName;

    /// <summary>
    /// OK looks at the length alone and the check at the characters. The six Chinese characters
    /// therefore switch OK on, and the check then removes them all, which leaves an empty input and
    /// OK off again.
    /// </summary>
    public static TheoryData<string, bool, string, int, bool, bool> Entries => new()
    {
        // Typed, OK usable after typing → input after OK, page after OK, notice "412", OK usable after OK.
        { "abcde", false, "abcde", 0, false, false },
        { "abcdef", true, "abcdef", 1, false, true },
        { "Orla2024Player1", true, "Orla2024Player1", 1, false, true },
        // Typing stops at 15 characters.
        { "Orla2024Player1X", true, "Orla2024Player1", 1, false, true },
        // A space goes, six are left; a hyphen goes, five are left and OK waits for a sixth.
        { "Orla 24", true, "Orla24", 0, true, true },
        { "Orla-1", true, "Orla1", 0, true, false },
        { "名字名字名字", true, "", 0, true, false },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void OK_is_usable_above_five_characters_and_takes_a_name_of_letters_and_digits_or_cleans_it(
        string typed, bool usable, string after, int page, bool notice, bool usableAfter)
    {
        using var s = HomeScope.Start();
        OpenEditor(s);
        Input().Type(typed);
        Assert.Equal(usable, OkUsable());

        // Taken after the typing, so that the search for "editName" below covers just what the
        // check logged.
        var from = s.LogLines.Length;
        Window.mUI[Name].Part<GButton>("edit/btn_ok01").FireClick();
        s.Host.StepFrames(2);

        Assert.Equal(after, Input().Text);
        Assert.Equal(page, Status());
        Assert.Equal(notice, Notices(s).Contains(LocalizeSystem.Instance.Get("412")));
        Assert.Equal(usableAfter, OkUsable());
        if (page == 1)
        {
            // The confirm page shows the localized text "27" with the accepted name directly
            // behind it.
            Assert.Equal(LocalizeSystem.Instance.Get("27") + after, Window.mUI[Name].Part<GTextField>("edit/text").Text);
        }

        // Checking a name asks the server nothing.
        Assert.DoesNotContain(s.LogLines.Skip(from), l => l.Contains("editName", StringComparison.Ordinal));
    }

    [Fact]
    public void An_accepted_name_goes_into_the_record_and_the_profile_the_next_upload_carries_it_and_a_late_reply_does_not_undo_it()
    {
        using var s = HomeScope.Start();
        using var server = new FakeGameServer();
        // Every upload is answered with the record as it was before the rename.
        server.AnswerUploadsWithTheRecordOfNow();
        var oldName = UserData.data.name;
        var closed = 0;
        OpenEditor(s);
        Window.mCloseCB[Name] = () => closed++;

        Input().Type("Orla2024");
        // Goes to the confirm page, back, and forward again. The second OK works without retyping,
        // so going back must keep the typed name.
        s.Press(Name, "edit/btn_ok01");
        s.Press(Name, "edit/btn_cancel02");
        Assert.Equal(0, Status());
        s.Press(Name, "edit/btn_ok01");
        // Kept to detect the sync: applying its reply puts another object into UserData.data, so a
        // changed reference means that the reply has been handled.
        var record = UserData.data;
        s.Press(Name, "edit/btn_ok02");

        // OK was pressed twice on the first page, yet one request arrives: only the confirm button
        // sends.
        var asked = Assert.Single(server.Received("editName"));
        Assert.Equal("""{"name":"Orla2024"}""", asked.ToJsonString());
        Assert.False(Window.IsShown(Name));
        Assert.Equal(1, closed);
        Assert.Equal(("Orla2024", true), (UserData.data.name, UserData.data.rename));
        Assert.Equal(("Orla2024", 1), (PlayerSystem.Instance.PlayerName(), PlayerSystem.Instance.ReNameCount()));
        Assert.Equal("Orla2024", s.MainView().mFGUI!.Part<GTextField>("top/name_text").Text);

        // The sync the rename starts sends the new name; its (stale) answer leaves it.
        SettingsTests.StepUntil(s, () => !ReferenceEquals(record, UserData.data));
        var upload = server.Received("uploadData")[0];
        Assert.Equal(("Orla2024", true), ((string)upload["name"]!, (bool)upload["rename"]!));
        // The reply carried the old name, so this would fail if the reply simply replaced the
        // record.
        Assert.NotEqual(oldName, UserData.data.name);
        Assert.Equal(("Orla2024", true), (UserData.data.name, UserData.data.rename));
        Assert.Equal("Orla2024", DataToJson.LoadUserJson()!.name);

        // A second try is turned away by the name button.
        s.Host.Stage.Tap(s.MainView().mFGUI!.Part<GButton>("top/btn_name_edit"));
        s.Host.StepFrames(2);
        Assert.False(Window.IsShown(Name));
        Assert.Contains(LocalizeSystem.Instance.Get("90"), Notices(s));

        // The restart reads the saved data back, so the name must survive in the record, in
        // PlayerSystem and on the main view.
        SettingsTests.RestartHome(s);
        Assert.Equal(("Orla2024", true), (UserData.data.name, UserData.data.rename));
        Assert.Equal("Orla2024", PlayerSystem.Instance.PlayerName());
        Assert.Equal("Orla2024", s.MainView().mFGUI!.Part<GTextField>("top/name_text").Text);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        // How the server answers → the notice shown.
        { "refused", "5460" },
        { "no server", "137" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_name_the_server_refuses_or_cannot_answer_changes_nothing_and_the_editor_stays_open(string answer, string notice)
    {
        using var s = HomeScope.Start();
        // A using variable may be null, in which case nothing is disposed. The "no server" case
        // starts no fake server, so the request gets no answer at all.
        using var server = answer == "no server" ? null : new FakeGameServer
        {
            Answer = (_, _) => """{"code":422,"msg":"name: 6 to 15 ASCII letters and digits"}""",
        };
        var oldName = UserData.data.name;
        OpenEditor(s);
        Input().Type("Orla2024");
        s.Press(Name, "edit/btn_ok01");

        s.Press(Name, "edit/btn_ok02");

        Assert.True(Window.IsShown(Name));
        // Still on the confirm page: a failed request neither closes the window nor throws the
        // player back to typing.
        Assert.Equal(1, Status());
        Assert.Contains(LocalizeSystem.Instance.Get(notice), Notices(s));
        Assert.Equal((oldName, false), (UserData.data.name, UserData.data.rename));
        Assert.Equal(oldName, DataToJson.LoadUserJson()!.name);
        Assert.Equal(0, PlayerSystem.Instance.ReNameCount());
        // A successful rename starts an upload, so none may follow a failed one. Without a server
        // there is no list to read and the empty array stands in for it.
        Assert.Empty(server?.Received("uploadData") ?? []);

        // The way back and out stays open.
        s.Press(Name, "edit/btn_cancel02");
        s.Press(Name, "edit/btn_cancel");
        Assert.False(Window.IsShown(Name));
    }

    /// <summary>
    /// "Orla2024Player12" has 16 characters, one past the limit. The last entry looks like a valid
    /// name of eight characters but ends in an invisible zero-width space.
    /// </summary>
    public static TheoryData<string> Hostile => new()
    {
        "Orla\u0007Bell12",
        "Orla\nBell12",
        "<b>Orla</b>2024",
        "[color=#ff0000]Orla[/color]",
        "Orla2024Player12",
        new string('a', 4000),
        "Orla2024\u200B",
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_name_with_control_characters_markup_or_past_15_characters_never_reaches_the_server(string text)
    {
        using var s = HomeScope.Start();
        using var server = new FakeGameServer();
        var oldName = UserData.data.name;
        OpenEditor(s);
        var view = (GameNameEdit)Window.ViewOf(Name)!;

        // Put in whole, as a paste would, past what typing lets through; then both buttons, in any order.
        Input().Text = text;
        // Called on the first page, before any check: confirming must not send text that has not
        // been checked.
        view.Confirm();
        view.CheckName();
        view.Confirm();
        if (Status() == 1)
        {
            s.Press(Name, "edit/btn_ok02");
        }

        var sent = server.Received("editName").Select(b => (string)b["name"]!).ToArray();
        // A cleaned or shortened form of the text may be sent, so the test does not demand
        // silence. It demands that whatever was sent is valid and differs from the text put in.
        Assert.All(sent, n => Assert.True(PlayerRecordRules.IsValidName(n), n));
        Assert.DoesNotContain(text, sent);
        Assert.True(Input().Text.Length <= PlayerRecordRules.NameMaxLength);
        Assert.True(Input().Text.All(char.IsAsciiLetterOrDigit), Input().Text);
        // The old name is required only if nothing was sent, because a valid cleaned name may have
        // been accepted as a rename.
        if (sent.Length == 0)
        {
            Assert.Equal(oldName, UserData.data.name);
        }
    }

    [Fact]
    public void The_editor_opened_after_the_ranking_guide_reports_its_close_and_each_opening_starts_empty()
    {
        using var s = HomeScope.Start();
        var done = 0;
        // Counts ReNameSuccess, which here is expected when the window closes, although no name
        // was ever confirmed.
        Common.EventSystem.Instance.On(Common.EventType.ReNameSuccess, "test", () => done++);
        LevelSystem.Instance.SetCurLevel(35);

        Common.EventSystem.Instance.Emit(Common.EventType.OpenReName);
        s.Host.StepFrames(2);
        Assert.True(Window.IsShown(Name));
        Input().Type("Orla20");
        // Leaves the editor on page 1 with text in it, so the later check for an empty input and
        // page 0 shows a real reset.
        s.Press(Name, "edit/btn_ok01");
        Assert.True(Window.Back());
        s.Host.StepFrames(2);

        Assert.False(Window.IsShown(Name));
        Assert.Equal(1, done);
        OpenEditor(s);
        Assert.Equal(("", 0, false), (Input().Text, Status(), OkUsable()));
        s.Press(Name, "edit/btn_cancel");
        // Still 1: closing an editor opened by the name button does not raise the event.
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_name_button_opens_the_editor_only_from_the_ranking_level()
    {
        using var s = HomeScope.Start();
        // One level below the threshold, the highest level at which the button must still refuse.
        LevelSystem.Instance.SetCurLevel(UserData.Config.rank_user_level - 1);
        s.Host.Stage.Tap(s.MainView().mFGUI!.Part<GButton>("top/btn_name_edit"));
        s.Host.StepFrames(2);
        Assert.False(Window.IsShown(Name));
        Assert.Contains(LocalizeSystem.Instance.Get("89", 30), Notices(s));

        OpenEditor(s);
        Input().Type("Orla20");
        // Clearing the input must also switch OK off, since its length falls from six to zero.
        s.Press(Name, "edit/btn_name_canccle");
        Assert.Equal(("", false), (Input().Text, OkUsable()));
    }

    private static void OpenEditor(PlayScope s)
    {
        // Raises the level to the threshold if it is lower and otherwise leaves it, so a test that
        // has set a higher level keeps it.
        LevelSystem.Instance.SetCurLevel(Math.Max(LevelSystem.Instance.mCurLevel, UserData.Config.rank_user_level));
        s.Host.Stage.Tap(s.MainView().mFGUI!.Part<GButton>("top/btn_name_edit"));
        s.Host.StepFrames(2);
        Assert.True(Window.IsShown(Name));
    }

    /// <summary>
    /// Looked up on each call, so it can be used again after a test has closed and reopened the
    /// window.
    /// </summary>
    private static GTextInput Input() => Window.mUI[Name].Part<GTextInput>("edit/nickname_text");

    private static int Status() => Window.mUI[Name].Part<GComponent>("edit").GetController("status")!.SelectedIndex;

    // Usable: a tap reaches it and it does not look switched off.
    private static bool OkUsable()
    {
        var ok = Window.mUI[Name].Part<GButton>("edit/btn_ok01");
        return ok.Touchable && !ok.Grayed;
    }

    // The floating notices on screen now.
    private static string[] Notices(PlayScope s) =>
        s.Host.Stage.Root.Children.OfType<GComponent>()
            .Where(c => c.Visible && c.ResourceName == "com_frame_bg" && c.GetChild("title") is GTextField)
            .Select(c => ((GTextField)c.GetChild("title")!).Text).ToArray();
}
