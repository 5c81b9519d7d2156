/*
 * Checks that AdEventThread runs posted actions one after another, in posting order, on a thread
 * other than the caller's.
 */
using Vellmora.Desktop.Platform;

namespace Vellmora.Desktop.Tests.Platform;

public class AdEventThreadTests
{
    [Fact]
    public void Events_run_on_the_ad_thread_in_the_order_they_were_posted()
    {
        using var thread = new AdEventThread(0);
        var order = new List<(int Event, int Thread)>();
        using var done = new ManualResetEventSlim();

        for (var i = 0; i < 20; i++)
        {
            // A for loop shares one variable among its closures, so each action needs its own copy
            // of the number.
            var n = i;
            thread.Post(() => order.Add((n, Environment.CurrentManagedThreadId)));
        }

        // Posted last, so once it has run the twenty actions before it have finished and the list
        // can be read.
        thread.Post(done.Set);

        Assert.True(done.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(Enumerable.Range(0, 20), order.Select(o => o.Event));
        Assert.All(order, o => Assert.NotEqual(Environment.CurrentManagedThreadId, o.Thread));
    }
}
