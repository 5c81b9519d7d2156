/*
 * Drives the one-second schedules of TimerManager through a FrameworkScope, whose host supplies
 * frames and whose clock is moved separately. Game time from the host decides when a tick happens;
 * the tick then reads the clock into CurTimestampS and runs the schedules that are in the run
 * state. Stopping a schedule merely marks it as die, and the next tick removes it, so what happens
 * between two ticks matters. The last tests cover Pause and Resume, where the time of the last
 * tick is compared with the clock.
 */
using Common;
using GameSchedule;

namespace Vellmora.Game.Tests.Framework;

/// <summary>The one-second schedules of the timer service and its pause bookkeeping.</summary>
[Collection("GameState")]
public class TimerManagerScheduleTests
{
    [Fact]
    public void Starting_publishes_the_service_and_reads_the_clock()
    {
        using var scope = new FrameworkScope();
        // Before StartTimers the service is absent, and reading Schedule.ins throws instead of
        // returning null.
        Assert.False(Schedule.IsStarted);
        Assert.Throws<InvalidOperationException>(() => Schedule.ins);

        var timers = scope.StartTimers();

        Assert.Same(timers, Schedule.ins);
        Assert.Equal(scope.Clock.UtcNow.ToUnixTimeSeconds(), timers.CurTimestampS);
    }

