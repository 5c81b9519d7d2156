/*
 * Pins the exact results of small game helpers: clock texts, local-time arithmetic, name
 * filtering, the wait window and the full state reset. Much of this works on static state
 * (UserData, UiHooks, the event bus, the clock), so tests that touch it open a DataScope first and
 * hand it a fixed time and zone where the result depends on them. Hooks are replaced by lambdas
 * that record their arguments for comparison.
 */
using Common;
using GameData;

namespace Vellmora.Game.Tests.Data;

[Collection("GameState")]
public class HelpersTests
{
    /// <summary>
    /// The first text lets hours grow past two digits, the second drops whole hours: 3725 s is 1 h
    /// 2 min 5 s, giving 01:02:05 and 02:05. Negative input reads as zero.
    /// </summary>
    [Theory]
    [InlineData(59, "00:00:59", "00:59")]
    [InlineData(60, "00:01:00", "01:00")]
    [InlineData(600, "00:10:00", "10:00")]
    [InlineData(3600, "01:00:00", "00:00")]
    [InlineData(3725, "01:02:05", "02:05")]
    [InlineData(360000, "100:00:00", "00:00")]
    [InlineData(0, "00:00:00", "00:00")]
    [InlineData(-5, "00:00:00", "00:00")]
    public void Countdowns_read_as_clock_texts(int seconds, string full, string minutes)
    {
        Assert.Equal(full, TimeData.TimeConversion(seconds));
        Assert.Equal(minutes, TimeData.TimeConversion2(seconds));
    }

    /// <summary>
    /// Weekdays run from 0 for Sunday to 6 for Saturday, so the Friday in the last row gives 5.
    /// </summary>
    [Theory]
    [InlineData("2024-03-02T20:00:00Z", 8, 0)]   // local Sunday 04:00 while the UTC date is a Saturday
    [InlineData("2024-03-03T02:00:00Z", -5, 6)]  // local Saturday 21:00 while the UTC date is a Sunday
    [InlineData("2024-03-01T12:00:00Z", 0, 5)]
    public void The_weekday_is_the_local_one(string now, int offsetHours, int weekday)
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone($"T{offsetHours}", TimeSpan.FromHours(offsetHours), "T", "T");
        using var scope = new DataScope(DateTimeOffset.Parse(now), zone);

        Assert.Equal(weekday, TimeData.GetDay());
    }

    /// <summary>
    /// At 23:59:59.400 there are 0.6 s left, which round to 1; at .600 the remaining 0.4 s round to
    /// 0. Midnight itself belongs to the new day and gives 86400, not 0.
    /// </summary>
    [Theory]
    [InlineData("2024-03-01T12:00:00+08:00", 43200)]
    [InlineData("2024-03-01T23:59:59.400+08:00", 1)]
    [InlineData("2024-03-01T23:59:59.600+08:00", 0)]
    [InlineData("2024-03-01T00:00:00+08:00", 86400)]
    public void Seconds_to_local_midnight_are_rounded(string now, int seconds)
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("T8", TimeSpan.FromHours(8), "T", "T");
        using var scope = new DataScope(DateTimeOffset.Parse(now), zone);

        Assert.Equal(seconds, TimeData.GetToDay());
    }

    /// <summary>
    /// Blanks at the two ends go without a notice; any other removed character raises one, as the
    /// inner blank and the exclamation mark do in the first row.
    /// </summary>
    [Theory]
    [InlineData(" ab c!9 ", "abc9", true)]
    [InlineData("abc", "abc", false)]
    [InlineData("  Abc123  ", "Abc123", false)]
    [InlineData("ab\ncd", "abcd", true)]
    [InlineData("名字x1", "x1", true)]
    [InlineData("", "", false)]
    public void Names_keep_only_letters_and_digits(string input, string kept, bool notice)
    {
        using var scope = new DataScope();
        var shown = new List<(string, bool)>();
        UiHooks.PopUp = (text, i18n) => shown.Add((text, i18n));

        Assert.Equal(kept, StringData.Change(input));
        Assert.Equal(notice ? [("412", true)] : new List<(string, bool)>(), shown);
    }

    /// <summary>
    /// The trailing line break must be refused, although $ in a .NET pattern also matches just
    /// before a final newline.
    /// </summary>
    [Theory]
    [InlineData("abc123", true)]
    [InlineData("", true)]
    [InlineData("ab c", false)]
    [InlineData("abc\n", false)]
    [InlineData("ábc", false)]
    public void Whole_names_are_checked_against_the_pattern(string text, bool ok)
    {
        using var scope = new DataScope();
        Assert.Equal(ok, StringData.FnIsDigitOrLetter(text));
    }

    [Fact]
    public void A_notice_before_the_pop_up_label_exists_is_logged()
    {
        using var scope = new DataScope();

        Assert.Equal("ab", StringData.Change("a b"));
        Assert.Contains("Quendrel->tag:warn!! pop-up label not ready, notice not shown: 412", scope.LogLines);
    }

    [Fact]
    public void The_wait_window_opens_with_its_kind_and_closes_through_the_event_bus()
    {
        using var scope = new DataScope();
        var opened = new List<(string, string)>();
        UiHooks.OpenWindow = (name, script) => opened.Add((name, script));
        var closes = new List<int>();
        EventSystem.Instance.On<int>(EventType.GameLoad, "GameLoad", closes.Add);

        GameLoadView.Open(1);
        GameLoadView.Close();

        Assert.Equal(1, UserData.WindowType);
        Assert.Equal([("load", "GameLoad")], opened);
        Assert.Equal([886], closes);
    }

    [Fact]
    public void The_game_reset_gives_a_fresh_process_state()
    {
        using var scope = new DataScope();
        // These settings are moved off their starting values first, so a reset that skipped one of
        // them would fail below.
        UserData.data.coin = 900;
        UserData.isRelease = false;
        UserData.selectedPage = 0;
        UserData.restrict = "^.*$";
        UiHooks.PopUp = (_, _) => { };

        GameReset.ResetAll();

        Assert.Equal(0, UserData.data.coin);
        Assert.True(UserData.isRelease && UserData.knetwork && UserData.task2Open && UserData.mNewPlayer);
        Assert.Equal((2, 600, 50, 40, 30), (UserData.selectedPage, UserData.countdownTime, UserData.CrownUP, UserData.TaskUP, UserData.Config.rank_user_level));
        Assert.Equal("^[a-zA-Z0-9]*$", UserData.restrict);
        Assert.Null(UiHooks.PopUp);
    }
}
