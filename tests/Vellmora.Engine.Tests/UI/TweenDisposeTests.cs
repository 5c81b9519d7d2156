/*
 * Starts three tweens from one object and disposes it, to check that a tween's fate follows its
 * current target, not the object that started it.
 */
using System.Numerics;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;
using Vellmora.Engine.UI.Tweening;

namespace Vellmora.Engine.Tests.UI;

public sealed class TweenDisposeTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_disposed_object_takes_the_tweens_aimed_at_it_now_and_leaves_those_aimed_elsewhere()
    {
        var a = host.Stage.Root.AddChild(new GObject());
        var b = host.Stage.Root.AddChild(new GObject());
        // Started on a but retargeted to b, so it must outlive a and end only with b.
        var moved = a.TweenMove(new Vector2(100, 0), 1).SetEase(EaseType.Linear).SetTarget(b, TweenPropType.XY);
        var stays = a.TweenFade(0, 1);
        var finished = a.TweenScale(new Vector2(2, 2), 0.01f);
        host.StepSeconds(0.1);
        Assert.True(finished.IsCompleted);

        a.Dispose();
        Assert.True(stays.IsKilled);
        Assert.False(moved.IsCompleted);

        host.StepSeconds(0.5);
        // Linear from 0 to 100 over one second: 0.1 s before the disposal and 0.5 s after give 60.
        Assert.Equal(60, b.X, 0);
        b.Dispose();
        Assert.True(moved.IsKilled);
        host.Step(0.02);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }
}
