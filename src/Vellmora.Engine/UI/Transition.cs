using Vellmora.Engine.Hosting;
using Vellmora.Engine.Logging;
using Vellmora.Engine.UI.Tweening;

namespace Vellmora.Engine.UI;

/// <summary>What one item of a transition's timeline does.</summary>
public enum TransitionAction
{
    XY,
    Size,
    Scale,
    Alpha,
    Rotation,
    Color,

    /// <summary>Shows or hides the target at the item's time.</summary>
    Visible,

    /// <summary>Plays the target's own transition named <see cref="TransitionItem.Value"/>.</summary>
    Transition,

    /// <summary>Starts the effect held by the target (a holder graph with particles or a clip).</summary>
    Play,

    /// <summary>Asks the game to play a sound (<see cref="Transition.SoundPlayer"/>).</summary>
    Sound,

    /// <summary>A named point in time; the code hooks a callback to it.</summary>
    Hook,
}

/// <summary>One entry of a transition's timeline.</summary>
public sealed class TransitionItem
{
    /// <summary>Seconds from the start of the transition.</summary>
    public float Time { get; set; }

    /// <summary>Name of the child it acts on; empty for the owner component itself.</summary>
    public string Target { get; set; } = string.Empty;

    public TransitionAction Action { get; set; }

    /// <summary>0 for an instant change at <see cref="Time"/>.</summary>
    public float Duration { get; set; }

    /// <summary>Start value; null starts from the target's value when the item begins.</summary>
    public TweenValue? From { get; set; }

    public TweenValue To { get; set; }

    public EaseType Ease { get; set; } = EaseType.QuadOut;

    /// <summary>Extra runs of the tween (-1 for ever) and whether they go back and forth.</summary>
    public int Repeat { get; set; }

    public bool Yoyo { get; set; }

    /// <summary>Hook label, transition name, sound name or visibility ("true"/"false").</summary>
    public string? Value { get; set; }

    internal float End => Time + (Repeat < 0 ? Duration : Duration * (Repeat + 1));
}

/// <summary>
/// A named timeline of tweens on a component's children. Play it once, several times or for
/// ever; hook callbacks to its labels; stop it with or without jumping to the end.
/// </summary>
public sealed class Transition
{
    private readonly Dictionary<string, Action> hooks = new(StringComparer.Ordinal);
    private readonly List<GTweener> running = new();
    private Action? onComplete;
    private int timesLeft;
    private float playDelay;

    // The run being played: one tween clocks it and, each frame, begins the items whose time has come and
    // ends the run at its end, as one waiting tween per item and one for the end did, in the same order.
    private GTweener? clock;
    private Action<GTweener>? onClock;
    private TransitionItem[] runItems = [];
    private bool[] begun = [];
    private float runDelay;
    private float runTotal;
    private int runNumber;

    public Transition(string name)
    {
        Name = name;
    }

    /// <summary>Plays sounds named by timeline items; the game installs it.</summary>
    public static Action<string>? SoundPlayer { get; set; }

    public string Name { get; }

    public GComponent? Owner { get; internal set; }

    public List<TransitionItem> Items { get; } = new();

    /// <summary>Start by itself when the owner first appears.</summary>
    public bool AutoPlay { get; set; }

    /// <summary>Runs of an autoplay (-1 for ever).</summary>
    public int AutoPlayTimes { get; set; } = 1;

    public float AutoPlayDelay { get; set; }

    public bool Playing { get; private set; }

    /// <summary>Length of one run in seconds.</summary>
    public float TotalDuration
    {
        get
        {
            if (Items.Count == 0)
            {
                return 0;
            }

            var total = float.MinValue;
            foreach (var item in Items)
            {
                total = Math.Max(total, item.End);
            }

            return total;
        }
    }

    public void SetHook(string label, Action? callback)
    {
        if (callback == null)
        {
            hooks.Remove(label);
        }
        else
        {
            hooks[label] = callback;
        }
    }

    public void ClearHooks() => hooks.Clear();

    public void Play(Action? complete = null) => Play(1, 0, complete);

