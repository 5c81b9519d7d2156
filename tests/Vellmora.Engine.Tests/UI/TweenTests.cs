/*
 * Checks tweens by driving a host by hand: a test starts a tween on an object under the stage
 * root, advances game time by a chosen amount, then reads the property, the callback count or the
 * number of active tweens. No test waits on the real clock, so results depend only on the steps
 * taken. Each test gets its own host from xUnit, which disposes it afterwards. The easing test is
 * the exception, as it evaluates the curves directly.
 */
using System.Numerics;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;
using Vellmora.Engine.UI.Tweening;

namespace Vellmora.Engine.Tests.UI;

public sealed class TweenTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_tween_follows_its_easing_on_game_time_and_completes_once()
    {
        var o = host.Stage.Root.AddChild(new GObject());
        var completed = 0;
        o.TweenMove(new Vector2(100, 200), 1).SetEase(EaseType.Linear).OnComplete(() => completed++);

        host.StepSeconds(0.5);
        // Compared to whole units, because the frames need not land exactly on half a second.
        Assert.Equal(50, o.X, 0);
        Assert.Equal(100, o.Y, 0);

        // Goes half a second past the end, so the target must be hit exactly, without overshoot,
        // and the callback must not fire again.
        host.StepSeconds(1);
        Assert.Equal(new Vector2(100, 200), o.Position);
        Assert.Equal(1, completed);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Fact]
    public void The_same_frames_give_the_same_values_every_run()
    {
        // Builds its own host so that the two runs share nothing from the test instance.
        static float[] Run()
        {
            using var h = new GameHost();
            var o = h.Stage.Root.AddChild(new GObject());
            GTween.To(0, 10, 0.7f).SetEase(EaseType.BackOut).SetDelay(0.1f).SetRepeat(2, true).SetTarget(o, TweenPropType.Rotation);
            var samples = new List<float>();
            // 80 frames of 1/30 s are about 2.67 s, longer than the delay plus three passes (0.1 +
            // 3 × 0.7 = 2.2 s), so the samples cover the wait, both turns and the rest at the end.
            for (var i = 0; i < 80; i++)
            {
                h.Step(1 / 30.0);
                samples.Add(o.Rotation);
            }

            return samples.ToArray();
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Delay_and_yoyo_repeat_run_forwards_then_back()
    {
        var o = host.Stage.Root.AddChild(new GObject());
        var done = false;
        // Timeline: waiting until 0.5 s, fading out until 1.5 s, back in until 2.5 s. The checks
        // fall at 0.4, 1.0, 1.5, 2.0 and 2.6 s, and completion counts only after the way back.
        o.TweenFade(0, 1).SetEase(EaseType.Linear).SetDelay(0.5f).SetRepeat(1, true).OnComplete(() => done = true);

        host.StepSeconds(0.4);
        Assert.Equal(1, o.Alpha);
        host.StepSeconds(0.6); // half way through the first run
        Assert.Equal(0.5, o.Alpha, 1);
        host.StepSeconds(0.5); // end of the first run
        Assert.Equal(0, o.Alpha, 1);
        host.StepSeconds(0.5); // half way back
        Assert.Equal(0.5, o.Alpha, 1);
        Assert.False(done);
        host.StepSeconds(0.6);
        Assert.Equal(1, o.Alpha);
        Assert.True(done);
    }

    [Theory]
    [InlineData(true, 100f, 1)]
    [InlineData(false, -1f, 0)]
    public void Kill_either_jumps_to_the_end_with_the_callback_or_just_stops(bool complete, float expectedX, int expectedCallbacks)
    {
        var o = host.Stage.Root.AddChild(new GObject());
        var calls = 0;
        o.TweenMove(new Vector2(100, 0), 1).OnComplete(() => calls++);
        host.StepSeconds(0.2);
        var midway = o.X;

        GTween.Kill(o, complete);
        host.StepSeconds(1);

        Assert.Equal(expectedCallbacks, calls);
        // A negative expectedX means "where it stood when killed", a value that depends on the
        // default easing and so cannot be written in the data row.
        Assert.Equal(expectedX < 0 ? midway : expectedX, o.X);
    }

    [Fact]
    public void Tweens_stand_still_while_paused_unless_they_ignore_the_time_scale()
    {
        var a = host.Stage.Root.AddChild(new GObject());
        var b = host.Stage.Root.AddChild(new GObject());
        a.TweenMove(new Vector2(100, 0), 1).SetEase(EaseType.Linear);
        // Differs from the other tween only in ignoring the time scale, so the pause alone
        // explains 0 against 50.
        b.TweenMove(new Vector2(100, 0), 1).SetEase(EaseType.Linear).SetIgnoreTimeScale();
        host.Pause();
        host.StepSeconds(0.5);
        Assert.Equal(0, a.X);
        Assert.Equal(50, b.X, 0);
    }

    [Fact]
    public void Disposing_an_object_kills_its_tweens_and_those_of_its_children_without_callbacks()
    {
        var panel = host.Stage.Root.AddChild(new GComponent());
        var child = panel.AddChild(new GObject());
        var calls = 0;
        child.TweenFade(0, 1).OnComplete(() => calls++);
        panel.Dispose();
        // Twice the tween's length, so a survivor would have finished and called back.
        host.StepSeconds(2);
        Assert.Equal(0, calls);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(EaseType.Linear)]
    [InlineData(EaseType.QuadInOut)]
    [InlineData(EaseType.BackOut)]
    [InlineData(EaseType.ElasticOut)]
    [InlineData(EaseType.BounceOut)]
    [InlineData(EaseType.ExpoInOut)]
    public void Every_easing_starts_at_zero_and_ends_at_one(EaseType ease)
    {
        // Four decimals leave room for floating-point rounding in the curves.
        Assert.Equal(0, Ease.Evaluate(ease, 0), 4);
        Assert.Equal(1, Ease.Evaluate(ease, 1), 4);
    }
}
