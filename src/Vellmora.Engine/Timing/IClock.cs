namespace Vellmora.Engine.Timing;

/// <summary>The device clock. Injected so that tests can set the date and the time zone.</summary>
public interface IClock
{
    /// <summary>Now, as an absolute instant.</summary>
    DateTimeOffset UtcNow { get; }

    /// <summary>The device's local time zone.</summary>
    TimeZoneInfo LocalZone { get; }
}

/// <summary>Helpers over <see cref="IClock"/>.</summary>
public static class ClockExtensions
{
    /// <summary>Now in the device's local time zone.</summary>
    public static DateTimeOffset LocalNow(this IClock clock) => TimeZoneInfo.ConvertTime(clock.UtcNow, clock.LocalZone);
}
