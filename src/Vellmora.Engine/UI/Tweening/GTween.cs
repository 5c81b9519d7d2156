/*
 * Wraps start and end values as TweenValue, adds them to the current host's TweenManager and
 * returns the GTweener for the caller to configure by chaining. Starting a tween needs a running
 * host, while killing and querying tolerate its absence.
 */
using System.Numerics;
using Vellmora.Engine.Hosting;

namespace Vellmora.Engine.UI.Tweening;

/// <summary>Starts tweens on the current host's tween manager.</summary>
public static class GTween
{
    private static TweenManager Manager => (GameHost.Current ?? throw new InvalidOperationException("no game host is running")).Tweens;

    /// <summary>
    /// The last argument is the component count: 1 here, 2 for a vector, 4 for a colour.
    /// </summary>
    public static GTweener To(float start, float end, float duration) =>
        Manager.Add(new TweenValue(start), new TweenValue(end), duration, 1);

    public static GTweener To(Vector2 start, Vector2 end, float duration) =>
        Manager.Add(TweenValue.From(start), TweenValue.From(end), duration, 2);

    public static GTweener To(Rgba start, Rgba end, float duration) =>
        Manager.Add(TweenValue.From(start), TweenValue.From(end), duration, 4);

    /// <summary>A tween that only waits: its completion callback runs after <paramref name="seconds"/>.</summary>
    public static GTweener DelayedCall(float seconds) => To(0, 1, seconds).SetEase(EaseType.Linear);

    /// <summary>
    /// Does nothing without a host, so it never throws for that reason.
    /// </summary>
    public static void Kill(object target, bool complete = false)
    {
        if (GameHost.Current != null)
        {
            GameHost.Current.Tweens.Kill(target, complete);
        }
    }

    public static bool IsTweening(object target) => GameHost.Current?.Tweens.IsTweening(target) ?? false;
}
