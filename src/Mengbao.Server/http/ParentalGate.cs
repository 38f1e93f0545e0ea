using System.Collections.Concurrent;

namespace Mengbao.Server.Http;

/// <summary>
/// Decides when the story asks for the parental question: under <see cref="ParentalGateRule.Daily"/>, until
/// the child has been given the question on the current local date. The dates live with the running
/// server, so a restart asks again. Thread-safe.
/// </summary>
public sealed class ParentalGate(ParentalGateRule rule, TimeProvider clock)
{
    private readonly ConcurrentDictionary<int, DateOnly> asked = new();

    public ParentalGateRule Rule => rule;

    public bool IsDue(int userId) =>
        rule == ParentalGateRule.Daily && (!asked.TryGetValue(userId, out var day) || day != Today);

    /// <summary>The child was given the question today.</summary>
    public void Asked(int userId)
    {
        if (rule != ParentalGateRule.Off) asked[userId] = Today;
    }

    private DateOnly Today => DateOnly.FromDateTime(clock.GetLocalNow().DateTime);
}
