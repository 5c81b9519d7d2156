/*
 * Checks when adding or removing a GameHost callback from inside a callback takes effect. Frame
 * callbacks keep the set the frame began with, while a fixed-step callback stops at once.
 */
using Vellmora.Engine.Hosting;

namespace Vellmora.Engine.Tests.Hosting;

public class FrameCallbackTests
{
    [Fact]
    public void A_frame_callback_that_adds_or_removes_callbacks_changes_the_next_frame_not_this_one()
    {
        using var host = new GameHost();
        var ran = new List<string>();
        void Late() => ran.Add("late");
        void Gone() => ran.Add("gone");
        void First()
        {
            ran.Add("first");
            if (host.FrameCount == 1)
            {
                host.OnFrame(Late);
                host.OffFrame(Gone);
            }
        }

        host.OnFrame(First);
        host.OnFrame(Gone);
        host.Step(0.02);
        host.Step(0.02);
        host.OffFrame(First);
        host.Step(0.02);

        // Frame 1 runs first and gone, though gone was just removed; frame 2 runs first and late;
        // frame 3 only late.
        Assert.Equal(["first", "gone", "first", "late", "late"], ran);
    }

    [Fact]
    public void A_fixed_step_callback_removed_during_a_long_frame_still_runs_in_the_steps_before()
    {
        using var host = new GameHost();
        var runs = 0;
        void Tick()
        {
            if (++runs == 3)
            {
                host.OffFixedStep(Tick);
            }
        }

        host.OnFixedStep(Tick);
        host.Step(0.35); // seventeen fixed steps in one frame

        // The third run removes the callback, so the fourteen steps left skip it.
        Assert.Equal(3, runs);
    }
}
