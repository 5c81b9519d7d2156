using Vellmora.Engine.Logging;

namespace Common;

/// <summary>The listeners of one event, by listener name (compared exactly), in the order they registered.</summary>
public sealed class EventNode
{
    private const string FailureLine = "发送消息失败:{0}, msg:{1}";

    // A Dictionary keeps its entries in registration order, a later name taking the slot of a
    // removed one, which is the order listeners are called in.
    internal readonly Dictionary<string, Node> list = new(StringComparer.Ordinal);

    // The listeners as of the last change, which every emit until the next change delivers from.
    private KeyValuePair<string, Node>[]? snapshot;

    /// <summary>Creates the node of <paramref name="eventType"/>.</summary>
    public EventNode(EventType eventType)
    {
        mType = eventType;
    }

    /// <summary>The event this node serves; its name appears in the failure line.</summary>
    public EventType mType { get; }

    /// <summary>Number of registered listeners.</summary>
    public int Count => list.Count;

    /// <summary>True when <paramref name="name"/> is registered.</summary>
    public bool Contains(string name) => list.ContainsKey(name);

    /// <summary>
    /// Registers <paramref name="callback"/> under <paramref name="name"/> for emits of <paramref name="type"/>
    /// arguments. A name that is already registered keeps its first callback and the new one is dropped.
    /// </summary>
    public void Add(string name, CallBackType type, Delegate? callback)
    {
        if (list.TryAdd(name, new Node(type, callback)))
        {
            snapshot = null;
        }
    }

    /// <summary>Removes the listener <paramref name="name"/>; an unknown name is ignored.</summary>
    public void Off(string name)
    {
        if (list.Remove(name))
        {
            snapshot = null;
        }
    }

    /// <summary>Calls every listener without arguments.</summary>
    public void Emit() => Deliver(CallBackType.Zero, "()", cb =>
    {
        if (cb is not CallBack f)
        {
            return false;
        }

        f();
        return true;
    });

    /// <summary>Calls every one-argument listener with <paramref name="arg1"/>.</summary>
    public void Emit<T>(T arg1) => Deliver(CallBackType.One, ArgTypes<T>.Text, cb =>
    {
        if (cb is not CallBack<T> f)
        {
            return false;
        }

        f(arg1);
        return true;
    });

    /// <summary>Calls every two-argument listener with <paramref name="arg1"/> and <paramref name="arg2"/>.</summary>
    public void Emit<T, X>(T arg1, X arg2) => Deliver(CallBackType.Two, ArgTypes<T, X>.Text, cb =>
    {
        if (cb is not CallBack<T, X> f)
        {
            return false;
        }

        f(arg1, arg2);
        return true;
    });

    /// <summary>Forgets every listener.</summary>
    public void Destroy()
    {
        list.Clear();
        snapshot = null;
    }

    private void Deliver(CallBackType type, string argTypes, Func<Delegate, bool> invoke)
    {
        if (list.Count == 0)
        {
            return;
        }

        // Listeners are taken as they stand when the emit starts: one that registers during the
        // delivery waits for the next emit, one that is removed during it is not called any more.
        foreach (var (name, node) in snapshot ??= list.ToArray())
        {
            if (node.type != type)
            {
                continue;
            }

            if (!list.TryGetValue(name, out var stillThere) || !ReferenceEquals(stillThere, node))
            {
                continue;
            }

            string? failure;
            try
            {
                failure = node.cb == null
                    ? $"listener '{name}' has no callback"
                    : invoke(node.cb) ? null : $"listener '{name}' does not take the arguments {argTypes}";
            }
            catch (Exception e)
            {
                // One failing listener must not keep the others from hearing the news.
                failure = e.Message;
            }

            if (failure != null)
            {
                Log.Info(string.Format(FailureLine, mType, failure));
            }
        }
    }

    // The argument types of an emit as the failure line names them, made once per pair of types.
    private static class ArgTypes<T>
    {
        public static readonly string Text = $"({typeof(T).Name})";
    }

    private static class ArgTypes<T, X>
    {
        public static readonly string Text = $"({typeof(T).Name}, {typeof(X).Name})";
    }

    /// <summary>One registered listener.</summary>
    public sealed class Node
    {
        /// <summary>Creates a listener entry.</summary>
        public Node(CallBackType type, Delegate? cb)
        {
            this.type = type;
            this.cb = cb;
        }

        /// <summary>How many arguments the listener takes.</summary>
        public CallBackType type { get; }

        /// <summary>The callback; may be empty, which the delivery reports.</summary>
        public Delegate? cb { get; }
    }
}
