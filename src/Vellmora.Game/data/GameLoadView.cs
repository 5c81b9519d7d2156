using Common;

namespace GameData;

/// <summary>Opens and closes the load-wait window "load" that screens show while they wait for the server.</summary>
public static class GameLoadView
{
    /// <summary>The value of the <see cref="EventType.GameLoad"/> event that closes the wait window.</summary>
    public const int CloseCode = 886;

    /// <summary>Opens the wait window; <paramref name="type"/> 0 shows no title, 1 the waiting text.</summary>
    public static void Open(int type)
    {
        UserData.WindowType = type;
        UiHooks.ViewOpen("load", "GameLoad");
    }

    /// <summary>Asks the wait window to close.</summary>
    public static void Close() => EventSystem.Instance.Emit(EventType.GameLoad, CloseCode);
}
