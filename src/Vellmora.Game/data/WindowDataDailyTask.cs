using Common;

namespace GameData;

/// <summary>A window argument with a callback that the window calls when it is done.</summary>
public class WindowDataDailyTask : WindowData
{
    public CallBack? cb;
}
