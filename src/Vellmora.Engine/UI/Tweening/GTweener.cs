using Vellmora.Engine.Logging;

namespace Vellmora.Engine.UI.Tweening;

/// <summary>
/// One running tween: a value moving from a start to an end over a duration of game time
/// (or real time), through an easing, after an optional delay, optionally repeated. It writes
/// its target property every frame and calls <see cref="OnComplete"/> once at its end.
/// </summary>
public sealed class GTweener
{
    private Action<GTweener>? onUpdate;
    private Action<GTweener>? onComplete;
    private Action? onCompleteSimple;
    private bool left;

    internal GTweener(TweenManager manager, TweenValue start, TweenValue end, float duration, int components)
    {
        Manager = manager;
        StartValue = start;
        EndValue = end;
        Value = start;
        Duration = Math.Max(0, duration);
        Components = components;
        CreatedAt = manager.Now(false);
    }

    internal TweenManager Manager { get; }

    public TweenValue StartValue { get; private set; }

    public TweenValue EndValue { get; private set; }

    /// <summary>The value as of the latest frame.</summary>
    public TweenValue Value { get; private set; }

    public float Duration { get; }

    public float Delay { get; private set; }

    public EaseType EaseType { get; private set; } = EaseType.QuadOut;

    /// <summary>Extra runs after the first; -1 repeats for ever.</summary>
    public int Repeat { get; private set; }

    public bool Yoyo { get; private set; }

    public bool IgnoreTimeScale { get; private set; }

    public object? Target { get; private set; }

    public TweenPropType PropType { get; private set; }

    /// <summary>Free slot for the caller.</summary>
    public object? UserData { get; set; }

    /// <summary>True once the tween has reached its end or was killed.</summary>
    public bool IsCompleted { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Progress of the current run, 0 to 1 before easing.</summary>
    public float NormalizedTime { get; private set; }

    internal int Components { get; }

    internal double CreatedAt { get; private set; }

    public GTweener SetDelay(float seconds)
    {
        Delay = Math.Max(0, seconds);
        return this;
    }

    public GTweener SetEase(EaseType ease)
    {
        EaseType = ease;
        return this;
    }

    public GTweener SetRepeat(int times, bool yoyo = false)
    {
        Repeat = times;
        Yoyo = yoyo;
        return this;
    }

    /// <summary>Measures with real time, so the tween runs on while game time stands still.</summary>
    public GTweener SetIgnoreTimeScale(bool value = true)
    {
        IgnoreTimeScale = value;
        CreatedAt = Manager.Now(value);
        return this;
    }

    public GTweener SetTarget(object target, TweenPropType prop = TweenPropType.None)
    {
        if (!left)
        {
            // The object counts the tweens aimed at it while they are in the manager's list.
            if (Target is GObject old)
            {
                old.TweenCount--;
            }

            if (target is GObject o)
            {
                o.TweenCount++;
            }
        }

        Target = target;
        PropType = prop;
        return this;
    }

    public GTweener OnUpdate(Action<GTweener> callback)
    {
        onUpdate = callback;
        return this;
    }

    public GTweener OnComplete(Action<GTweener> callback)
    {
        onComplete = callback;
        return this;
    }

    public GTweener OnComplete(Action callback)
    {
        onCompleteSimple = callback;
        return this;
    }

    /// <summary>The manager has taken the completed tween out of its list.</summary>
    internal void Left()
    {
        left = true;
        if (Target is GObject o)
        {
            o.TweenCount--;
        }
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it jumps to the end and its completion callback runs.</summary>
    public void Kill(bool complete = false)
    {
        if (IsCompleted)
        {
            return;
        }

        if (complete)
        {
            Value = Yoyo && Repeat > 0 && Repeat % 2 == 1 ? StartValue : EndValue;
            Apply();
            Finish();
        }
        else
        {
            IsCompleted = true;
        }

        IsKilled = true;
    }

    /// <summary>Advances to the time of the current frame. Returns false when the tween is over.</summary>
    internal bool Step()
    {
        if (IsCompleted)
        {
            return false;
        }

        if (Target is GObject { IsDisposed: true })
        {
            IsCompleted = IsKilled = true;
            return false;
        }

        var elapsed = Manager.Now(IgnoreTimeScale) - CreatedAt - Delay;
        if (elapsed < 0)
        {
            return true;
        }

        var runs = Repeat < 0 ? double.PositiveInfinity : Repeat + 1;
        var run = Duration <= 0 ? runs : Math.Floor(elapsed / Duration);
        var ended = run >= runs;
        double local;
        if (ended)
        {
            run = runs - 1;
            local = 1;
        }
        else
        {
            local = (elapsed - run * Duration) / Duration;
        }

        var backwards = Yoyo && ((long)run % 2 == 1);
        var t = (float)(backwards ? 1 - local : local);
        NormalizedTime = t;
        var eased = Ease.Evaluate(EaseType, t);
        Value = TweenValue.Lerp(StartValue, EndValue, eased);
        Apply();
        if (ended)
        {
            Finish();
            return false;
        }

        return true;
    }

    private void Apply()
    {
        if (Target is GObject o)
        {
            TweenTargets.Write(o, PropType, Value);
        }

        if (onUpdate != null)
        {
            try
            {
                onUpdate(this);
            }
            catch (Exception e)
            {
                Log.Error($"tween update callback failed: {e}");
            }
        }
    }

    private void Finish()
    {
        IsCompleted = true;
        try
        {
            onComplete?.Invoke(this);
            onCompleteSimple?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"tween completion callback failed: {e}");
        }
    }
}
