using Common;
using GameData;
using GameLocalize;
using GameOnline;
using GameUtils;
using Vellmora.Engine.UI;
using VellmoraGame;
using ViewManager;

namespace GameUI;

/// <summary>
/// The name editor "nickname_edit", where the player chooses the name the ranking shows, once. The
/// entry page takes 6 to 15 letters and digits (anything else is cleaned away with a notice); the
/// confirmation page asks the game server to accept the name and, when it does, keeps it in the player
/// record and the profile and sends the record, so the next upload carries the new name.
/// </summary>
public sealed class GameNameEdit : GameUIBase
{
    /// <summary>The window's name.</summary>
    public const string WindowName = "nickname_edit";

    /// <summary>Notice when the server refuses the name.</summary>
    public const string RefusedId = "5460";

    /// <summary>The rule of a name, as the entry page and a notice say it.</summary>
    public const string RuleId = "5461";

    /// <summary>The input "nickname_text".</summary>
    public GTextInput? kname;

    /// <summary>The confirmation text "text".</summary>
    public GTextField? ktext;

    /// <summary>The button "btn_ok01" that checks the name.</summary>
    public GButton? mOkBtn;

    /// <summary>The controller "status" of the panel "edit": 0 entry, 1 confirmation.</summary>
    public Controller? status;

    /// <inheritdoc/>
    public override void Init()
    {
        kname = Child<GTextInput>("edit/nickname_text");
        if (kname != null)
        {
            kname.Text = string.Empty;
            kname.MaxLength = PlayerRecordRules.NameMaxLength;
            kname.Changed += _ => EnableOk(kname.Text);
        }

        ktext = Child<GTextField>("edit/text");
        mOkBtn = Child<GButton>("edit/btn_ok01");
        AddClick(mOkBtn, CheckName);
        status = ControllerOf(Child<GComponent>("edit"), "status");
        ShowPrompt();
        OnClickWithChild("edit/btn_cancel", () => Window.ViewClose(WindowName));
        OnClickWithChild("edit/btn_cancel02", () => status?.SelectedIndex = 0);
        OnClickWithChild("edit/btn_name_canccle", () =>
        {
            kname?.Text = string.Empty;
            EnableOk(string.Empty);
        });
        OnClickWithChild("edit/btn_ok02", Confirm);
    }

    /// <inheritdoc/>
    public override void OnShow()
    {
        // Each opening starts on an empty entry page.
        status?.SelectedIndex = 0;
        kname?.Text = string.Empty;
        EnableOk(string.Empty);
    }

    /// <inheritdoc/>
    public override void OnLangChange()
    {
        ShowPrompt();
        ShowConfirmation();
    }

    /// <summary>
    /// "btn_ok01": a name of letters and digits goes to the confirmation page; otherwise the input is
    /// cleaned (notice "412") and the button stays usable only for more than five characters left.
    /// </summary>
    public void CheckName()
    {
        var text = kname?.Text ?? string.Empty;
        if (StringData.FnIsDigitOrLetter(text) && PlayerRecordRules.IsValidName(text))
        {
            status?.SelectedIndex = 1;
            ShowConfirmation();
            return;
        }

        var cleaned = StringData.Change(text);
        if (cleaned.Length > PlayerRecordRules.NameMaxLength)
        {
            // Typing stops at 15; a longer text came some other way and is cut to the rule.
            cleaned = cleaned[..PlayerRecordRules.NameMaxLength];
            GamePopUpLabel.Show(RuleId, true);
        }

        kname?.Text = cleaned;
        EnableOk(cleaned);
    }

    /// <summary>
    /// "btn_ok02": the server is asked to accept the name (the window waits for the answer). Accepted, the
    /// name goes into the player record and the profile, the record is sent, and the window closes; refused
    /// or unanswered, a notice says so and nothing changes. A name outside the rule is never sent.
    /// </summary>
    public void Confirm()
    {
        LogUtils.Log("确认改名");
        var name = kname?.Text ?? string.Empty;
        var data = UserData.data;
        if (data.rename)
        {
            GamePopUpLabel.Show("90", true);
            Window.ViewClose(WindowName);
            return;
        }

        if (!PlayerRecordRules.IsValidName(name))
        {
            status?.SelectedIndex = 0;
            GamePopUpLabel.Show(RuleId, true);
            return;
        }

        var reply = HttpHelp.HttpPost("editName", new Dictionary<string, string> { ["name"] = name });
        if (!ServerReply.IsOk(reply, out _))
        {
            LogUtils.Warn("改名失败 {0}", reply == HttpHelp.FailureReply ? "no answer" : "refused");
            GamePopUpLabel.Show(reply == HttpHelp.FailureReply ? "137" : RefusedId, true);
            return;
        }

        data.name = name;
        data.rename = true;
        var profile = PlayerSystem.Instance;
        profile.SyncName(name);
        profile.SyncRename(profile.ReNameCount() + 1);
        GameDataSync.DataSync();
        status?.SelectedIndex = 0;
        Window.ViewClose(WindowName);
        EventSystem.Instance.Emit(EventType.ReName);
    }

    // The grey hint of the empty input (a static entry would write the input's text instead).
    private void ShowPrompt() => kname?.Prompt = LocalizeSystem.Instance.Get("5180");

    private void ShowConfirmation()
    {
        if (ktext != null && status is { SelectedIndex: 1 })
        {
            ktext.Text = LocalizeSystem.Instance.Get("27") + (kname?.Text ?? string.Empty);
        }
    }

    // Usable exactly when the text is longer than five characters.
    private void EnableOk(string text)
    {
        if (mOkBtn != null)
        {
            var on = text.Length > PlayerRecordRules.NameMinLength - 1;
            mOkBtn.Touchable = on;
            mOkBtn.Grayed = !on;
        }
    }
}
