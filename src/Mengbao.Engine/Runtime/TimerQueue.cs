namespace Mengbao.Engine.Runtime;

/// <summary>
/// Named one-shot timers on the game clock. A timer belongs to an owner (an object or a component);
/// it never fires once its owner is destroyed. Timers due in the same frame fire in order of due time,
/// then of scheduling; a timer scheduled while timers fire runs in a later frame at the earliest.
/// Main thread only; no allocation per frame once steady.
/// </summary>
public sealed class TimerQueue
{
    // A comparison, not a comparer: sorting with an IComparer makes a delegate of it on every call.
    private static readonly Comparison<Entry> DueOrder =
        (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Id.CompareTo(b.Id);

    private readonly Clock clock;
    private readonly List<Entry> pending = [];
    private readonly List<Entry> firing = [];
    private long nextId = 1;
    private long firingFrom = long.MaxValue;

    public TimerQueue(Clock clock) => this.clock = clock;

    /// <summary>
    /// Receives the failure of a timer's action; the other timers of the frame still fire. Without a
    /// handler the failure propagates out of the frame.
    /// </summary>
    public Action<Exception>? ErrorHandler { get; set; }

    /// <summary>Number of timers waiting to fire.</summary>
    public int Count => pending.Count;

    /// <summary>
    /// Runs <paramref name="action"/> once, <paramref name="delaySeconds"/> of game time from now.
    /// A non-empty <paramref name="name"/> lets the owner cancel it by name.
    /// </summary>
    public TimerHandle Schedule(GameObject? owner, string? name, float delaySeconds, Action action) =>
        Add(owner, null, name, delaySeconds, action);

    /// <inheritdoc cref="Schedule(GameObject?, string?, float, Action)"/>
    public TimerHandle Schedule(Component owner, string? name, float delaySeconds, Action action) =>
        Add(owner.GameObject, owner, name, delaySeconds, action);

    /// <summary>Runs <paramref name="action"/> once, <paramref name="delaySeconds"/> from now, owned by nothing (cancel it by its handle).</summary>
    public TimerHandle Schedule(float delaySeconds, Action action) => Add(null, null, null, delaySeconds, action);

    /// <summary>Cancels every pending timer of <paramref name="owner"/> called <paramref name="name"/>.</summary>
    public void Cancel(object owner, string name) => CancelWhere(owner, name);

    /// <summary>
    /// Cancels every pending timer of <paramref name="owner"/> (an object or a component; an object's
    /// own timers, not those its components scheduled).
    /// </summary>
    public void CancelAll(object owner) => CancelWhere(owner, null);

    /// <summary>True when <paramref name="owner"/> has a pending timer called <paramref name="name"/>.</summary>
    public bool IsScheduled(object owner, string name)
    {
        foreach (var e in pending)
            if (Owns(e, owner) && e.Name == name) return true;
        return false;
    }

    /// <summary>Fires every timer that is due at the current clock time. Called by the host once a frame.</summary>
    public void Update()
    {
        var now = clock.Time;
        var kept = 0;
        for (var i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            if (IsOwnerGone(e)) continue;
            if (e.Due <= now) firing.Add(e);
            else pending[kept++] = e;
        }
        pending.RemoveRange(kept, pending.Count - kept);
        if (firing.Count == 0) return;

        firing.Sort(DueOrder);
        firingFrom = 0;
        try
        {
            for (var i = 0; i < firing.Count; i++)
            {
                firingFrom = i + 1;
                var e = firing[i];
                // An earlier timer of this frame may have cancelled it or destroyed its owner.
                if (e.Action == null || IsOwnerGone(e)) continue;
                try
                {
                    e.Action();
                }
                catch (Exception ex) when (ErrorHandler != null)
                {
                    ErrorHandler(ex);
                }
            }
        }
        finally
        {
            firing.Clear();
            firingFrom = long.MaxValue;
        }
    }

    internal bool IsPending(long id)
    {
        foreach (var e in pending)
            if (e.Id == id) return !IsOwnerGone(e);
        for (var i = (int)Math.Min(firingFrom, firing.Count); i < firing.Count; i++)
            if (firing[i].Id == id) return firing[i].Action != null;
        return false;
    }

    internal void Cancel(long id)
    {
        for (var i = 0; i < pending.Count; i++)
            if (pending[i].Id == id) { pending.RemoveAt(i); return; }
        for (var i = (int)Math.Min(firingFrom, firing.Count); i < firing.Count; i++)
            if (firing[i].Id == id) firing[i] = firing[i] with { Action = null };
    }

    private TimerHandle Add(GameObject? owner, Component? component, string? name, float delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (float.IsNaN(delay) || delay < 0) delay = 0;
        var id = nextId++;
        pending.Add(new Entry(id, clock.Time + delay, action, owner, component, string.IsNullOrEmpty(name) ? null : name));
        return new TimerHandle(this, id);
    }

    private void CancelWhere(object owner, string? name)
    {
        // A loop, not RemoveAll with a lambda: heartbeats cancel and re-arm their timers on every answer.
        var kept = 0;
        for (var i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            if (!(Owns(e, owner) && (name == null || e.Name == name))) pending[kept++] = e;
        }
        pending.RemoveRange(kept, pending.Count - kept);
        for (var i = (int)Math.Min(firingFrom, firing.Count); i < firing.Count; i++)
            if (Owns(firing[i], owner) && (name == null || firing[i].Name == name))
                firing[i] = firing[i] with { Action = null };
    }

    private static bool Owns(in Entry e, object owner) =>
        ReferenceEquals(e.Component, owner) || (e.Component == null && ReferenceEquals(e.Object, owner));

    private static bool IsOwnerGone(in Entry e) =>
        (e.Object != null && e.Object.IsDestroyed) || (e.Component != null && e.Component.Destroyed);

    private readonly record struct Entry(long Id, double Due, Action? Action, GameObject? Object, Component? Component, string? Name);
}
