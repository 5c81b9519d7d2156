/*
 * Pins down the frame loop of GameHost: the order of work inside a step, the fixed step, routines,
 * delayed calls, pausing, posted work and disposal. The tests advance the host only through Step,
 * StepFrames and StepSeconds, so time is simulated and results do not depend on the speed of the
 * machine. Callbacks write into local lists or counters, which are compared after the steps.
 */
using System.Collections;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;
using Vellmora.Engine.UI.Tweening;

namespace Vellmora.Engine.Tests.Hosting;

public class GameHostTests
{
    [Fact]
    public void A_frame_runs_input_callbacks_tweens_routines_posted_work_then_fixed_steps_in_that_order()
    {
        using var host = new GameHost();
        var order = new List<string>();
        var button = host.Stage.Root.AddChild(new GButton { Name = "b" });
        button.SetSize(100, 100);
        button.OnTouchBegin.Add(() => order.Add("input"));
        host.OnFrame(() => order.Add("frame"));
        host.StartRoutine(Body());
        host.OnFixedStep(() => order.Add("fixed"));
        host.Step(0); // let the routine and the tween below start
        // The set-up frame has already recorded entries, and only the next frame is to be
        // compared.
        order.Clear();

        GTween.To(0, 1, 10).OnUpdate(_ => order.Add("tween"));
        host.Context.Post(() => order.Add("posted"));
        host.Stage.Pointer(PointerAction.Down, new System.Numerics.Vector2(50, 50));
        // A step of 0.021 s is just over one fixed step of 0.02 s, so "fixed" appears exactly
        // once.
        host.Step(0.021);

        Assert.Equal(new[] { "input", "frame", "tween", "routine", "posted", "fixed" }, order);

        IEnumerator Body()
        {
            while (true)
            {
                order.Add("routine");
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData(30, 1.0, 50)]
    [InlineData(60, 1.0, 50)]
    [InlineData(20, 0.5, 25)]
    public void The_fixed_step_runs_at_fifty_hertz_whatever_the_frame_rate(int fps, double seconds, int expected)
    {
        using var host = new GameHost();
        var count = 0;
        host.OnFixedStep(() => count++);
        for (var i = 0; i < (int)Math.Round(seconds * fps); i++)
        {
            host.Step(1.0 / fps);
        }

        // Adding up fractions such as 1/60 can end a hair below the last multiple of 0.02 s, so
        // one step fewer is accepted; one more is not.
        Assert.InRange(count, expected - 1, expected);
    }

    [Fact]
    public void Routines_wait_game_seconds_frames_and_nested_routines()
    {
        using var host = new GameHost();
        var marks = new List<(string What, long Frame)>();
        host.StartRoutine(Body());
        host.StepFrames(120);

        Assert.Equal(new[] { "start", "after 1s", "after 3 frames", "nested", "after nested" }, marks.Select(m => m.What));
        // Later marks are compared with this frame, so the test does not depend on which frame
        // number a routine starts at.
        var start = marks[0].Frame;
        Assert.Equal(start + 30, marks[1].Frame); // 1 s at 30 fps
        Assert.Equal(marks[1].Frame + 3, marks[2].Frame);

        IEnumerator Body()
        {
            marks.Add(("start", host.FrameCount));
            yield return new WaitForSeconds(1);
            marks.Add(("after 1s", host.FrameCount));
            yield return new WaitFrames(3);
            marks.Add(("after 3 frames", host.FrameCount));
            // Yielding another enumerator suspends this routine until the inner one has ended, so
            // "nested" must come before "after nested".
            yield return Nested();
            marks.Add(("after nested", host.FrameCount));
        }

        IEnumerator Nested()
        {
            yield return new WaitForSeconds(0.1f);
            marks.Add(("nested", host.FrameCount));
        }
    }

    [Fact]
    public void Pausing_stops_game_time_routines_and_delayed_calls_but_not_real_time()
    {
        using var host = new GameHost();
        var fired = false;
        var paused = 0;
        var resumed = 0;
        host.OnPause(() => paused++);
        host.OnResume(() => resumed++);
        host.Delay(0.5, () => fired = true);

        host.Pause();
        // A second pause has no effect: the callback count below stays at 1, and a single Resume
        // is enough.
        host.Pause();
        host.StepSeconds(2);
        Assert.False(fired);
        Assert.Equal(0, host.Time, 6);
        Assert.Equal(2, host.RealTime, 1);

        host.Resume();
        // The delay counts game time, which stood still during the pause, so the full 0.5 s is
        // still to come and 0.6 s covers it.
        host.StepSeconds(0.6);
        Assert.True(fired);
        Assert.Equal((1, 1), (paused, resumed));
    }

    [Fact]
    public void A_cancelled_delayed_call_never_runs_and_a_failing_one_does_not_stop_the_frame()
    {
        using var host = new GameHost();
        var ran = new List<string>();
        host.Delay(0.1, () => ran.Add("cancelled")).Cancel();
        // The failing call sits between the others and is due at the same time, so "ok" shows that
        // an exception ends only its own callback.
        host.Delay(0.1, () => throw new InvalidOperationException("boom"));
        host.Delay(0.1, () => ran.Add("ok"));
        host.StepSeconds(0.5);
        Assert.Equal(new[] { "ok" }, ran);
    }

    [Fact]
    public void Work_posted_from_a_worker_thread_runs_on_the_main_thread_at_the_next_frame()
    {
        using var host = new GameHost();
        host.Step(0.01);
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = -1;
        var worker = new Thread(() => host.Context.Post(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // After the join the post has surely happened, so the -1 below means that the work was
        // queued and not run on the worker.
        worker.Join();

        Assert.Equal(-1, ranOn);
        host.Step(0.01);
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void Work_posted_while_draining_waits_for_the_next_frame()
    {
        using var host = new GameHost();
        var runs = 0;
        void Again()
        {
            runs++;
            // The work posts itself again. A drain that went on until the queue was empty would
            // never return from the first Step.
            host.Context.Post(Again);
        }

        host.Context.Post(Again);
        host.Step(0.01);
        host.Step(0.01);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void Destroy_callbacks_run_once_and_the_host_stops_stepping()
    {
        // There is no using here, because disposing, and disposing twice, is what the test is
        // about.
        var host = new GameHost();
        var destroyed = 0;
        var frames = 0;
        host.OnDestroy(() => destroyed++);
        host.OnFrame(() => frames++);
        host.Dispose();
        host.Dispose();
        // Stepping a disposed host is allowed and does nothing; it neither throws nor calls the
        // frame callback.
        host.Step(0.1);
        Assert.Equal((1, 0), (destroyed, frames));
    }
}
