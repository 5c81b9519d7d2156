namespace SDK;

/// <summary>The usage-statistics service behind <see cref="StatsTool"/>: fire-and-forget, nothing is read back.</summary>
public interface IStatisticsService
{
    /// <summary>Starts the service for the game's application key and channel.</summary>
    void Start(string appKey, string channel);

    /// <summary>Reports an event, with one text value or none.</summary>
    void Event(string eventId, string? data);
}
