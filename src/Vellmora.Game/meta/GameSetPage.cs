using GameData;
using GameLocalize;
using GameSound;
using GameUtils;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;
using VellmoraGame;
using ViewManager;

namespace GameUI;

/// <summary>
/// The settings page of the main view: the music and sound switches, which take effect at once and are
/// kept in the player record, the language (the window "language" to choose another) and the contact
/// button, which opens a mail to the support address.
/// </summary>
public sealed class GameSetPage : GameUIBase
{
    /// <summary>The text ids of the language names, in the order of <see cref="LocalizeSystem.Languages"/>.</summary>
    public static readonly string[] LanguageNameIds = ["5170", "5171", "5172"];

    private GButton? music, sound, language;

    /// <summary>The name of the language in use, in its own writing.</summary>
    public static string CurrentLanguageName()
    {
        var index = LocalizeSystem.Instance.LanguageIndex();
        return LocalizeSystem.Instance.Get(LanguageNameIds[Math.Max(0, index)]);
    }

    /// <summary>Turns the music on or off: the player hears it at once and the choice is saved.</summary>
    public static void SetMusic(bool on)
    {
        var d = UserData.data.MustUpdated;
        if (d.Music == on)
        {
            return;
        }

        d.Music = on;
        LogUtils.Log("音乐" + (on ? "开" : "关"));
        SoundManager.ins.SetBGM(on ? 1 : 0);
        DataToJson.SaveUserJson();
    }

    /// <summary>Turns the sound effects on or off at once; the choice is saved.</summary>
    public static void SetSound(bool on)
    {
        var d = UserData.data.MustUpdated;
        if (d.Sound == on)
        {
            return;
        }

        d.Sound = on;
        LogUtils.Log("音效" + (on ? "开" : "关"));
        SoundManager.ins.setSound(on);
        DataToJson.SaveUserJson();
    }

    /// <inheritdoc/>
    public override void Init()
    {
        music = Child<GButton>("btn_music_switch");
        music?.Changed += b => SetMusic(b.Selected);
        sound = Child<GButton>("btn_sound_switch");
        sound?.Changed += b => SetSound(b.Selected);

        // Wired by hand: each line is logged before the click sound, not after it as OnClickWithChild does.
        Child<GObject>("btn_switch_more02")?.OnClick.Add(ClickContact);
        language = Child<GButton>("btn_language");
        language?.OnClick.Add(ClickLanguage);
        ShowSettings();
    }

    /// <inheritdoc/>
    public override void OnShow() => ShowSettings();

    /// <inheritdoc/>
    public override void OnLangChange()
    {
        LocalizeSystem.Instance.ChangeStaticLang(nameof(GameSetPage), mFGUI);
        ShowSettings();
    }

    /// <summary>Opens the language window.</summary>
    public void ClickLanguage()
    {
        LogUtils.Log("选择语言");
        SoundManager.ins.ClickButton();
        Window.ViewOpen(GameLanguage.WindowName, nameof(GameLanguage));
    }

    /// <summary>Half a second after the tap, a mail to the support address with the text of "105".</summary>
    public void ClickContact()
    {
        LogUtils.Log("联系我们");
        SoundManager.ins.ClickButton();
        GameHost.Current?.Delay(0.5, () => MyAndroidutils.OpenMail(MyAndroidutils.SupportEmail, LocalizeSystem.Instance.Get("105")));
    }

    private void ShowSettings()
    {
        var d = UserData.data?.MustUpdated;
        if (d != null)
        {
            music?.Selected = d.Music;
            sound?.Selected = d.Sound;
        }

        language?.Title = CurrentLanguageName();
    }
}
