using GameUtils;

namespace SDK;

/// <summary>
/// The app-analytics service: at start-up it checks what the service needs, then the game reports
/// events by name through <see cref="LogEvent"/>. Fire-and-forget: nothing is read back.
/// </summary>
public static class AnalyticsTool
{
    /// <summary>The status the service answers when it is ready.</summary>
    public const string Available = "available";

    private static IAppAnalyticsService? service;

    // Written by the dependency check's continuation, which may run on a worker thread.
    private static volatile IAppAnalyticsService? ready;

    /// <summary>The service once its dependency check answered "available"; null before and after a failed check.</summary>
    public static IAppAnalyticsService? app => ready;

    /// <summary>Hands over the service; called by the program before start-up.</summary>
    public static void Configure(IAppAnalyticsService? analytics)
    {
        service = analytics;
        ready = null;
    }

    /// <summary>
    /// Asks the service to check its dependencies. The answer comes later, on any thread: anything
    /// but "available" is logged as an error with the status, "available" keeps the service as <see cref="app"/>.
    /// </summary>
    public static void Init()
    {
        var s = service;
        if (s == null)
        {
            return;
        }

        Task<string> check;
        try
        {
            check = s.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            check = Task.FromException<string>(e);
        }

        check.ContinueWith(t =>
        {
            var status = t.IsCompletedSuccessfully ? t.Result : t.Exception?.GetBaseException().Message ?? "cancelled";
            if (status == Available)
            {
                ready = s;
            }
            else
            {
                LogUtils.Error("Could not resolve all analytics dependencies: {0}", status);
            }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Reports an event by name, without parameters. Main thread.</summary>
    public static void LogEvent(string name)
    {
        var s = service;
        if (s == null)
        {
            return;
        }

        try
        {
            s.LogEvent(name);
        }
        catch (Exception e)
        {
            LogUtils.Warn("analytics call failed: {0}", e.Message);
        }
    }

    /// <summary>Sends "Level10" … "Level500" when the level-up animation reaches exactly that level.</summary>
    public static void LogLevelMilestone(int level)
    {
        if (AnalyticsEvents.Milestone(level) is { } name)
        {
            LogEvent(name);
        }
    }

    /// <summary>Forgets the service; for tests.</summary>
    internal static void ResetForTests() => Configure(null);
}