    [Fact]
    public void A_schedule_runs_once_per_second_of_game_time_and_the_tick_updates_now()
    {
        using var scope = new FrameworkScope();
        var timers = scope.StartTimers();
        var start = timers.CurTimestampS;
        var calls = 0;
        timers.AddSecondsSchedule("GameHomePage", () => calls++);

        // Moving the clock alone changes nothing: 30 frames make one second of game time, so after
        // 29 the old timestamp still stands. The 30th frame ticks once and picks up all five
        // seconds.
        scope.Clock.Advance(TimeSpan.FromSeconds(5));
        scope.Host.StepFrames(29);
        Assert.Equal(0, calls);
        Assert.Equal(start, timers.CurTimestampS);

        scope.Host.StepFrames(1);
        Assert.Equal(1, calls);
        Assert.Equal(start + 5, timers.CurTimestampS);

        // 60 frames are two more ticks, taking the count from 1 to 3.
        scope.Host.StepFrames(60);
        Assert.Equal(3, calls);

        // Game time stands still in the background, and so does the tick.
        scope.Host.Pause();
        scope.Host.StepFrames(90);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void A_schedule_stopped_and_added_again_before_the_tick_keeps_its_old_callback()
    {
        using var scope = new FrameworkScope();
        var timers = scope.StartTimers();
        var calls = new List<string>();
        timers.AddSecondsSchedule("A", () => calls.Add("f"));

        // The stopped entry stays under its id until a tick removes it. Adding "A" again therefore
        // sets the same entry back to run and ignores "g"; the add of "h" meets a running entry
        // and changes nothing.
        timers.StopSechondsSchedule("A");
        timers.AddSecondsSchedule("A", () => calls.Add("g"));
        timers.AddSecondsSchedule("A", () => calls.Add("h"));
        scope.Host.StepSeconds(2);

        Assert.Equal(["f", "f"], calls);
    }

    [Fact]
    public void A_stopped_schedule_is_gone_after_the_next_tick_and_its_id_is_free_again()
    {
        using var scope = new FrameworkScope();
        var timers = scope.StartTimers();
        var calls = new List<string>();
        timers.AddSecondsSchedule("A", () => calls.Add("f"));

        timers.StopSechondsSchedule("A");
        Assert.Equal(TimeNodeStatus.die, timers.GetSecondsScheduleState("A"));
        // This tick drops the entry without calling it, so the later add creates a fresh one with
        // its own callback.
        scope.Host.StepSeconds(1);
        Assert.Null(timers.GetSecondsScheduleState("A"));

        timers.AddSecondsSchedule("A", () => calls.Add("g"));
        scope.Host.StepSeconds(1);
        Assert.Equal(["g"], calls);
    }

    /// <summary>
    /// A stopped schedule can be revived by add but not by resume, and add does not wake one that
    /// is hung up.
    /// </summary>
    [Theory]
    [InlineData(TimeNodeStatus.run, "hangup", TimeNodeStatus.hangup)]
    [InlineData(TimeNodeStatus.hangup, "resume", TimeNodeStatus.run)]
    [InlineData(TimeNodeStatus.die, "hangup", TimeNodeStatus.die)]
    [InlineData(TimeNodeStatus.die, "resume", TimeNodeStatus.die)]
    [InlineData(TimeNodeStatus.hangup, "stop", TimeNodeStatus.die)]
    [InlineData(TimeNodeStatus.hangup, "add", TimeNodeStatus.hangup)]
    [InlineData(TimeNodeStatus.die, "add", TimeNodeStatus.run)]
    public void Schedule_states_move_only_along_their_allowed_paths(TimeNodeStatus from, string operation, TimeNodeStatus to)
    {
        using var scope = new FrameworkScope();
        var timers = scope.StartTimers();
        timers.AddSecondsSchedule("A", () => { });
        // Brings the new schedule into the starting state. For run, resume is used because it
        // leaves a running schedule as it is.
        Apply(timers, from switch
        {
            TimeNodeStatus.hangup => "hangup",
            TimeNodeStatus.die => "stop",
            _ => "resume",
        });

        Apply(timers, operation);

        Assert.Equal(to, timers.GetSecondsScheduleState("A"));
    }

    [Fact]
    public void A_hung_up_schedule_is_skipped_until_it_resumes_and_unknown_ids_are_ignored()
    {
        using var scope = new FrameworkScope();
        var timers = scope.StartTimers();
        var calls = 0;
        timers.AddSecondsSchedule("GameShopPage", () => calls++);

        timers.HangUpSecondsSchedule("GameShopPage");
        scope.Host.StepSeconds(2);
        Assert.Equal(0, calls);

        timers.ResumeSechondsSchedule("GameShopPage");
        // Ticks missed while hung up are not made up: one tick after resuming gives one call, not
        // three.
        scope.Host.StepSeconds(1);
        Assert.Equal(1, calls);

        // Ids are case-sensitive, so the lower-case id is unknown. These operations must neither
        // throw, nor create an entry, nor touch "GameShopPage".
        foreach (var operation in new[] { "hangup", "resume", "stop" })
        {
            Apply(timers, operation, "gameshoppage");
        }

        Assert.Null(timers.GetSecondsScheduleState("gameshoppage"));
        Assert.Equal(TimeNodeStatus.run, timers.GetSecondsScheduleState("GameShopPage"));
    }

    [Fact]
    public void A_schedule_added_by_a_callback_waits_for_the_next_tick()
    {
        using var scope = new FrameworkScope();
        var timers = scope.StartTimers();
        var calls = new List<string>();
        timers.AddSecondsSchedule("A", () =>
        {
            calls.Add("A");
            // On the second tick this add finds "B" already present and does nothing, so "B" runs
            // once in that tick.
            timers.AddSecondsSchedule("B", () => calls.Add("B"));
        });

        scope.Host.StepSeconds(1);
        Assert.Equal(["A"], calls);

        scope.Host.StepSeconds(1);
        Assert.Equal(["A", "A", "B"], calls);
    }

    [Fact]
    public void A_failing_schedule_is_logged_and_the_tick_goes_on_every_second()
    {
        using var scope = new FrameworkScope();
        var timers = scope.StartTimers();
        var calls = 0;
        // Added before the counting schedule, so its exception would keep the other from running
        // if it escaped. It is not removed after failing, hence three log lines for three ticks.
        timers.AddSecondsSchedule("Broken", () => throw new InvalidOperationException("boom"));
        timers.AddSecondsSchedule("GameTaskView", () => calls++);

        scope.Host.StepSeconds(3);

        Assert.Equal(3, calls);
        Assert.Equal(3, scope.LogLines.Count(l => l.StartsWith("Quendrel->tag:error!! ", StringComparison.Ordinal) && l.Contains("boom")));
    }

    [Fact]
    public void Resuming_after_a_pause_as_long_as_the_clock_says_needs_no_sync()
    {
        using var scope = new FrameworkScope();
        var timers = scope.StartTimers();
        var syncs = 0;
        EventSystem.Instance.On(EventType.GameTimeSyncMsg, "Test", () => syncs++);
        var before = timers.CurTimestampS;

        // The clock moves exactly as far as the pause lasts, so the last tick's time plus 30
        // seconds matches it and no event is sent. CurTimestampS keeps its old value, as no tick
        // has run since.
        scope.Host.Pause();
        scope.Clock.Advance(TimeSpan.FromSeconds(30));
        scope.Host.Resume();

        Assert.Equal(["Quendrel->tag:trace!! 暂停时间进度正常，不需要新计算"], scope.LogLines);
        Assert.Equal(0, syncs);
        Assert.Equal(before, timers.CurTimestampS);
        Assert.Equal(before, timers.pauseTimeStampS);
    }

    // The last tick lagged the clock by a second when the game went to the background.
    [Fact]
    public void Resuming_with_a_clock_that_disagrees_with_the_last_tick_syncs_now_and_announces_it()
    {
        using var scope = new FrameworkScope();
        var timers = scope.StartTimers();
        var syncs = 0;
        EventSystem.Instance.On(EventType.GameTimeSyncMsg, "Test", () => syncs++);
        var start = timers.CurTimestampS;

        // With no frame stepped, CurTimestampS stays at start while the clock reads start + 1 at
        // the pause.
        scope.Clock.Advance(TimeSpan.FromSeconds(1));
        scope.Host.Pause();
        scope.Clock.Advance(TimeSpan.FromSeconds(10));
        scope.Host.Resume();

        Assert.Equal(start + 11, timers.CurTimestampS);
        // The logged 10 is the length of the pause, whereas the timestamp moves by 11 because it
        // also recovers the second it lagged before.
        Assert.Equal([$"Quendrel->tag:trace!! 产生了时间差:10 更新后时间:{start + 11}"], scope.LogLines);
        Assert.Equal(1, syncs);
    }

    /// <summary>
    /// Maps the operation words of the test data to calls. Words other than the three named ones
    /// add a schedule with an empty callback, which is how "add" is handled.
    /// </summary>
    private static void Apply(TimerManager timers, string operation, string id = "A")
    {
        switch (operation)
        {
            case "hangup":
                timers.HangUpSecondsSchedule(id);
                break;
            case "resume":
                timers.ResumeSechondsSchedule(id);
                break;
            case "stop":
                timers.StopSechondsSchedule(id);
                break;
            default:
                timers.AddSecondsSchedule(id, () => { });
                break;
        }
    }
}
