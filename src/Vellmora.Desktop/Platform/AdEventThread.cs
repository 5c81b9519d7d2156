using System.Collections.Concurrent;
using System.Diagnostics;
using Vellmora.Engine.Logging;

namespace Vellmora.Desktop.Platform;

/// <summary>
/// The thread the house ads raise their events on, as an ad network's SDK does: each event runs a
/// fixed latency after it was posted, one after another in the order posted (so "reward earned"
/// always comes before the "closed" that follows it).
/// </summary>
public sealed class AdEventThread : IDisposable
{
    private readonly BlockingCollection<(long Due, Action Event)> queue = new();
    private readonly long latencyTicks;
    private readonly Thread thread;

    /// <summary>Starts the thread; every event waits <paramref name="latencySeconds"/>.</summary>
    public AdEventThread(double latencySeconds)
    {
        latencyTicks = (long)(Math.Max(0, latencySeconds) * Stopwatch.Frequency);
        thread = new Thread(Run) { IsBackground = true, Name = "house-ads" };
        thread.Start();
    }

    /// <summary>Raises <paramref name="evt"/> on the ad thread after the latency.</summary>
    public void Post(Action evt)
    {
        if (!queue.IsAddingCompleted)
        {
            queue.Add((Stopwatch.GetTimestamp() + latencyTicks, evt));
        }
    }

    /// <summary>Stops the thread; events still waiting are dropped.</summary>
    public void Dispose() => queue.CompleteAdding();

    private void Run()
    {
        foreach (var (due, evt) in queue.GetConsumingEnumerable())
        {
            var wait = due - Stopwatch.GetTimestamp();
            if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
            }

            try
            {
                evt();
            }
            catch (Exception e)
            {
                Log.Error($"house ad event failed: {e}");
            }
        }
    }
}
