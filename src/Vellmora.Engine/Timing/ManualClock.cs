namespace Vellmora.Engine.Timing;

/// <summary>A clock that stands still until told to move; for tests and the headless host.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTimeOffset start, TimeZoneInfo? zone = null)
    {
        UtcNow = start.ToUniversalTime();
        LocalZone = zone ?? TimeZoneInfo.Utc;
    }

    public DateTimeOffset UtcNow { get; set; }

    public TimeZoneInfo LocalZone { get; set; }

    public void Advance(TimeSpan by) => UtcNow += by;
}
