/*
 * Checks the TimeUtils clock readings, day boundaries and duration text against a clock and time
 * zone that each test fixes through FrameworkScope. The scope must be in place before TimeUtils is
 * called, and moving scope.Clock.UtcNow changes what the next call returns. Start and end of day
 * follow the local zone, while the day of the week follows the UTC date.
 */
using GameUtils;

namespace Vellmora.Game.Tests.Framework;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so the classes in "GameState" cannot
/// disturb each other's clock and zone.
/// </summary>
[Collection("GameState")]
public class TimeUtilsTests
{
    /// <summary>
    /// Hours are not wrapped into days, so 360000 gives "100:00:00", and negative durations are
    /// shown as zero. 3725 is 1 * 3600 + 2 * 60 + 5.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(9, "00:00:09")]
    [InlineData(59, "00:00:59")]
    [InlineData(600, "00:10:00")]
    [InlineData(3725, "01:02:05")]
    [InlineData(36000, "10:00:00")]
    [InlineData(86399, "23:59:59")]
    [InlineData(360000, "100:00:00")]
    [InlineData(-1, "00:00:00")]
    [InlineData(-3725, "00:00:00")]
    public void Durations_read_as_hours_minutes_seconds(long seconds, string expected)
    {
        Assert.Equal(expected, TimeUtils.ConvertSecondTimeToString(seconds));
    }

    [Fact]
    public void Stamps_count_from_1970_and_truncate()
    {
        // The 789 milliseconds tell truncation from rounding: a rounded second stamp would end in
        // 497.
        using var scope = new FrameworkScope(new DateTimeOffset(2024, 3, 1, 12, 34, 56, 789, TimeSpan.Zero));

        Assert.Equal(1709296496L, TimeUtils.GetTimeStampS());
        Assert.Equal(1709296496789L, TimeUtils.GetTimeStampMS());
        Assert.Equal(TimeUtils.GetTimeStampS(), TimeUtils.GetLocalTimeStampS());

        scope.Clock.UtcNow = DateTimeOffset.FromUnixTimeSeconds(0);
        Assert.Equal(0L, TimeUtils.GetTimeStampS());
    }

    // The local date decides the day; in both zones "now" lies on another calendar day than in UTC.
    [Theory]
    [InlineData("2024-03-01T20:00:00Z", 8, "2024-03-01T16:00:00Z", "2024-03-02T15:59:59Z", "19:59:59")]
    [InlineData("2024-03-02T03:00:00Z", -5, "2024-03-01T05:00:00Z", "2024-03-02T04:59:59Z", "01:59:59")]
    [InlineData("2024-03-01T10:30:00Z", 0, "2024-03-01T00:00:00Z", "2024-03-01T23:59:59Z", "13:29:59")]
    public void Day_boundaries_follow_the_local_zone(string now, int offsetHours, string start, string end, string rest)
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone($"Test{offsetHours}", TimeSpan.FromHours(offsetHours), "Test", "Test");
        // In the first row 20:00 UTC is 04:00 on 2 March locally, so the day runs from 16:00 UTC
        // on 1 March and 19:59:59 remain.
        using var scope = new FrameworkScope(DateTimeOffset.Parse(now), zone);

        Assert.Equal(DateTimeOffset.Parse(start).ToUnixTimeMilliseconds(), TimeUtils.GetStartTimeForToday());
        Assert.Equal(DateTimeOffset.Parse(end).ToUnixTimeMilliseconds(), TimeUtils.GetEndTimeForToday());
        Assert.Equal(TimeUtils.GetEndTimeForToday() - TimeUtils.GetTimeStampMS(), TimeUtils.GetTheRestOfTheTimeForToday());
        Assert.Equal(rest, TimeUtils.GetTheRestOfTheTimeForTodayWithString());
    }

    [Fact]
    public void Last_second_of_the_day_leaves_a_little_below_zero()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test8", TimeSpan.FromHours(8), "Test", "Test");
        using var scope = new FrameworkScope(new DateTimeOffset(2024, 3, 1, 23, 59, 59, 500, TimeSpan.FromHours(8)), zone);

        // The day ends at 23:59:59.000, so half a second later the remainder is -500 ms; the text
        // form clamps it to zero.
        Assert.Equal(-500L, TimeUtils.GetTheRestOfTheTimeForToday());
        Assert.Equal("00:00:00", TimeUtils.GetTheRestOfTheTimeForTodayWithString());
    }

    [Fact]
    public void Day_of_week_follows_the_utc_date_not_the_local_one()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test8", TimeSpan.FromHours(8), "Test", "Test");

        // Friday 20:00 UTC is already Saturday in the zone.
        using var scope = new FrameworkScope(new DateTimeOffset(2024, 3, 1, 20, 0, 0, TimeSpan.Zero), zone);
        Assert.Equal((byte)5, TimeUtils.GetDayOfWeek());

        // 3 March 2024 is a Sunday in UTC and in the zone alike, which pins Sunday as 0 rather
        // than 7.
        scope.Clock.UtcNow = new DateTimeOffset(2024, 3, 3, 1, 0, 0, TimeSpan.Zero);
        Assert.Equal((byte)0, TimeUtils.GetDayOfWeek());
    }

    [Fact]
    public void A_day_whose_midnight_is_skipped_starts_at_the_first_local_time_that_exists()
    {
        // Summer time begins on 1 November at 00:00 (clocks jump to 01:00), as it once did in Brazil.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            new DateTime(2000, 1, 1), new DateTime(2099, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 0, 0, 0), 11, 1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 0, 0, 0), 2, 15));
        // The base offset of -3 hours plus the rule's one hour gives UTC-2 from 1 November.
        var zone = TimeZoneInfo.CreateCustomTimeZone("TestSouth", TimeSpan.FromHours(-3), "Test", "Test", "Test Summer", [rule]);
        using var scope = new FrameworkScope(new DateTimeOffset(2024, 11, 1, 12, 0, 0, TimeSpan.Zero), zone);

        // 01:00 summer time (UTC-2) is 03:00 UTC; the day ends at 23:59:59 summer time.
        Assert.Equal(new DateTimeOffset(2024, 11, 1, 3, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(), TimeUtils.GetStartTimeForToday());
        // This local day lasts 23 hours, so an end computed as start plus 24 hours would land an
        // hour too late.
        Assert.Equal(new DateTimeOffset(2024, 11, 2, 1, 59, 59, TimeSpan.Zero).ToUnixTimeMilliseconds(), TimeUtils.GetEndTimeForToday());
    }
}
