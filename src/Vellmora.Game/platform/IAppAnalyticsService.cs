namespace SDK;

/// <summary>The app-analytics service behind <see cref="AnalyticsTool"/>: fire-and-forget, nothing is read back.</summary>
public interface IAppAnalyticsService
{
    /// <summary>
    /// Checks, and where it can fixes, what the service needs; answers its status, "available"
    /// when it is ready. May complete on any thread.
    /// </summary>
    Task<string> CheckAndFixDependenciesAsync();

    /// <summary>Reports an event by name, without parameters.</summary>
    void LogEvent(string name);
}