    /// <summary>Plays <paramref name="times"/> runs (-1 for ever) after <paramref name="delay"/> seconds.</summary>
    public void Play(int times, float delay = 0, Action? complete = null)
    {
        Stop(false, false);
        if (Owner == null)
        {
            Log.Warn($"transition {Name} has no owner and cannot play");
            return;
        }

        onComplete = complete;
        timesLeft = times == 0 ? 1 : times;
        playDelay = delay;
        Playing = true;
        StartRun(playDelay);
    }

    /// <summary>
    /// Stops playing. <paramref name="setToComplete"/> puts every target at its end value;
    /// <paramref name="processCallback"/> runs the completion callback.
    /// </summary>
    public void Stop(bool setToComplete = true, bool processCallback = false)
    {
        if (!Playing)
        {
            return;
        }

        Playing = false;
        foreach (var t in running)
        {
            t.Kill(false);
        }

        running.Clear();
        clock = null;
        if (setToComplete && Owner != null)
        {
            foreach (var item in Items.OrderBy(i => i.Time))
            {
                ApplyEnd(item);
            }
        }

        var cb = onComplete;
        onComplete = null;
        if (processCallback)
        {
            cb?.Invoke();
        }
    }

    private void StartRun(float delay)
    {
        // The items as they are now: a list changed during the run changes the next run.
        if (runItems.Length != Items.Count)
        {
            runItems = new TransitionItem[Items.Count];
            begun = new bool[Items.Count];
        }

        Items.CopyTo(runItems);
        System.Array.Clear(begun);
        runDelay = delay;
        runTotal = TotalDuration;
        runNumber++;
        clock = GTween.To(0, 1, 1).SetEase(EaseType.Linear).SetRepeat(-1).OnUpdate(onClock ??= Tick);
        running.Add(clock);
    }

    // Each frame of the run, in the tween pass: an item begins once its time (after the run's delay) has
    // passed, items due in the same frame in their order, then the run ends once its length has passed.
    private void Tick(GTweener t)
    {
        if (t != clock || !Playing)
        {
            return;
        }

        var number = runNumber;
        var elapsed = t.Manager.Now(false) - t.CreatedAt;
        for (var i = 0; i < runItems.Length; i++)
        {
            if (!begun[i] && elapsed - Math.Max(0, runDelay + runItems[i].Time) >= 0)
            {
                begun[i] = true;
                BeginItem(runItems[i]);
                if (number != runNumber || !Playing)
                {
                    return;
                }
            }
        }

        if (elapsed - Math.Max(0, runDelay + runTotal) >= 0)
        {
            t.Kill(false);
            clock = null;
            RunEnded();
        }
    }

    private void RunEnded()
    {
        if (!Playing)
        {
            return;
        }

        running.RemoveAll(t => t.IsCompleted);
        if (timesLeft > 0)
        {
            timesLeft--;
        }

        if (timesLeft == 0)
        {
            // Infinite item tweens (repeat -1) would otherwise outlive the transition.
            foreach (var t in running)
            {
                t.Kill(false);
            }

            running.Clear();
            Playing = false;
            var cb = onComplete;
            onComplete = null;
            cb?.Invoke();
            return;
        }

        // An endless decoration settles at the end of a run while nobody touches the screen.
        // (or while nothing of it can be seen: a page under a full-screen window).
        if (timesLeft < 0 && GameHost.Current?.Stage is { } stage && (stage.Calm || !Shown(Owner)))
        {
            foreach (var t in running)
            {
                t.Kill(false);
            }

            running.Clear();
            var number = runNumber;
            void Resume()
            {
                if (!Playing || clock != null || number != runNumber)
                {
                    return;
                }

                // Still out of sight: it waits for a later input.
                if (!Shown(Owner))
                {
                    stage.ResumeOnInput(Resume);
                    return;
                }

                StartRun(0);
            }

            stage.ResumeOnInput(Resume);
            return;
        }

        StartRun(0);
    }

    // Visible all the way up to the stage's root.
    private static bool Shown(GObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            if (!o.Visible)
            {
                return false;
            }
        }

