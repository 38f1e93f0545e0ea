namespace Mengbao.Engine.Runtime;

/// <summary>A scheduled one-shot timer; <see cref="Cancel"/> stops it if it has not fired. Main thread only.</summary>
public readonly struct TimerHandle : IEquatable<TimerHandle>
{
    private readonly TimerQueue? queue;
    private readonly long id;

    internal TimerHandle(TimerQueue queue, long id)
    {
        this.queue = queue;
        this.id = id;
    }

    /// <summary>True while the timer waits to fire.</summary>
    public bool IsPending => queue != null && queue.IsPending(id);

    /// <summary>Cancels the timer; does nothing once it has fired or been cancelled.</summary>
    public void Cancel() => queue?.Cancel(id);

    public bool Equals(TimerHandle other) => queue == other.queue && id == other.id;

    public override bool Equals(object? obj) => obj is TimerHandle h && Equals(h);

    public override int GetHashCode() => id.GetHashCode();

    public static bool operator ==(TimerHandle a, TimerHandle b) => a.Equals(b);

    public static bool operator !=(TimerHandle a, TimerHandle b) => !a.Equals(b);
}
