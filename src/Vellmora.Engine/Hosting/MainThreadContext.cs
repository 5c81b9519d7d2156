using System.Collections.Concurrent;
using Vellmora.Engine.Logging;

namespace Vellmora.Engine.Hosting;

/// <summary>
/// The main thread's <see cref="SynchronizationContext"/>: worker threads (HTTP replies, ad
/// events) post work here and the host runs it during the next frame, on the main thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    private int mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True when called on the thread that drains this context.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Work waiting for the next drain.</summary>
    public int Pending => queue.Count;

    /// <summary>Marks the calling thread as the main thread (the host does it when it starts stepping).</summary>
    public void BindToCurrentThread() => mainThreadId = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    /// <summary>Runs at once on the main thread; elsewhere posts and waits for the next drain.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                error = e;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (error != null)
        {
            throw new InvalidOperationException("posted work failed", error);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Posts an action.</summary>
    public void Post(Action action) => Post(_ => action(), null);

    /// <summary>
    /// Runs the work queued before this call. Work posted while draining waits for the next
    /// frame, so a callback that posts again cannot starve the frame.
    /// </summary>
    public int Drain()
    {
        var count = queue.Count;
        var ran = 0;
        for (var i = 0; i < count && queue.TryDequeue(out var item); i++)
        {
            ran++;
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                Log.Error($"main-thread work failed: {e}");
            }
        }

        return ran;
    }
}
