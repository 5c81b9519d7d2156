/*
 * Exercises the delayed, counted and endless timers of TimerManager by stepping the host of a
 * FrameworkScope by hand. A step moves time on and makes one pass over the active timers, the last
 * added first; a timer that is due runs once and is then rescheduled, or completed and returned to
 * the pool. Because pooled objects are handed out again, several tests let callbacks cancel and
 * add timers in the middle of a pass. Step sizes such as 0.125 and 0.25 are exact in binary, so
 * due times are met without rounding.
 */
using Common;
using GameSchedule;
using Vellmora.Engine.Logging;
using Timer = GameSchedule.Timer;

namespace Vellmora.Game.Tests.Framework;

[Collection("GameState")]
public class TimerManagerTests
{
    [Fact]
    public void A_one_shot_runs_once_after_its_delay_and_goes_to_the_pool()
    {
        using var scope = new FrameworkScope();
        var timers = scope.StartTimers();
        var runs = 0;

        var timer = timers.AddTimer(0.5f, () => runs++);
        scope.Host.Step(0.25);
        Assert.Equal(0, runs);
        scope.Host.Step(0.25);
        Assert.Equal(1, runs);
        // A further second shows that the finished timer does not run again.
        scope.Host.Step(1);

        Assert.Equal(1, runs);
        Assert.False(timer.IsActive);
        Assert.Equal(0, timers.ActiveTimerCount);
        Assert.Equal(1, timers.PooledTimerCount);
    }

    [Fact]
    public void A_counted_timer_runs_its_count_an_interval_apart_then_completes_once()
    {
        using var scope = new FrameworkScope();
        var timers = scope.StartTimers();
        var calls = new List<string>();

        // The arguments are interval, count, first delay, real-time flag and the run, complete and
        // finish callbacks. The runs fall at 0.5, 0.75 and 1.
        timers.AddTimer(0.25f, 3, 0.5f, false, () => calls.Add(FormattableString.Invariant($"run {scope.Host.Time}")), () => calls.Add("complete"), () => calls.Add("finish"));
        // Seven steps reach 0.875, just short of the third run, so completion must not have been
        // reported yet.
        for (var i = 0; i < 7; i++)
        {
            scope.Host.Step(0.125);
        }

        Assert.Equal(["run 0.5", "run 0.75"], calls);
        scope.Host.Step(0.125);
        scope.Host.StepSeconds(2);

        // The finish callback is only kept with the timer; nothing calls it.
        Assert.Equal(["run 0.5", "run 0.75", "run 1", "complete"], calls);
        Assert.Equal(0, timers.ActiveTimerCount);
    }

    [Fact]
    public void The_short_counted_form_waits_one_interval_before_the_first_run()
    {
        using var scope = new FrameworkScope();
        var timers = scope.StartTimers();
        var runs = new List<double>();

        timers.AddTimer(0.25f, 3, () => runs.Add(scope.Host.Time));
        // Ten steps reach 1.25, far enough to expose a fourth run at 1.
        for (var i = 0; i < 10; i++)
        {
            scope.Host.Step(0.125);
        }

        Assert.Equal([0.25, 0.5, 0.75], runs);
    }

    // The play screen's clock: a tenth-second timer at 30 frames per second runs every third frame.
    [Fact]
    public void An_endless_timer_runs_at_the_next_frame_then_each_interval_until_cancelled()
    {
        using var scope = new FrameworkScope();
        var timers = scope.StartTimers();
        var runs = 0;

        // A count of -1 sets no limit, and a delay of 0 makes the timer due at the next frame.
        // Runs then fall on frames 1, 4, 7 and so on to 28, which makes 10 within 30 frames.
        var clock = timers.AddTimer(0.1f, -1, 0, false, () => runs++);
        scope.Host.StepFrames(1);
        Assert.Equal(1, runs);
        scope.Host.StepFrames(29);
        Assert.Equal(10, runs);

        timers.CancelTimer(clock);
        scope.Host.StepFrames(30);
        Assert.Equal(10, runs);
    }

