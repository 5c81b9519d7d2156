using System.Globalization;
using System.Text;
using Vellmora.Engine.Timing;

namespace GameUtils;

/// <summary>
/// Unix time stamps, day boundaries and countdown texts, all read from the device clock
/// (<see cref="EngineClock.Current"/>), so that tests can set the date and the time zone.
/// </summary>
public static class TimeUtils
{
    /// <summary>Ticks of 100 ns from 0001-01-01 to 1970-01-01.</summary>
    private const long EpochTicks = 621355968000000000;

    /// <summary>Now, in seconds since 1970-01-01 UTC.</summary>
    public static long GetTimeStampS() => ToSeconds(EngineClock.Current.UtcNow);

    /// <summary>Now, in milliseconds since 1970-01-01 UTC.</summary>
    public static long GetTimeStampMS() => ToMilliseconds(EngineClock.Current.UtcNow);

    /// <summary>Now in seconds, read from the device clock; the pause bookkeeping compares it with the last tick.</summary>
    public static long GetLocalTimeStampS() => GetTimeStampS();

    /// <summary>Milliseconds (since 1970 UTC) of today's local midnight.</summary>
    public static long GetStartTimeForToday()
    {
        var clock = EngineClock.Current;
        var zone = clock.LocalZone;
        return ToMilliseconds(StartOfLocalDay(LocalDate(clock.UtcNow, zone), zone));
    }

    /// <summary>Milliseconds (since 1970 UTC) of today's 23:59:59 local time: one second before the next local midnight.</summary>
    public static long GetEndTimeForToday()
    {
        var clock = EngineClock.Current;
        return EndOfToday(clock.UtcNow, clock.LocalZone);
    }

    /// <summary>Milliseconds left until <see cref="GetEndTimeForToday"/>; slightly negative in the last second of the day.</summary>
    public static long GetTheRestOfTheTimeForToday()
    {
        // One reading of the clock for both ends, so the two cannot straddle midnight.
        var clock = EngineClock.Current;
        var now = clock.UtcNow;
        return EndOfToday(now, clock.LocalZone) - ToMilliseconds(now);
    }

    /// <summary>The rest of today as "HH:MM:SS".</summary>
    public static string GetTheRestOfTheTimeForTodayWithString() =>
        ConvertSecondTimeToString(GetTheRestOfTheTimeForToday() / 1000);

    /// <summary>
    /// A duration in seconds as "HH:MM:SS"; hours may run past two digits ("100:00:00").
    /// A duration below zero (a countdown whose end has passed) reads "00:00:00".
    /// </summary>
    public static string ConvertSecondTimeToString(long secondTime)
    {
        // Countdowns can overshoot their end by a tick; "00:0-5" would be nonsense to the player.
        if (secondTime < 0)
        {
            secondTime = 0;
        }

        var text = new StringBuilder(8);
        AppendPart(text, secondTime / 3600);
        text.Append(':');
        AppendPart(text, secondTime % 3600 / 60);
        text.Append(':');
        AppendPart(text, secondTime % 60);
        return text.ToString();
    }

    /// <summary>Day of the week of the current UTC date: Sunday = 0 … Saturday = 6.</summary>
    public static byte GetDayOfWeek() => (byte)EngineClock.Current.UtcNow.UtcDateTime.DayOfWeek;

    private static void AppendPart(StringBuilder text, long value)
    {
        if (value <= 9)
        {
            text.Append('0');
        }

        text.Append(value.ToString(CultureInfo.InvariantCulture));
    }

    private static long EndOfToday(DateTimeOffset now, TimeZoneInfo zone)
    {
        var tomorrow = LocalDate(now, zone).AddDays(1);
        return ToMilliseconds(StartOfLocalDay(tomorrow, zone)) - 1000;
    }

    private static DateTime LocalDate(DateTimeOffset now, TimeZoneInfo zone) => TimeZoneInfo.ConvertTime(now, zone).Date;

    /// <summary>
    /// The first instant of a local calendar day. Where the clocks jump forward over midnight the
    /// day starts at the first local time that exists; where midnight happens twice, at the first one.
    /// </summary>
    private static DateTimeOffset StartOfLocalDay(DateTime date, TimeZoneInfo zone)
    {
        var midnight = DateTime.SpecifyKind(date.Date, DateTimeKind.Unspecified);
        TimeSpan offset;
        if (zone.IsAmbiguousTime(midnight))
        {
            offset = zone.GetAmbiguousTimeOffsets(midnight).Max();
        }
        else
        {
            // For a midnight that does not exist this is the offset before the jump, which lands
            // exactly on the first local time after it.
            offset = zone.GetUtcOffset(midnight);
        }

        return new DateTimeOffset(midnight.Ticks - offset.Ticks, TimeSpan.Zero);
    }

    private static long ToSeconds(DateTimeOffset instant) => (instant.UtcTicks - EpochTicks) / TimeSpan.TicksPerSecond;

    private static long ToMilliseconds(DateTimeOffset instant) => (instant.UtcTicks - EpochTicks) / TimeSpan.TicksPerMillisecond;
}
