using Vellmora.Engine.Logging;

namespace Vellmora.Engine.UI;

/// <summary>What a touch listener receives.</summary>
public sealed class TouchEvent
{
    public TouchEvent(GObject sender, System.Numerics.Vector2 position)
    {
        Sender = sender;
        Position = position;
    }

    /// <summary>The object the listener is registered on.</summary>
    public GObject Sender { get; internal set; }

    /// <summary>The touch position in design (stage) coordinates.</summary>
    public System.Numerics.Vector2 Position { get; }

    /// <summary>For list item clicks: the item that was clicked.</summary>
    public GObject? Item { get; internal set; }

    /// <summary>Stops the event from bubbling to the parents.</summary>
    public void StopPropagation() => IsPropagationStopped = true;

    public bool IsPropagationStopped { get; private set; }
}

/// <summary>A list of callbacks for one kind of event on one object.</summary>
public sealed class EventListener
{
    // Most listeners hold one callback (every tile of a board has three listeners): it is kept alone,
    // and a list is made only for a second one.
    private Action<TouchEvent>? single;
    private List<Action<TouchEvent>>? callbacks;

    // The list as of the last change; a call runs from it, so a callback that adds or removes callbacks
    // changes the next call, not this one.
    private Action<TouchEvent>[]? snapshot;

    private Dictionary<Action, Action<TouchEvent>>? wrapped;

    public bool IsEmpty => single == null && callbacks is not { Count: > 0 } && After == null;

    /// <summary>
    /// What the object itself does on the event once every callback has run (a button linked to a
    /// controller page selects it); <see cref="Clear"/> and <see cref="Set(Action)"/> keep it.
    /// </summary>
    internal Action<TouchEvent>? After { get; set; }

    /// <summary>Adds a callback that wants the event.</summary>
    public void Add(Action<TouchEvent> callback)
    {
        if (callbacks == null)
        {
            if (single == null)
            {
                single = callback;
            }
            else if (!single.Equals(callback))
            {
                callbacks = new List<Action<TouchEvent>>(2) { single, callback };
                single = null;
                snapshot = null;
            }

            return;
        }

        if (!callbacks.Contains(callback))
        {
            callbacks.Add(callback);
            snapshot = null;
        }
    }

    /// <summary>Adds a callback that does not need the event.</summary>
    public void Add(Action callback) => Add(Wrap(callback));

    /// <summary>Replaces every callback with this one.</summary>
    public void Set(Action callback)
    {
        Clear();
        Add(callback);
    }

    public void Set(Action<TouchEvent> callback)
    {
        Clear();
        Add(callback);
    }

    public void Remove(Action<TouchEvent> callback)
    {
        if (callbacks == null)
        {
            if (single != null && single.Equals(callback))
            {
                single = null;
            }
        }
        else if (callbacks.Remove(callback))
        {
            snapshot = null;
        }
    }

    public void Clear()
    {
        single = null;
        if (callbacks is { Count: > 0 })
        {
            callbacks.Clear();
            snapshot = null;
        }
    }

    /// <summary>Calls every callback; a failing one is logged and the others still run.</summary>
    public void Call(TouchEvent e)
    {
        if (callbacks == null)
        {
            if (single is { } only)
            {
                Invoke(only, e);
            }
        }
        else
        {
            foreach (var cb in snapshot ??= callbacks.ToArray())
            {
                Invoke(cb, e);
            }
        }

        if (After is { } after)
        {
            Invoke(after, e);
        }
    }

    private static void Invoke(Action<TouchEvent> callback, TouchEvent e)
    {
        try
        {
            callback(e);
        }
        catch (Exception ex)
        {
            Log.Error($"ui event callback on {e.Sender.Name} failed: {ex}");
        }
    }

    private Action<TouchEvent> Wrap(Action callback)
    {
        wrapped ??= new Dictionary<Action, Action<TouchEvent>>();
        if (!wrapped.TryGetValue(callback, out var w))
        {
            w = _ => callback();
            wrapped[callback] = w;
        }

        return w;
    }
}
