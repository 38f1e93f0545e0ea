namespace Mengbao.Server.Hall;

/// <summary>
/// How long the hall waits: for an invited friend to answer, for a bot friend to accept (a natural
/// pause: this delay plus up to half of it again), and in match-making for a second player before a
/// bot steps in.
/// </summary>
public sealed record HallTimings
{
    public TimeSpan InviteTimeout { get; init; } = TimeSpan.FromSeconds(90);
    public TimeSpan BotAcceptDelay { get; init; } = TimeSpan.FromSeconds(2);
    public TimeSpan BotMatchDelay { get; init; } = TimeSpan.FromSeconds(8);

    public static HallTimings Standard { get; } = new();

    /// <summary>Quick bots; invitations still wait long enough for a scripted second player.</summary>
    public static HallTimings Test { get; } = new()
    {
        BotAcceptDelay = TimeSpan.FromMilliseconds(300),
        BotMatchDelay = TimeSpan.FromMilliseconds(500),
    };
}
