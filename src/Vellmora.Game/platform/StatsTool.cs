using GameUtils;

namespace SDK;

/// <summary>
/// The usage-statistics service: started once at start-up with the game's application key and
/// the channel "Google", then told the names of a few events. Fire-and-forget: nothing is read
/// back and a missing service changes nothing in the game. Main thread.
/// </summary>
public static class StatsTool
{
    /// <summary>The channel the game reports under.</summary>
    public const string Channel = "Google";

    private static IStatisticsService? service;
    private static string appKey = "";
    private static bool started;

    /// <summary>
    /// Hands over the service and the application key (a setting); called by the program before
    /// start-up. An empty key leaves the statistics off.
    /// </summary>
    public static void Configure(IStatisticsService? statistics, string? applicationKey)
    {
        service = statistics;
        appKey = applicationKey?.Trim() ?? "";
        started = false;
    }

    /// <summary>Starts the service with the application key and the channel.</summary>
    public static void Init()
    {
        if (service == null || started)
        {
            return;
        }

        if (appKey.Length == 0)
        {
            LogUtils.Trace("statistics off: no application key");
            return;
        }

        started = Guard(() => service.Start(appKey, Channel));
    }

    /// <summary>Reports an event without data.</summary>
    public static void Event(string eventId) => Send(eventId, null);

    /// <summary>Reports an event with one text value.</summary>
    public static void Event(string eventId, string data) => Send(eventId, data);

    /// <summary>Forgets the service; for tests.</summary>
    internal static void ResetForTests() => Configure(null, null);

    private static void Send(string eventId, string? data)
    {
        if (started && service != null)
        {
            Guard(() => service.Event(eventId, data));
        }
    }

    private static bool Guard(Action call)
    {
        try
        {
            call();
            return true;
        }
        catch (Exception e)
        {
            // A statistics failure must never reach the screen that reported the event.
            LogUtils.Warn("statistics call failed: {0}", e.Message);
            return false;
        }
    }
}
