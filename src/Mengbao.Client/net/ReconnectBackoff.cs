using Mengbao.Engine.Runtime;

namespace Mengbao.Client.Net;

/// <summary>
/// The waits between reconnects of a lost connection: the first reconnect at once, then
/// <see cref="FirstWait"/> doubling up to <see cref="LongestWait"/>, each drawn at random between half
/// its value and its value so that clients that lost the same server do not come back in step. A join
/// starts the schedule again once the connection has held <see cref="HeldAfterJoin"/> seconds after it;
/// a server that drops every connection right after its join is therefore not hammered. Time comes from
/// the engine's clock (unscaled), chance from the engine's random source. Main thread only.
/// </summary>
public sealed class ReconnectBackoff(Clock clock, SharedRandom random)
{
    public const float FirstWait = 0.5f;
    public const float LongestWait = 30f;
    public const float HeldAfterJoin = 5f;

    private int reconnects;
    private double? joinedAt;

    /// <summary>The seconds to wait before the next reconnect; counts that reconnect.</summary>
    public float NextWait()
    {
        if (joinedAt is { } joined && clock.UnscaledTime - joined >= HeldAfterJoin)
        {
            reconnects = 0;
        }
        joinedAt = null;

        var attempt = reconnects++;
        if (attempt == 0)
        {
            return 0f;
        }
        var ceiling = Math.Min(LongestWait, FirstWait * MathF.Pow(2, Math.Min(attempt - 1, 16)));
        return ceiling * (0.5f + (0.5f * random.Value));
    }

    /// <summary>The connection has joined; it counts once it has held a while.</summary>
    public void Joined() => joinedAt = clock.UnscaledTime;
}
