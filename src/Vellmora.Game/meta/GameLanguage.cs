using Common;
using GameData;
using GameLocalize;
using GameUtils;
using Vellmora.Engine.UI;
using ViewManager;

namespace GameUI;

/// <summary>
/// The language window "language": one button per language the game ships, each named in its own
/// writing, the one in use selected. A tap on another switches the game to it at once: its file is loaded,
/// the choice is stored for the next start and every screen on show writes its texts again.
/// </summary>
public sealed class GameLanguage : GameUIBase
{
    /// <summary>The window's name.</summary>
    public const string WindowName = "language";

    private readonly List<GButton> buttons = new();

    /// <summary>The name of language button <paramref name="k"/>: "btn_right00", "btn_right01", ….</summary>
    public static string ButtonName(int k) => "btn_right0" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <inheritdoc/>
    public override void Init()
    {
        for (var k = 0; k < LocalizeSystem.Languages.Count; k++)
        {
            var index = k;
            if (OnClickWithChild(ButtonName(k), () => Choose(index)) is GButton button)
            {
                button.Data = k;
                buttons.Add(button);
            }
        }

        OnClickWithChild("btn_cancel", () => Window.ViewClose(WindowName));
        ShowChoice();
    }

    /// <inheritdoc/>
    public override void OnShow() => ShowChoice();

    /// <inheritdoc/>
    public override void OnLangChange() => ShowChoice();

    /// <summary>Switches to language <paramref name="k"/> of <see cref="LocalizeSystem.Languages"/>; the one in use changes nothing.</summary>
    public void Choose(int k)
    {
        LogUtils.Log("点击了" + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var localize = LocalizeSystem.Instance;
        if (k < 0 || k >= LocalizeSystem.Languages.Count || k == localize.LanguageIndex())
        {
            ShowChoice();
            return;
        }

        localize.SwitchLang(LocalizeSystem.Languages[k]);

        // The record keeps the choice too (the settings travel with the save).
        if (UserData.data?.MustUpdated is { } d)
        {
            d.Language = Math.Max(0, localize.LanguageIndex());
            DataToJson.SaveUserJson();
        }

        ShowChoice();
    }

    // Selected: the language in use (which is also the record's once the player has chosen one).
    private void ShowChoice()
    {
        var current = LocalizeSystem.Instance.LanguageIndex();
        foreach (var b in buttons)
        {
            b.Selected = b.Data is int k && k == current;
        }
    }
}
