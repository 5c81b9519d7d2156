using System.Diagnostics;
using Vellmora.Engine.Logging;

namespace Vellmora.Desktop.Audio;

/// <summary>
/// One thread that owns a native library which must not be called from two threads at once (raylib's
/// audio): it runs every call handed to it, one at a time and in the order given, and between them a
/// regular tick (feeding a music stream). Handing a call over never waits for the thread, so the frame
/// loop is never held up by the sound system; a call handed over while the thread sleeps runs at once.
/// </summary>
public sealed class AudioThread : IDisposable
{
    private readonly Queue<Action> work = new();
    private readonly object gate = new();
    private readonly Thread thread;
    private readonly Action? tick;
    private readonly TimeSpan interval;
    private bool stopping;

    /// <summary>Starts the thread; <paramref name="tick"/> runs about every <paramref name="interval"/>.</summary>
    public AudioThread(string name, TimeSpan interval, Action? tick = null)
    {
        this.interval = interval;
        this.tick = tick;
        thread = new Thread(Run) { Name = name, IsBackground = true };
        thread.Start();
    }

    /// <summary>Whether the caller is the owning thread.</summary>
    public bool IsCurrent => Thread.CurrentThread == thread;

    /// <summary>Queues <paramref name="call"/> and returns at once; false (and nothing queued) once the thread is stopping.</summary>
    public bool Post(Action call)
    {
        lock (gate)
        {
            if (stopping)
            {
                return false;
            }

            work.Enqueue(call);
            Monitor.Pulse(gate);
            return true;
        }
    }

    /// <summary>Runs <paramref name="call"/> on the thread and waits for its answer (for start-up only: it blocks the caller).</summary>
    public T Invoke<T>(Func<T> call)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var queued = Post(() =>
        {
            try
            {
                done.SetResult(call());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        ObjectDisposedException.ThrowIf(!queued, this);
        return done.Task.GetAwaiter().GetResult();
    }

    /// <summary>Runs what was handed over before, then ends the thread (waits up to two seconds for it).</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (stopping)
            {
                return;
            }

            stopping = true;
            Monitor.Pulse(gate);
        }

        if (!IsCurrent && !thread.Join(TimeSpan.FromSeconds(2)))
        {
            Log.Warn($"{thread.Name}: still busy two seconds after it was asked to stop; left behind");
        }
    }

    private void Run()
    {
        var lastTick = Stopwatch.GetTimestamp();
        while (true)
        {
            Action? next = null;
            lock (gate)
            {
                if (work.Count == 0 && !stopping)
                {
                    var wait = interval - Stopwatch.GetElapsedTime(lastTick);
                    if (wait > TimeSpan.Zero)
                    {
                        Monitor.Wait(gate, wait);
                    }
                }

                if (work.Count > 0)
                {
                    next = work.Dequeue();
                }
                else if (stopping)
                {
                    return;
                }
            }

            if (next != null)
            {
                Guard(next, "call");
            }

            if (tick != null && Stopwatch.GetElapsedTime(lastTick) >= interval)
            {
                lastTick = Stopwatch.GetTimestamp();
                Guard(tick, "tick");
            }
        }
    }

    private void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"{thread.Name}: a {what} failed: {e}");
        }
    }
}