    [Fact]
    public void A_late_frame_runs_a_timer_once_and_the_next_run_counts_from_that_frame()
    {
        using var scope = new FrameworkScope();
        var timers = scope.StartTimers();
        var runs = new List<double>();

        timers.AddTimer(0.25f, -1, () => runs.Add(scope.Host.Time));
        // Four intervals pass in this single step, yet there is one run. The next is due at 1 +
        // 0.25, not at once to catch up.
        scope.Host.Step(1);
        scope.Host.Step(0.125);
        scope.Host.Step(0.125);

        Assert.Equal([1, 1.25], runs);
    }

    [Fact]
    public void Game_time_timers_stand_still_while_paused_and_real_time_ones_do_not()
    {
        using var scope = new FrameworkScope();
        var timers = scope.StartTimers();
        var calls = new List<string>();
        timers.AddTimer(0.5f, 1, 0.5f, false, () => calls.Add("game"));
        // Differs from the timer above in the real-time flag alone, so the flag decides which one
        // runs during the pause.
        timers.AddTimer(0.5f, 1, 0.5f, true, () => calls.Add("real"));

        scope.Host.Pause();
        scope.Host.Step(1);
        Assert.Equal(["real"], calls);

        scope.Host.Resume();
        scope.Host.Step(0.5);
        Assert.Equal(["real", "game"], calls);
    }

    [Fact]
    public void The_pool_keeps_ten_timers_and_hands_out_the_oldest_first()
    {
        using var scope = new FrameworkScope();
        var timers = scope.StartTimers();
        // ToList makes all eleven timers exist together. A lazy sequence would add and cancel them
        // in turn, and the pool would never hold more than one.
        var made = Enumerable.Range(0, 11).Select(_ => timers.AddTimer(5f, () => { })).ToList();

        foreach (var timer in made)
        {
            timers.CancelTimer(timer);
        }

        // The eleventh cancelled timer finds the pool full and is not kept; the oldest stays, as
        // the reuse of made[0] shows.
        Assert.Equal(10, timers.PooledTimerCount);
        Assert.Equal(0, timers.ActiveTimerCount);
        var reused = timers.AddTimer(1f, () => { });
        Assert.Same(made[0], reused);
        Assert.True(reused.IsActive);
        Assert.Equal(9, timers.PooledTimerCount);
    }

    [Fact]
    public void Cancelling_twice_pools_the_timer_once()
    {
        using var scope = new FrameworkScope();
        var timers = scope.StartTimers();
        var timer = timers.AddTimer(1f, () => { });

        timers.CancelTimer(timer);
        // Were the timer pooled a second time, the two adds below would receive the same object
        // and overwrite each other.
        timers.CancelTimer(timer);
        var first = timers.AddTimer(1f, () => { });
        var second = timers.AddTimer(1f, () => { });

        Assert.NotSame(first, second);
        Assert.Equal(0, timers.PooledTimerCount);
    }

    [Fact]
    public void A_pass_visits_the_last_added_first_and_skips_timers_cancelled_in_it()
    {
        using var scope = new FrameworkScope();
        var timers = scope.StartTimers();
        var calls = new List<string>();
        Timer? first = null;
        first = timers.AddTimer(0.25f, -1, 0, false, () => calls.Add("first"));
        timers.AddTimer(0.25f, -1, 0, false, () => calls.Add("second"));
        timers.AddTimer(0.25f, -1, 0, false, () =>
        {
            calls.Add("third");
            timers.CancelTimer(first);
        });

        // All three timers are due in this one pass. "third" is visited first and cancels "first"
        // before its turn comes, while "second" is unaffected.
        scope.Host.Step(0.125);

        Assert.Equal(["third", "second"], calls);
    }

