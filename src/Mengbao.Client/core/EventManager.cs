namespace Mengbao.Client.Core;

/// <summary>
/// The application's publish/subscribe bus: listeners register for an <see cref="EventDef"/>, optionally
/// under a group name, and <see cref="Send{T}"/> calls them in registration order with a one-element
/// argument array. The arrays are the bus's own, one per nesting level of sends, so a steady stream of
/// events (heartbeats) allocates nothing. Main thread only; other threads reach it through <see cref="Loom"/>.
/// </summary>
public sealed class EventManager : Singleton<EventManager>
{
    private readonly string logHead = LogHeader.Magenta.Format("EventManager");
    private readonly Dictionary<string, List<long>> groupIdDict = [];
    private readonly Dictionary<EventDef, ListenerList> eventContainer = [];
    private readonly Dictionary<long, EventDef> eventKey = [];
    private readonly List<object?[]> argumentArrays = [];
    private int sendDepth;
    private long listenerId;

    /// <summary>
    /// Told of every event sent, before its listeners and whether or not it has any; not a listener,
    /// so <see cref="Init"/> keeps it. The automation driver counts events with it.
    /// </summary>
    public Action<EventDef>? Observer { get; set; }

    /// <summary>Drops every listener and restarts the listener ids at 1.</summary>
    public override void Init()
    {
        base.Init();
        ClearAll();
        listenerId = 0;
    }

    /// <summary>Adds <paramref name="callBack"/> for <paramref name="eventName"/>; returns its id (never reused until <see cref="Init"/>).</summary>
    public long Register(EventDef eventName, EventDelegate callBack, string group)
    {
        var id = ++listenerId;
        Log.Info("{0} Register event:{1} listenerId:{2} group:{3}", logHead, eventName, id, group);
        if (!eventContainer.TryGetValue(eventName, out var list))
        {
            list = new ListenerList();
            eventContainer.Add(eventName, list);
        }
        list.Add(id, callBack);
        eventKey[id] = eventName;
        if (!string.IsNullOrEmpty(group))
        {
            if (!groupIdDict.TryGetValue(group, out var ids))
            {
                ids = [];
                groupIdDict.Add(group, ids);
            }
            ids.Add(id);
        }
        return id;
    }

    /// <summary>
    /// Calls the listeners of <paramref name="eventName"/> with <paramref name="args"/>. Listeners added
    /// during the dispatch are reached in it; listeners removed before their turn are skipped. A listener
    /// that throws ends the dispatch and the failure reaches the caller.
    /// </summary>
    public void Send<T>(EventDef eventName, T args)
    {
        if (eventName != EventDef.HallResHeartBeat && eventName != EventDef.RoomResHeartBeat && Log.Enabled)
            Log.Info("{0} Send event:{1} args:{2}", logHead, eventName, args);
        Observer?.Invoke(eventName);
        if (!eventContainer.TryGetValue(eventName, out var list))
        {
            Log.Warning(logHead + " Send event has no listener!");
            return;
        }

        List<long>? toRemove = null;
        // A send from inside a listener takes the next level's array, so the outer payload stays put.
        if (sendDepth == argumentArrays.Count) argumentArrays.Add(new object?[1]);
        var argument = argumentArrays[sendDepth++];
        object? payload = args;
        list.DispatchDepth++;
        try
        {
            for (var i = 0; eventContainer.TryGetValue(eventName, out var current) && current == list && i < list.Count; i++)
            {
                var entry = list[i];
                if (entry.Callback == null) continue;
                // Set again for each listener: what one listener wrote into the array never reaches the next.
                argument[0] = payload;
                if (entry.Callback(argument)) (toRemove ??= []).Add(entry.Id);
            }
        }
        finally
        {
            argument[0] = null;
            sendDepth--;
            list.DispatchDepth--;
            if (list.DispatchDepth == 0) list.Compact();
        }

        if (toRemove == null) return;
        foreach (var id in toRemove) RemoveListener(id);
    }

    /// <summary>Removes the listener <paramref name="id"/>; an unknown id changes nothing.</summary>
    public void Remove(long id)
    {
        Log.Info("{0} Remove callback:{1}.", logHead, id);
        RemoveListener(id);
    }

    /// <summary>Removes every listener registered under <paramref name="group"/>; the empty group removes nothing.</summary>
    public void Remove(string group)
    {
        Log.Info(logHead + " Remove callback group:" + group + ".");
        if (string.IsNullOrEmpty(group) || !groupIdDict.TryGetValue(group, out var ids)) return;
        foreach (var id in ids) Remove(id);
    }

    /// <summary>Drops every listener and group; the id counter keeps counting.</summary>
    public void ClearAll()
    {
        Log.Info(logHead + " ClearAll.");
        foreach (var list in eventContainer.Values) list.RemoveAll();
        eventContainer.Clear();
        eventKey.Clear();
        groupIdDict.Clear();
    }

    private void RemoveListener(long id)
    {
        if (!eventKey.Remove(id, out var eventName)) return;
        if (eventContainer.TryGetValue(eventName, out var list)) list.Remove(id);
    }

    /// <summary>
    /// The listeners of one event in registration order. While a dispatch walks the list, removals only
    /// clear their slot, so positions stay put and no listener still present is skipped; the cleared
    /// slots are dropped when the outermost dispatch ends.
    /// </summary>
    private sealed class ListenerList
    {
        private readonly List<Entry> entries = [];
        private bool hasHoles;

        public int DispatchDepth;

        public int Count => entries.Count;

        public Entry this[int index] => entries[index];

        public void Add(long id, EventDelegate callback) => entries.Add(new Entry(id, callback));

        public void Remove(long id)
        {
            for (var i = 0; i < entries.Count; i++)
            {
                if (entries[i].Id != id || entries[i].Callback == null) continue;
                if (DispatchDepth > 0)
                {
                    entries[i] = new Entry(id, null);
                    hasHoles = true;
                }
                else
                {
                    entries.RemoveAt(i);
                }
                return;
            }
        }

        public void RemoveAll()
        {
            if (DispatchDepth == 0)
            {
                entries.Clear();
                return;
            }
            for (var i = 0; i < entries.Count; i++) entries[i] = new Entry(entries[i].Id, null);
            hasHoles = true;
        }

        public void Compact()
        {
            if (!hasHoles) return;
            entries.RemoveAll(e => e.Callback == null);
            hasHoles = false;
        }
    }

    private readonly record struct Entry(long Id, EventDelegate? Callback);
}
