using GameUtils;

namespace GameData;

/// <summary>
/// Where the data helpers reach the screens without depending on them. The pop-up label and the
/// window manager fill these in when they start; until then a request is written to the log, so it is
/// never dropped without a trace. Main thread only.
/// </summary>
public static class UiHooks
{
    /// <summary>Shows a short floating notice: text or text id, and whether it is a text id.</summary>
    public static Action<string, bool>? PopUp;

    /// <summary>Opens a window by name with the view class of the given name.</summary>
    public static Action<string, string>? OpenWindow;

    /// <summary>The player chose to leave the game; the program that runs it ends at its next frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Asks the program to end.</summary>
    public static void RequestQuit() => QuitRequested = true;

    /// <summary>Shows a floating notice through <see cref="PopUp"/>.</summary>
    public static void ShowPopUp(string textOrId, bool useI18n)
    {
        if (PopUp is { } show)
        {
            show(textOrId, useI18n);
        }
        else
        {
            LogUtils.Warn("pop-up label not ready, notice not shown: {0}", textOrId);
        }
    }

    /// <summary>Opens a window through <see cref="OpenWindow"/>.</summary>
    public static void ViewOpen(string name, string script)
    {
        if (OpenWindow is { } open)
        {
            open(name, script);
        }
        else
        {
            LogUtils.Warn("window manager not ready, window not opened: {0} ({1})", name, script);
        }
    }

    /// <summary>Forgets both hooks; for tests.</summary>
    internal static void ResetForTests()
    {
        PopUp = null;
        OpenWindow = null;
        QuitRequested = false;
    }
}
