using System.Globalization;
using GameUtils;
using Vellmora.Engine.Timing;

namespace GameData;

/// <summary>The local weekday and the countdown texts, read from the device clock.</summary>
public static class TimeData
{
    /// <summary>Weekday of the device's local date: Sunday = 0 … Saturday = 6.</summary>
    public static int GetDay() => (int)EngineClock.Current.LocalNow().DayOfWeek;

    /// <summary>Whole seconds from now to the next local midnight, rounded to the nearest second.</summary>
    public static int GetToDay()
    {
        // The end of today is one second before the next midnight.
        var nextMidnight = TimeUtils.GetEndTimeForToday() + 1000;
        var ms = nextMidnight - TimeUtils.GetTimeStampMS();
        return (int)Math.Round(ms / 1000.0, MidpointRounding.AwayFromZero);
    }

    /// <summary>"HH:MM:SS" of a countdown; hours may run past two digits; a countdown past its end reads 00:00:00.</summary>
    public static string TimeConversion(int second)
    {
        second = Math.Max(second, 0);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", second / 3600, second / 60 % 60, second % 60);
    }

    /// <summary>"MM:SS" of a countdown, whole hours dropped; a countdown past its end reads 00:00.</summary>
    public static string TimeConversion2(int second)
    {
        second = Math.Max(second, 0);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", second / 60 % 60, second % 60);
    }
}
