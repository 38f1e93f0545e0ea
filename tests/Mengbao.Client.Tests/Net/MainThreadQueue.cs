using System.Collections.Concurrent;

namespace Mengbao.Client.Tests.Net;

/// <summary>Stands in for the main-thread dispatcher: background threads queue, the test thread drains.</summary>
internal sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> actions = new();

    public void Queue(Action action) => actions.Enqueue(action);

    public void Drain()
    {
        while (actions.TryDequeue(out var action))
        {
            action();
        }
    }

    /// <summary>Drains until <paramref name="done"/> holds or the time runs out; returns whether it held.</summary>
    public bool DrainUntil(Func<bool> done, int timeoutMs = 5000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (true)
        {
            Drain();
            if (done())
            {
                return true;
            }

            if (Environment.TickCount64 > deadline)
            {
                return false;
            }

            Thread.Sleep(2);
        }
    }
}
