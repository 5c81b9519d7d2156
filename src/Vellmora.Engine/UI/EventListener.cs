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
    private readonly List<Action<TouchEvent>> callbacks = new();

    public bool IsEmpty => callbacks.Count == 0;

    /// <summary>Adds a callback that wants the event.</summary>
    public void Add(Action<TouchEvent> callback)
    {
        if (!callbacks.Contains(callback))
        {
            callbacks.Add(callback);
        }
    }

    /// <summary>Adds a callback that does not need the event.</summary>
    public void Add(Action callback) => Add(Wrap(callback));

    /// <summary>Replaces every callback with this one.</summary>
    public void Set(Action callback)
    {
        callbacks.Clear();
        Add(callback);
    }

    public void Set(Action<TouchEvent> callback)
    {
        callbacks.Clear();
        Add(callback);
    }

    public void Remove(Action<TouchEvent> callback) => callbacks.Remove(callback);

    public void Clear() => callbacks.Clear();

    /// <summary>Calls every callback; a failing one is logged and the others still run.</summary>
    public void Call(TouchEvent e)
    {
        foreach (var cb in callbacks.ToArray())
        {
            try
            {
                cb(e);
            }
            catch (Exception ex)
            {
                Log.Error($"ui event callback on {e.Sender.Name} failed: {ex}");
            }
        }
    }

    private readonly Dictionary<Action, Action<TouchEvent>> wrapped = new();

    private Action<TouchEvent> Wrap(Action callback)
    {
        if (!wrapped.TryGetValue(callback, out var w))
        {
            w = _ => callback();
            wrapped[callback] = w;
        }

        return w;
    }
}
