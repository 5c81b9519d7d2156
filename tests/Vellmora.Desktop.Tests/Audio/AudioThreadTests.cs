/*
 * Exercises AudioThread purely from the caller's side: delegates go in through Post or Invoke, and
 * the tests look at where, when and in what order they ran. Each test builds its own instance and
 * picks a tick interval to suit, a few milliseconds where ticks should come often and 30 seconds
 * where a tick must not be able to explain the result. Dispose has to drain the queue, so what the
 * delegates wrote can be checked after it.
 */
using System.Collections.Concurrent;
using Vellmora.Desktop.Audio;

namespace Vellmora.Desktop.Tests.Audio;

public sealed class AudioThreadTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    [Fact]
    public void Calls_run_one_at_a_time_in_order_on_one_thread_that_is_not_the_callers()
    {
        var threads = new ConcurrentBag<int>();
        var order = new List<int>();
        var inside = 0;
        var overlapped = false;
        // The block ends before the assertions because disposing has to finish all 200 calls;
        // until then the list belongs to the audio thread.
        using (var audio = new AudioThread("test-audio", TimeSpan.FromMilliseconds(5)))
        {
            // Posted from several threads at once, as the frame loop and a start-up task might.
            Parallel.For(0, 4, worker =>
            {
                for (var i = 0; i < 50; i++)
                {
                    // Packs worker and index into one number: worker 2's call 7 is 2007, and 2007
                    // / 1000 gives 2 back.
                    var n = worker * 1000 + i;
                    audio.Post(() =>
                    {
                        // A call that starts before another has reached its decrement would see 2
                        // here.
                        overlapped |= Interlocked.Increment(ref inside) > 1;
                        threads.Add(Environment.CurrentManagedThreadId);
                        order.Add(n);
                        Interlocked.Decrement(ref inside);
                    });
                }
            });
        }

        Assert.False(overlapped);
        Assert.Single(threads.Distinct());
        Assert.NotEqual(Environment.CurrentManagedThreadId, threads.First());
        Assert.Equal(200, order.Count);

        // Each poster's calls keep the order they were posted in.
        for (var worker = 0; worker < 4; worker++)
        {
            var mine = order.Where(n => n / 1000 == worker).ToList();
            Assert.Equal(mine.Order(), mine);
        }
    }

    [Fact]
    public void Handing_over_never_waits_for_a_busy_thread_and_a_call_posted_while_it_sleeps_runs_at_once()
    {
        using var release = new ManualResetEventSlim();
        using var ran = new ManualResetEventSlim();

        // A long tick interval: a call must not wait for the next tick.
        using var audio = new AudioThread("test-audio", TimeSpan.FromSeconds(30));
        audio.Post(ran.Set);
        Assert.True(ran.Wait(TimeSpan.FromMilliseconds(500)), "a call waited for the tick");

        // Occupies the audio thread until release is set, so the 100 posts below meet a thread
        // that cannot take them.
        audio.Post(() => release.Wait(Patience));
        var started = DateTime.UtcNow;
        for (var i = 0; i < 100; i++)
        {
            Assert.True(audio.Post(() => { }));
        }

        Assert.True(DateTime.UtcNow - started < TimeSpan.FromMilliseconds(500), "posting waited for the busy thread");
        release.Set();
        Assert.Equal(42, audio.Invoke(() => 42));
    }

    [Fact]
    public void The_tick_runs_on_its_own_between_calls_and_a_failing_call_or_tick_does_not_end_the_thread()
    {
        var ticks = 0;
        using var audio = new AudioThread("test-audio", TimeSpan.FromMilliseconds(5), () =>
        {
            // Only the first tick throws, so a count of 5 needs four more ticks after the failure.
            if (Interlocked.Increment(ref ticks) == 1)
            {
                throw new InvalidOperationException("first tick fails");
            }
        });
        audio.Post(() => throw new InvalidOperationException("a call fails"));

        var deadline = DateTime.UtcNow + Patience;
        while (Volatile.Read(ref ticks) < 5 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }

        Assert.True(Volatile.Read(ref ticks) >= 5, $"only {ticks} ticks");
        Assert.Equal("still running", audio.Invoke(() => "still running"));
    }

    [Fact]
    public void Stopping_runs_what_was_handed_over_first_and_refuses_what_comes_after()
    {
        var audio = new AudioThread("test-audio", TimeSpan.FromMilliseconds(5));
        var done = new List<string>();
        // Holds the thread for 50 ms so that the next two calls are still queued when Dispose
        // begins.
        audio.Post(() => Thread.Sleep(50));
        audio.Post(() => done.Add("unload"));
        audio.Post(() => done.Add("close device"));
        audio.Dispose();

        Assert.Equal(new[] { "unload", "close device" }, done);
        Assert.False(audio.Post(() => done.Add("late")));
        Assert.Throws<ObjectDisposedException>(() => audio.Invoke(() => 1));
        // A second Dispose has to pass without throwing.
        audio.Dispose();
    }
}
