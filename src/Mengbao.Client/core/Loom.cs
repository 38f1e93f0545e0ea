using System.Diagnostics.CodeAnalysis;

namespace Mengbao.Client.Core;

/// <summary>
/// Moves work onto the main thread. Any thread may queue an immediate action; the main thread runs the
/// queued actions once a frame, oldest first, at most <see cref="MaxActionsPerFrame"/> a frame. Delayed
/// actions wait for the game clock and may carry a name: queuing the same name again postpones the
/// pending action instead of adding another. The delayed forms read the game clock and are main thread
/// only. Each queue has its own lock, and no action runs while either is held.
/// </summary>
public sealed class Loom : SceneSingleton<Loom>
{
    public const int MaxActionsPerFrame = 4000;

    /// <summary>Due delayed actions run per frame; the rest wait for later frames.</summary>
    public const int MaxDelayedPerFrame = MaxActionsPerFrame - 1;

    private readonly List<QueuedAction> actions = [];
    private readonly List<DelayedQueueItem> delayed = [];
    private readonly QueuedAction[] toRun = new QueuedAction[MaxActionsPerFrame];

    /// <summary>Queues <paramref name="action"/> for the next drain. Any thread.</summary>
    public void QueueOnMainThread(Action action) => QueueOnMainThread(action, 0f, "");

    /// <summary>
    /// Queues <paramref name="action"/> with <paramref name="state"/> for the next drain, as the plain form
    /// does; a cached delegate and its argument make no closure, so a steady message stream allocates nothing. Any thread.
    /// </summary>
    public void QueueOnMainThread(Action<object> action, object state)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(state);
        lock (actions) actions.Add(new QueuedAction(null, action, state));
    }

    /// <summary>Runs <paramref name="action"/> <paramref name="time"/> seconds from now (next drain for 0).</summary>
    public void QueueOnMainThread(Action action, float time) => QueueOnMainThread(action, time, "");

    /// <summary>Queues <paramref name="action"/> under <paramref name="name"/> with no delay.</summary>
    public void QueueOnMainThread(Action action, string name) => QueueOnMainThread(action, 0f, name);

    /// <summary>
    /// The general form. With no delay and no name the action joins the immediate queue (any thread).
    /// Otherwise it becomes due <paramref name="time"/> seconds from now; if an action of the same
    /// non-empty <paramref name="name"/> is pending, that one is postponed to the new time and
    /// <paramref name="action"/> is dropped.
    /// </summary>
    public void QueueOnMainThread(Action action, float time, string name)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (time == 0f && string.IsNullOrEmpty(name))
        {
            lock (actions) actions.Add(new QueuedAction(action, null, null));
            return;
        }

        var due = Now + time;
        lock (delayed)
        {
            if (!string.IsNullOrEmpty(name))
            {
                var pending = IndexOfName(name);
                if (pending >= 0)
                {
                    delayed[pending] = delayed[pending] with { Time = due };
                    return;
                }
            }
            delayed.Add(new DelayedQueueItem(due, action, name ?? ""));
        }
    }

    /// <summary>Cancels the pending delayed action named <paramref name="name"/>, if any.</summary>
    public void RemoveDelay(string name)
    {
        lock (delayed)
        {
            var pending = IndexOfName(name);
            if (pending >= 0) delayed.RemoveAt(pending);
        }
    }

    /// <summary>Runs <paramref name="action"/> once on a new thread and returns at once; a failure is logged.</summary>
    [SuppressMessage("Design", "CA1031", Justification = "A failing background action must not end the process.")]
    public void RunAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var thread = new Thread(() =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error("Loom RunAsync action failed: " + e);
            }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.Normal,
        };
        thread.Start();
    }

    protected override void Awake()
    {
        lock (actions) actions.Clear();
        lock (delayed) delayed.Clear();
    }

    protected override void Update()
    {
        if (Host?.Services.Application.IsQuitting == true)
        {
            lock (actions) actions.Clear();
            lock (delayed) delayed.Clear();
            return;
        }

        int count;
        lock (actions)
        {
            count = Math.Min(actions.Count, MaxActionsPerFrame);
            actions.CopyTo(0, toRun, 0, count);
            if (count == actions.Count) actions.Clear();
            else actions.RemoveRange(0, count);
        }
        RunCollected(count);

        var now = Now;
        count = 0;
        lock (delayed)
        {
            for (var i = delayed.Count - 1; i >= 0 && count < MaxDelayedPerFrame; i--)
            {
                if (delayed[i].Time > now) continue;
                toRun[count++] = new QueuedAction(delayed[i].Action, null, null);
                delayed.RemoveAt(i);
            }
        }
        RunCollected(count);
    }

    private float Now => World == null ? 0f : (float)World.Clock.Time;

    private int IndexOfName(string name)
    {
        for (var i = 0; i < delayed.Count; i++)
            if (delayed[i].Name == name) return i;
        return -1;
    }

    [SuppressMessage("Design", "CA1031", Justification = "One failing action must not stop the others of the frame.")]
    private void RunCollected(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var action = toRun[i];
            toRun[i] = default;
            try
            {
                action.Run();
            }
            catch (Exception e)
            {
                Log.Error("Loom action failed: " + e);
            }
        }
    }

    /// <summary>One queued action: a plain one, or one with its argument.</summary>
    private readonly record struct QueuedAction(Action? Plain, Action<object>? WithState, object? State)
    {
        public void Run()
        {
            if (Plain != null) Plain();
            else WithState!(State!);
        }
    }
}
