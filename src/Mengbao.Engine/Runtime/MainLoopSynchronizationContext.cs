namespace Mengbao.Engine.Runtime;

/// <summary>
/// Runs posted work on the main loop: the host installs it as the current context during each frame,
/// so <c>await</c> inside game code resumes on the main loop. <see cref="Post"/> is safe from any thread;
/// <see cref="Drain"/> runs, in posting order, what was posted before the drain began (work posted by
/// that work waits for the next frame). <see cref="Send"/> from another thread blocks until the main
/// loop has run the work.
/// </summary>
public sealed class MainLoopSynchronizationContext : SynchronizationContext
{
    private readonly Lock gate = new();
    private readonly Queue<WorkItem> queue = new();
    private int mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>
    /// Receives, on the main loop, the failure of posted work; the drain then goes on with the next
    /// item. Without a handler the failure propagates out of the frame.
    /// </summary>
    public Action<Exception>? ErrorHandler { get; set; }

    /// <summary>True on the thread that drains the context.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Number of posted items waiting to run.</summary>
    public int PendingCount
    {
        get
        {
            lock (gate) return queue.Count;
        }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (gate) queue.Enqueue(new WorkItem(d, state, null));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var waiter = new SendWaiter();
        lock (gate) queue.Enqueue(new WorkItem(d, state, waiter));
        waiter.Done.Wait();
        if (waiter.Failure != null) throw new InvalidOperationException("Work sent to the main loop failed", waiter.Failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the work posted so far. Called by the host once a frame on the main thread.</summary>
    public void Drain()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        int count;
        lock (gate) count = queue.Count;
        for (var i = 0; i < count; i++)
        {
            WorkItem item;
            lock (gate) item = queue.Dequeue();
            if (item.Waiter != null)
            {
                try { item.Callback(item.State); }
                catch (Exception ex) { item.Waiter.Failure = ex; }
                finally { item.Waiter.Done.Set(); }
                continue;
            }
            try
            {
                item.Callback(item.State);
            }
            catch (Exception ex) when (ErrorHandler != null)
            {
                ErrorHandler(ex);
            }
        }
    }

    private readonly record struct WorkItem(SendOrPostCallback Callback, object? State, SendWaiter? Waiter);

    private sealed class SendWaiter : IDisposable
    {
        public ManualResetEventSlim Done { get; } = new();

        public Exception? Failure { get; set; }

        public void Dispose() => Done.Dispose();
    }
}
