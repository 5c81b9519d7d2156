using Common;
using GameUtils;

namespace GameUI;

/// <summary>The priority class of a home event: lower classes run first.</summary>
public enum EventOrder
{
    /// <summary>Runs before the others.</summary>
    first = 0,

    /// <summary>The class of every event the home page adds.</summary>
    second = 1,

    /// <summary>Runs after the others.</summary>
    third = 2,
}

/// <summary>
/// The home page's queue of things shown one after another (a chest filling, coins flying, a window). Each
/// event's handler plays its part and then asks the page for the next step; while a run is in progress,
/// events added wait in a cache and continue the same run.
/// </summary>
public sealed class HomeEventPiple
{
    /// <summary>One queued event.</summary>
    public sealed class Event
    {
        /// <summary>Unique name within the queue.</summary>
        public string id = string.Empty;

        /// <summary>Priority class.</summary>
        public EventOrder order;

        /// <summary>The handler.</summary>
        public CallBack? cb;

        /// <summary>0 idle, 1 running, 2 done.</summary>
        public byte state;
    }

    /// <summary>The current run, sorted by order.</summary>
    public readonly List<Event> mEvents = new();

    /// <summary>Events added during a run, sorted by order.</summary>
    public readonly List<Event> mEventsCache = new();

    /// <summary>The event whose handler runs, or null.</summary>
    public Event? mRunningEvent;

    /// <summary>A run is in progress.</summary>
    public bool mRunning;

    /// <summary>Index in <see cref="mEvents"/> of the next event to start.</summary>
    public int mIndex;

    /// <summary>Adds an event to the run (or, during a run, to the cache); false when its id is already queued.</summary>
    public bool AddEvent(string id, CallBack? callBack, EventOrder order)
    {
        if (mRunning)
        {
            return AddCache(id, callBack, order);
        }

        if (mEvents.Exists(e => string.Equals(e.id, id, StringComparison.Ordinal)))
        {
            return false;
        }

        var wasEmpty = mEvents.Count == 0;
        Insert(mEvents, new Event { id = id, cb = callBack, order = order });
        if (!wasEmpty)
        {
            LogUtils.Trace("添加一个事件 id:{0}", id);
        }

        return true;
    }

    /// <summary>Adds an event to the cache; false when its id is in the run (in any state) or already cached.</summary>
    public bool AddCache(string id, CallBack? callBack, EventOrder order)
    {
        if (mEvents.Exists(e => string.Equals(e.id, id, StringComparison.Ordinal))
            || mEventsCache.Exists(e => string.Equals(e.id, id, StringComparison.Ordinal)))
        {
            return false;
        }

        var wasEmpty = mEventsCache.Count == 0;
        Insert(mEventsCache, new Event { id = id, cb = callBack, order = order });
        if (!wasEmpty)
        {
            LogUtils.Trace("添加一个事件到缓存 id:{0}", id);
        }

        return true;
    }

    /// <summary>Removes the last event of the run with this id.</summary>
    public bool RemoveEvent(string id)
    {
        var i = mEvents.FindLastIndex(e => string.Equals(e.id, id, StringComparison.Ordinal));
        if (i < 0)
        {
            return false;
        }

        mEvents.RemoveAt(i);
        if (i < mIndex)
        {
            mIndex--;
        }

        return true;
    }

    /// <summary>Events in the run and in the cache.</summary>
    public int EventsCount() => mEvents.Count + mEventsCache.Count;

    /// <summary>Events of the run not started yet, plus the cache.</summary>
    public int IdleEventCount() => mEvents.Count(e => e.state == 0) + mEventsCache.Count;

    /// <summary>Some event of the run has this id.</summary>
    public bool CheckEvent(string id) => mEvents.Exists(e => string.Equals(e.id, id, StringComparison.Ordinal));

    /// <summary>The last event of the run with this id is running.</summary>
    public bool CheckEventRunning(string id)
    {
        var i = mEvents.FindLastIndex(e => string.Equals(e.id, id, StringComparison.Ordinal));
        return i >= 0 && mEvents[i].state == 1;
    }

    /// <summary>A run is in progress.</summary>
    public bool Running() => mRunning;

    /// <summary>
    /// Finishes the running event and starts the next; at the end of the run (cache empty) touches come back,
    /// the run ends and <paramref name="completeCB"/> is called.
    /// </summary>
    public void Step(CallBack? completeCB)
    {
        while (true)
        {
            if (mRunningEvent != null)
            {
                mRunningEvent.state = 2;
                mRunningEvent = null;
            }

            if (mIndex < mEvents.Count && IdleEventCount() > 0)
            {
                Start(mEvents[mIndex]);
                return;
            }

            mEvents.Clear();
            mIndex = 0;
            if (mEventsCache.Count == 0)
            {
                EventSystem.Instance.Emit(EventType.GameTouchEnable, true);
                mRunning = false;
                completeCB?.Invoke();
                return;
            }

            mEvents.AddRange(mEventsCache);
            mEventsCache.Clear();
        }
    }

    private void Start(Event e)
    {
        EventSystem.Instance.Emit(EventType.GameTouchEnable, false);
        e.state = 1;
        mRunningEvent = e;
        LogUtils.Trace("执行事件 id:{0}", e.id);
        mRunning = true;
        mIndex++;
        e.cb?.Invoke();
    }

    // After the last event of the same class; else before the first of a later class; else at the end.
    private static void Insert(List<Event> list, Event e)
    {
        var last = list.FindLastIndex(x => x.order == e.order);
        if (last >= 0)
        {
            list.Insert(last + 1, e);
            return;
        }

        var later = list.FindIndex(x => x.order > e.order);
        list.Insert(later >= 0 ? later : list.Count, e);
    }
}