        return true;
    }

    private GObject? Resolve(TransitionItem item)
    {
        if (Owner == null)
        {
            return null;
        }

        if (string.IsNullOrEmpty(item.Target))
        {
            return Owner;
        }

        return Owner.GetChild(item.Target);
    }

    private void BeginItem(TransitionItem item)
    {
        if (!Playing)
        {
            return;
        }

        if (item.Action == TransitionAction.Hook)
        {
            if (item.Value != null && hooks.TryGetValue(item.Value, out var hook))
            {
                try
                {
                    hook();
                }
                catch (Exception e)
                {
                    Log.Error($"transition {Name} hook {item.Value} failed: {e}");
                }
            }

            return;
        }

        var target = Resolve(item);
        if (target == null)
        {
            return;
        }

        switch (item.Action)
        {
            case TransitionAction.Visible:
                target.Visible = item.Value != "false";
                return;
            case TransitionAction.Transition:
                (target as GComponent)?.GetTransition(item.Value ?? string.Empty)?.Play();
                return;
            case TransitionAction.Play:
                PlayEffect(target);
                return;
            case TransitionAction.Sound:
                if (item.Value != null)
                {
                    SoundPlayer?.Invoke(item.Value);
                }

                return;
        }

        var prop = PropOf(item.Action);
        var from = item.From ?? Current(target, item.Action);
        if (item.Duration <= 0)
        {
            TweenTargets.Write(target, prop, item.To);
            return;
        }

        var tween = item.Action switch
        {
            TransitionAction.Color => GTween.To(from.Color, item.To.Color, item.Duration),
            TransitionAction.XY or TransitionAction.Size or TransitionAction.Scale => GTween.To(from.Vec2, item.To.Vec2, item.Duration),
            _ => GTween.To(from.X, item.To.X, item.Duration),
        };
        tween.SetTarget(target, prop).SetEase(item.Ease).SetRepeat(item.Repeat, item.Yoyo);
        TweenTargets.Write(target, prop, from);
        running.Add(tween);
    }

    private void ApplyEnd(TransitionItem item)
    {
        var target = Resolve(item);
        if (target == null)
        {
            return;
        }

        switch (item.Action)
        {
            case TransitionAction.Visible:
                target.Visible = item.Value != "false";
                break;
            case TransitionAction.Hook:
            case TransitionAction.Transition:
            case TransitionAction.Play:
            case TransitionAction.Sound:
                break;
            default:
                TweenTargets.Write(target, PropOf(item.Action), item.Yoyo && item.Repeat > 0 && item.Repeat % 2 == 1 ? item.From ?? item.To : item.To);
                break;
        }
    }

    private static void PlayEffect(GObject target)
    {
        var effect = target is GGraph g ? g.Held : target;
        switch (effect)
        {
            case GParticles p:
                p.Play();
                break;
            case GClip c:
                c.Play(c.DefaultAnimation);
                break;
        }
    }

    private static TweenPropType PropOf(TransitionAction a) => a switch
    {
        TransitionAction.XY => TweenPropType.XY,
        TransitionAction.Size => TweenPropType.Size,
        TransitionAction.Scale => TweenPropType.Scale,
        TransitionAction.Alpha => TweenPropType.Alpha,
        TransitionAction.Rotation => TweenPropType.Rotation,
        TransitionAction.Color => TweenPropType.Color,
        _ => TweenPropType.None,
    };

    private static TweenValue Current(GObject o, TransitionAction a) => a switch
    {
        TransitionAction.XY => new TweenValue(o.X, o.Y),
        TransitionAction.Size => new TweenValue(o.Width, o.Height),
        TransitionAction.Scale => new TweenValue(o.ScaleX, o.ScaleY),
        TransitionAction.Alpha => new TweenValue(o.Alpha),
        TransitionAction.Rotation => new TweenValue(o.Rotation),
        TransitionAction.Color => TweenValue.From(o is GTextField tf ? tf.TextColor : o.Color),
        _ => default,
    };
}
