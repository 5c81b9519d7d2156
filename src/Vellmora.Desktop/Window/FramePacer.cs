using System.Diagnostics;

namespace Vellmora.Desktop.Window;

/// <summary>
/// Keeps the frame rate: waits out the rest of each frame in short naps, running a callback
/// after each nap (the input poll), and measures the real length of each frame.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Longest nap between two input polls, in milliseconds.</summary>
    public const int PollMilliseconds = 4;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double frameSeconds;
    private double nextFrameAt;
    private double lastFrameAt;

    /// <summary>Paces frames at <paramref name="framesPerSecond"/>.</summary>
    public FramePacer(int framesPerSecond)
    {
        frameSeconds = 1.0 / Math.Max(1, framesPerSecond);
    }

    /// <summary>The frame rate kept from the next frame on.</summary>
    public int FramesPerSecond
    {
        get => (int)Math.Round(1 / frameSeconds);
        set => frameSeconds = 1.0 / Math.Max(1, value);
    }

    /// <summary>Real seconds between the starts of the last two frames (at most a quarter second).</summary>
    public double LastFrameSeconds { get; private set; }

    /// <summary>Returns when the next frame is due, calling <paramref name="whileWaiting"/> every few milliseconds.</summary>
    public void WaitForNextFrame(Action whileWaiting)
    {
        while (true)
        {
            var left = nextFrameAt - clock.Elapsed.TotalSeconds;
            if (left <= 0)
            {
                break;
            }

            Thread.Sleep(TimeSpan.FromMilliseconds(Math.Min(PollMilliseconds, left * 1000)));
            whileWaiting();
        }

        var now = clock.Elapsed.TotalSeconds;

        // After a stall (a dragged window, a breakpoint) start afresh instead of racing to catch up.
        nextFrameAt = now - nextFrameAt > frameSeconds ? now + frameSeconds : nextFrameAt + frameSeconds;
        LastFrameSeconds = lastFrameAt == 0 ? frameSeconds : Math.Min(now - lastFrameAt, 0.25);
        lastFrameAt = now;
    }
}
