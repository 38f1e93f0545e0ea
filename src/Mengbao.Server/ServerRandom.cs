namespace Mengbao.Server;

/// <summary>The server's shared random source: seeded in test mode so runs repeat. Thread-safe.</summary>
public sealed class ServerRandom(int? seed)
{
    private readonly Random random = seed is { } s ? new Random(s) : new Random();
    private readonly Lock gate = new();

    public int Next(int maxExclusive)
    {
        lock (gate)
        {
            return random.Next(maxExclusive);
        }
    }
}
