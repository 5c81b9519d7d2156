/*
 * Passes on the system's time and zone; EngineClock starts with one.
 */
namespace Vellmora.Engine.Timing;

/// <summary>The real device clock.</summary>
public sealed class SystemClock : IClock
{
    public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;

    public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
}
