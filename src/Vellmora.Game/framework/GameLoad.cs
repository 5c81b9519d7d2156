using Common;
using GameData;
using GameLocalize;
using Vellmora.Engine.UI;
using ViewManager;

namespace GameUI;

/// <summary>
/// The wait window "load" that screens show while they talk to the server: with or without its
/// waiting text, by <see cref="UserData.WindowType"/>; it closes itself on <c>GameLoad</c> 886. Main thread only.
/// </summary>
public sealed class GameLoad : GameUIBase
{
    /// <summary>The window's name.</summary>
    public const string WindowName = "load";

    /// <summary>The waiting text, "title".</summary>
    public GTextField? ktitle;

    /// <inheritdoc/>
    public override void Init()
    {
        ktitle = Child<GTextField>("title");
        EventSystem.Instance.On<int>(EventType.GameLoad, mName, Load);
    }

    /// <inheritdoc/>
    public override void OnShow()
    {
        if (ktitle == null)
        {
            return;
        }

        switch (UserData.WindowType)
        {
            case 0:
                ktitle.Visible = false;
                break;
            case 1:
                ktitle.Visible = true;
                ktitle.Text = LocalizeSystem.Instance.Get("10086");
                break;
        }
    }

    /// <summary>Closes the window on <see cref="GameLoadView.CloseCode"/>; other values are ignored.</summary>
    public void Load(int ko)
    {
        if (ko == GameLoadView.CloseCode)
        {
            Window.ViewClose(WindowName);
        }
    }
}
