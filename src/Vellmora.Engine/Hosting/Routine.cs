using System.Collections;
using Vellmora.Engine.Logging;

namespace Vellmora.Engine.Hosting;

/// <summary>
/// A running routine: an iterator stepped once per frame by the host. It may yield null (next
/// frame), <see cref="WaitForSeconds"/>, <see cref="WaitForRealSeconds"/>, <see cref="WaitFrames"/>,
/// <see cref="WaitUntil"/>, another <see cref="IEnumerator"/> (run to its end first) or another
/// <see cref="Routine"/> (waited for).
/// </summary>
public sealed class Routine
{
    private const double Epsilon = 1e-6;
    private readonly Stack<IEnumerator> stack = new();
    private double resumeGameTime = double.NegativeInfinity;
    private double resumeRealTime = double.NegativeInfinity;
    private int framesToSkip;
    private Func<bool>? until;
    private Routine? waitingFor;

    internal Routine(IEnumerator body)
    {
        stack.Push(body);
    }

    /// <summary>True once the routine ran to its end, failed, or was stopped.</summary>
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    /// <summary>Advances the routine if its wait is over. Returns false when it has finished.</summary>
    internal bool Step(double gameTime, double realTime)
    {
        if (IsDone)
        {
            return false;
        }

        if (framesToSkip > 0)
        {
            framesToSkip--;
            return true;
        }

        // A small tolerance: thirty frames of 1/30 s must count as one second.
        if (gameTime + Epsilon < resumeGameTime || realTime + Epsilon < resumeRealTime)
        {
            return true;
        }

        if (until != null)
        {
            if (!until())
            {
                return true;
            }

            until = null;
        }

        if (waitingFor != null)
        {
            if (!waitingFor.IsDone)
            {
                return true;
            }

            waitingFor = null;
        }

        resumeGameTime = double.NegativeInfinity;
        resumeRealTime = double.NegativeInfinity;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"routine failed: {e}");
                IsDone = true;
                return false;
            }

            if (!moved)
            {
                stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    return true;
                case WaitForSeconds w:
                    resumeGameTime = gameTime + w.Seconds;
                    return true;
                case WaitForRealSeconds w:
                    resumeRealTime = realTime + w.Seconds;
                    return true;
                case WaitFrames w:
                    framesToSkip = Math.Max(0, w.Frames - 1);
                    return true;
                case WaitUntil w:
                    until = w.Condition;
                    return true;
                case Routine r:
                    waitingFor = r;
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    return true;
            }
        }

        IsDone = true;
        return false;
    }
}
