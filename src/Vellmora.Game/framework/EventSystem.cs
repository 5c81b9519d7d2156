using System.Diagnostics.CodeAnalysis;
using Vellmora.Engine.Hosting;

namespace Common;

/// <summary>
/// The process-wide event bus. Listeners register a callback for an event under a name of their
/// own; an emit calls every listener of that event registered with the same number of arguments,
/// at once and before it returns. Listeners run on the main thread: an emit from another thread
/// is handed to the main-thread context and delivered during the host's next frame.
/// </summary>
public sealed class EventSystem
{
    private static EventSystem? instance;

    // Changed and read only on the main thread; worker-thread emits are posted there first.
    internal readonly Dictionary<EventType, EventNode> mEvents = new();

    private EventSystem()
    {
    }

    /// <summary>The single bus, created on first use.</summary>
    public static EventSystem Instance => LazyInitializer.EnsureInitialized(ref instance, () => new EventSystem());

    /// <summary>Registers a listener without arguments; a name already registered for the event keeps its first callback.</summary>
    public void On(EventType eventType, string target, CallBack? callBack) =>
        NodeOf(eventType).Add(target, CallBackType.Zero, callBack);

    /// <summary>Registers a one-argument listener; a name already registered for the event keeps its first callback.</summary>
    public void On<T>(EventType eventType, string target, CallBack<T>? callBack) =>
        NodeOf(eventType).Add(target, CallBackType.One, callBack);

    /// <summary>Registers a two-argument listener; a name already registered for the event keeps its first callback.</summary>
    public void On<T, X>(EventType eventType, string target, CallBack<T, X>? callBack) =>
        NodeOf(eventType).Add(target, CallBackType.Two, callBack);

    /// <summary>Removes the listener <paramref name="target"/> of the event; unknown events and names are ignored.</summary>
    public void Off(EventType eventType, string target)
    {
        if (mEvents.TryGetValue(eventType, out var node))
        {
            node.Off(target);
        }
    }

    /// <summary>Calls the event's listeners that take no arguments.</summary>
    public void Emit(EventType eventType)
    {
        if (OffMainThread(out var context))
        {
            context.Post(() => Emit(eventType));
            return;
        }

        if (mEvents.TryGetValue(eventType, out var node))
        {
            node.Emit();
        }
    }

    /// <summary>Calls the event's one-argument listeners with <paramref name="arg1"/>.</summary>
    public void Emit<T>(EventType eventType, T arg1)
    {
        if (OffMainThread(out var context))
        {
            context.Post(() => Emit(eventType, arg1));
            return;
        }

        if (mEvents.TryGetValue(eventType, out var node))
        {
            node.Emit(arg1);
        }
    }

    /// <summary>Calls the event's two-argument listeners with <paramref name="arg1"/> and <paramref name="arg2"/>.</summary>
    public void Emit<T, X>(EventType eventType, T arg1, X arg2)
    {
        if (OffMainThread(out var context))
        {
            context.Post(() => Emit(eventType, arg1, arg2));
            return;
        }

        if (mEvents.TryGetValue(eventType, out var node))
        {
            node.Emit(arg1, arg2);
        }
    }

    /// <summary>Forgets every listener of every event.</summary>
    public void Destroy()
    {
        foreach (var node in mEvents.Values)
        {
            node.Destroy();
        }

        mEvents.Clear();
    }

    /// <summary>A fresh bus without listeners, for tests.</summary>
    internal static void ResetForTests() => instance = null;

    private EventNode NodeOf(EventType eventType)
    {
        if (!mEvents.TryGetValue(eventType, out var node))
        {
            node = new EventNode(eventType);
            mEvents.Add(eventType, node);
        }

        return node;
    }

    /// <summary>
    /// Views and systems expect their listeners on the main thread (the configuration reply, for
    /// one, emits from the HTTP worker), so an emit from elsewhere is queued for the next frame.
    /// </summary>
    private static bool OffMainThread([NotNullWhen(true)] out MainThreadContext? context)
    {
        context = GameHost.Current?.Context;
        if (context == null || context.IsMainThread)
        {
            context = null;
            return false;
        }

        return true;
    }
}
