using Vellmora.Engine.Hosting;

namespace Vellmora.Engine.UI.Tweening;

/// <summary>Steps every running tween once per frame on the host's clock.</summary>
public sealed class TweenManager
{
    private readonly List<GTweener> active = new();

    public TweenManager(GameHost host)
    {
        Host = host;
    }

    public GameHost Host { get; }

    /// <summary>
    /// Still counts completed tweens until the next Update sweeps them out.
    /// </summary>
    public int ActiveCount => active.Count;

    internal double Now(bool realTime) => realTime ? Host.RealTime : Host.Time;

    internal GTweener Add(TweenValue start, TweenValue end, float duration, int components)
    {
        var t = new GTweener(this, start, end, duration, components);
        active.Add(t);
        return t;
    }

    /// <summary>Kills the tweens of a target (and, for a component, of its children too).</summary>
    public void Kill(object target, bool complete = false, TweenPropType prop = TweenPropType.None)
    {
        // Tweens started by a completion that runs here are not killed: only those that ran when the
        // kill began. Nothing leaves the list outside Update, so the first entries stay where they are.
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = active[i];
            if (!t.IsCompleted && (prop == TweenPropType.None || t.PropType == prop) && Belongs(t.Target, target))
            {
                t.Kill(complete);
            }
        }
    }

    /// <summary>
    /// Matches the target by reference only, while Kill also reaches objects nested inside a
    /// component.
    /// </summary>
    public bool IsTweening(object target, TweenPropType prop = TweenPropType.None) =>
        active.Any(t => !t.IsCompleted && t.Target == target && (prop == TweenPropType.None || t.PropType == prop));

    public GTweener? GetTween(object target, TweenPropType prop = TweenPropType.None) =>
        active.FirstOrDefault(t => !t.IsCompleted && t.Target == target && (prop == TweenPropType.None || t.PropType == prop));

    /// <summary>Steps the tweens that existed when the frame began; ones added during the pass start next frame.</summary>
    internal void Update()
    {
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            active[i].Step();
        }

        // Completed tweens leave the list, the others keep their order.
        var kept = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.IsCompleted)
            {
                t.Left();
                continue;
            }

            active[kept++] = t;
        }

        active.RemoveRange(kept, active.Count - kept);
    }

    private static bool Belongs(object? tweenTarget, object target)
    {
        if (ReferenceEquals(tweenTarget, target))
        {
            return true;
        }

        // Climbs the parent chain, so a tween on a label two levels below a panel also belongs to
        // that panel.
        if (tweenTarget is GObject o && target is GComponent c)
        {
            for (var p = o.Parent; p != null; p = p.Parent)
            {
                if (p == c)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