    // The newcomer gets the cancelled timer back from the pool, still waiting further down this pass.
    [Fact]
    public void A_timer_added_during_a_pass_first_runs_in_a_later_frame_even_when_it_reuses_a_pooled_one()
    {
        using var scope = new FrameworkScope();
        var timers = scope.StartTimers();
        var calls = new List<string>();
        var old = timers.AddTimer(0.25f, -1, 0, false, () => calls.Add("old"));
        Timer? added = null;
        timers.AddTimer(0.25f, 1, 0, false, () =>
        {
            calls.Add("swap");
            timers.CancelTimer(old);
            // The zero delay makes the reused object due at once, so being due is not enough to
            // run it: the pass must also recognise that it was added meanwhile.
            added = timers.AddTimer(0.25f, 2, 0, false, () => calls.Add("new"), () => calls.Add("new done"), null);
        });

        scope.Host.Step(0.125);
        Assert.Equal(["swap"], calls);
        Assert.Same(old, added);

        // Four steps reach 0.625, which covers the runs at 0.25 and 0.5 and the completion.
        for (var i = 0; i < 4; i++)
        {
            scope.Host.Step(0.125);
        }

        Assert.Equal(["swap", "new", "new", "new done"], calls);
        Assert.Equal(0, timers.ActiveTimerCount);
    }

    [Fact]
    public void A_timer_that_cancels_itself_is_finished_at_once_and_its_recycled_self_is_left_alone()
    {
        using var scope = new FrameworkScope();
        var timers = scope.StartTimers();
        var calls = new List<string>();
        Timer? self = null;
        self = timers.AddTimer(0.25f, 3, 0, false, () =>
        {
            calls.Add("old");
            // The timer returns to the pool while its own callback is still running, and the add
            // below takes it out again. After the callback returns, the manager must not count
            // this run against the new timer, or "new" would run too few times.
            timers.CancelTimer(self);
            timers.AddTimer(0.25f, 2, 0, false, () => calls.Add("new"), () => calls.Add("new done"), null);
        }, () => calls.Add("old done"), null);

        scope.Host.Step(0.125);
        Assert.Equal(["old"], calls);
        Assert.Equal(1, timers.ActiveTimerCount);

        for (var i = 0; i < 4; i++)
        {
            scope.Host.Step(0.125);
        }

        // "old done" is absent because a cancelled timer does not complete.
        Assert.Equal(["old", "new", "new", "new done"], calls);
        Assert.Equal(0, timers.ActiveTimerCount);
        // One pooled object at the end shows that the old and the new timer shared it.
        Assert.Equal(1, timers.PooledTimerCount);
    }

    [Fact]
    public void A_count_of_zero_runs_once_and_completes_instead_of_running_for_ever()
    {
        using var scope = new FrameworkScope();
        var timers = scope.StartTimers();
        var calls = new List<string>();

        // Zero is not a second way to say endless; that is -1.
        timers.AddTimer(0.25f, 0, 0, false, () => calls.Add("run"), () => calls.Add("complete"), null);
        scope.Host.StepSeconds(2);

        Assert.Equal(["run", "complete"], calls);
        Assert.Equal(0, timers.ActiveTimerCount);
    }

    [Fact]
    public void A_failing_timer_is_logged_counts_as_run_and_does_not_stop_the_others()
    {
        using var scope = new FrameworkScope();
        var timers = scope.StartTimers();
        var runs = 0;
        timers.AddTimer(0.25f, () => runs++);
        // Added last and so visited first, which puts the failure ahead of the counting timer in
        // the same pass.
        timers.AddTimer(0.25f, () => throw new InvalidOperationException("boom"));

        scope.Host.Step(0.25);
        // If the failed run did not count, the timer would still be active and log a second line
        // here, breaking Assert.Single.
        scope.Host.Step(0.25);

        Assert.Equal(1, runs);
        Assert.Equal(0, timers.ActiveTimerCount);
        var failure = Assert.Single(scope.Logs.Lines);
        Assert.Equal(LogSeverity.Error, failure.Severity);
        Assert.StartsWith("Quendrel->tag:error!! ", failure.Line);
        Assert.Contains("boom", failure.Line);
    }
}
