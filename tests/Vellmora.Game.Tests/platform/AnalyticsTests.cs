/*
 * Checks the two analytics front ends, StatsTool and AnalyticsTool, from a call to the line
 * written or logged. Each is given a service through Configure and may then be started with Init.
 * Some tests use the real AnalyticsFile and read its JSON lines back, while others use fakes that
 * record events or throw. Together they hold the rule that analytics trouble ends in a log line
 * and does not reach the game.
 */
using System.Text.Json;
using SDK;

namespace Vellmora.Game.Tests.Platform;

/// <summary>
/// Both tools keep their configuration in static members, so these tests must not run alongside
/// others that use the same state.
/// </summary>
[Collection("GameState")]
public class AnalyticsTests
{
    [Fact]
    public void Both_services_append_their_events_as_json_lines_to_the_data_folder()
    {
        using var s = new PlatformScope();
        var file = new AnalyticsFile();
        AnalyticsTool.Configure(file);
        StatsTool.Configure(file, "0123456789abcdef01234567");

        AnalyticsTool.Init();
        StatsTool.Init();
        StatsTool.Event(AnalyticsEvents.GetFreeCoins);
        StatsTool.Event(AnalyticsEvents.ReachLevel, "12");
        AnalyticsTool.LogEvent(AnalyticsEvents.Level1);
        // Level 11 is no milestone and writes nothing, which is why the expected lines go straight
        // from Level1 to Level100.
        AnalyticsTool.LogLevelMilestone(11);
        AnalyticsTool.LogLevelMilestone(100);

        // GetProperty throws on a missing key, so an event without data must still write its data
        // field, as a JSON null.
        var lines = File.ReadAllLines(Path.Combine(s.DataDir, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(
            [
                ("stats", "start", "Google"),
                ("stats", "get_free_coins", null),
                ("stats", "Reach-level", "12"),
                ("analytics", "Level1", null),
                ("analytics", "Level100", null),
            ],
            lines.Select(l => (l.GetProperty("service").GetString(), l.GetProperty("name").GetString(), l.GetProperty("data").GetString())));
        // The exact match to the millisecond holds only with a fixed clock; the machine's own time
        // would fail it.
        Assert.All(lines, l => Assert.Equal("2024-03-01T12:00:00.000Z", l.GetProperty("time").GetString()));
        // The application key is handed to the service at start but must not end up in the file.
        Assert.DoesNotContain(File.ReadAllText(file.FilePath), "0123456789abcdef01234567");
        Assert.Same(file, AnalyticsTool.app);
    }

    /// <summary>
    /// Milestones match exact levels and not ranges: 50 has an event and 60 does not fall back to
    /// it. Level 1 gives null although a Level1 event exists, because that one is logged by name
    /// through LogEvent.
    /// </summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(9, null)]
    [InlineData(10, "Level10")]
    [InlineData(50, "Level50")]
    [InlineData(60, null)]
    [InlineData(100, "Level100")]
    [InlineData(150, null)]
    [InlineData(500, "Level500")]
    [InlineData(600, null)]
    [InlineData(1000, null)]
    public void Only_the_milestone_levels_have_a_level_event(int level, string? name) =>
        Assert.Equal(name, AnalyticsEvents.Milestone(level));

    [Fact]
    public void Without_an_application_key_the_statistics_stay_off_and_app_events_still_go_out()
    {
        using var s = new PlatformScope();
        var file = new AnalyticsFile();
        // A key of blanks counts as no key, so neither Init nor Event writes a statistics line.
        StatsTool.Configure(file, "  ");
        AnalyticsTool.Configure(file);

        StatsTool.Init();
        StatsTool.Event(AnalyticsEvents.LostLevel);
        // AnalyticsTool.Init was not called, and the event is still written.
        AnalyticsTool.LogEvent(AnalyticsEvents.Level1);

        var line = Assert.Single(File.ReadAllLines(file.FilePath));
        Assert.Contains("\"Level1\"", line);
    }

    [Fact]
    public void A_dependency_problem_is_logged_once_with_its_status_and_events_still_go_out()
    {
        using var s = new PlatformScope();
        var fake = new FakeAnalytics();
        AnalyticsTool.Configure(fake);

        AnalyticsTool.Init();
        // Init has returned while the dependency check is still pending, so start-up does not wait
        // for it.
        Assert.Empty(s.Lines);
        // Completes the check. The continuation has run by the time the log is read below, without
        // any wait in the test.
        fake.Check.SetResult("UnavailableUpdaterequired");
        AnalyticsTool.LogEvent("Level1");

        Assert.Equal(["Quendrel->tag:error!! Could not resolve all analytics dependencies: UnavailableUpdaterequired"], s.Lines);
        // The service is published in app only after a good check, yet LogEvent still reaches it,
        // as the next assertion shows.
        Assert.Null(AnalyticsTool.app);
        Assert.Equal(["Level1"], fake.Events);
    }

    [Fact]
    public void A_failing_service_never_reaches_the_caller()
    {
        using var s = new PlatformScope();
        // With Throw set, the check throws straight from the call instead of returning a failed
        // task, so Init has to catch that as well.
        var fake = new FakeAnalytics { Throw = true };
        StatsTool.Configure(new ThrowingStats(), "0123456789abcdef01234567");
        AnalyticsTool.Configure(fake);

        AnalyticsTool.Init();
        StatsTool.Init();
        StatsTool.Event(AnalyticsEvents.RouletteGet);
        AnalyticsTool.LogEvent("Level1");

        Assert.Contains(s.Lines, l => l.StartsWith("Quendrel->tag:error!! Could not resolve all analytics dependencies: ", StringComparison.Ordinal));
        Assert.Contains("Quendrel->tag:warn!! statistics call failed: down", s.Lines);
        Assert.Contains("Quendrel->tag:warn!! analytics call failed: down", s.Lines);
    }

    [Fact]
    public void An_unwritable_file_costs_one_warning_not_one_per_event()
    {
        using var s = new PlatformScope();
        // The parent folder does not exist, so each append fails. The first failure is logged and
        // the next two are silent, leaving one line for three events.
        var file = new AnalyticsFile(Path.Combine(s.DataDir, "no-such-folder", "analytics.jsonl"));
        AnalyticsTool.Configure(file);

        for (var i = 0; i < 3; i++)
        {
            AnalyticsTool.LogEvent("Level1");
        }

        Assert.Single(s.Lines);
        Assert.StartsWith("Quendrel->tag:warn!! analytics file ", s.Lines[0], StringComparison.Ordinal);
    }

    private sealed class FakeAnalytics : IAppAnalyticsService
    {
        /// <summary>
        /// Stays incomplete until a test sets the status, which lets the test look at the time
        /// before the answer.
        /// </summary>
        public TaskCompletionSource<string> Check { get; } = new();

        public List<string> Events { get; } = new();

        public bool Throw { get; init; }

        public Task<string> CheckAndFixDependenciesAsync() => Throw ? throw new InvalidOperationException("down") : Check.Task;

        public void LogEvent(string name)
        {
            if (Throw)
            {
                throw new InvalidOperationException("down");
            }

            Events.Add(name);
        }
    }

    private sealed class ThrowingStats : IStatisticsService
    {
        public void Start(string appKey, string channel) => throw new InvalidOperationException("down");

        public void Event(string eventId, string? data) => throw new InvalidOperationException("down");
    }
}
