namespace Mengbao.Server.Responder;

/// <summary>
/// The numbers of a responder race. Each question is first shown to both sides for
/// <see cref="ReadPause"/>, then answering opens for <see cref="AnswerSeconds"/>; the first right
/// answer wins the point. A side alone in a lobby room for <see cref="BotWait"/> gets a bot side.
/// </summary>
public sealed record ResponderRules
{
    public int Questions { get; init; } = 8;

    public int AnswerSeconds { get; init; } = 15;

    /// <summary>Added to the countdown before a question times out, for the trip over the network.</summary>
    public TimeSpan AnswerGrace { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>From the start to the first question: the battle view opens.</summary>
    public TimeSpan IntroPause { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>The question is shown before answering opens, so both sides read it at the same time.</summary>
    public TimeSpan ReadPause { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>After a question ends, before the next one: the verdicts can be seen.</summary>
    public TimeSpan PauseAfterQuestion { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>A race whose players have not all joined by then starts with those who did, or ends when nobody did.</summary>
    public TimeSpan JoinTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>After the end the replay stays open this long; then the race is dropped.</summary>
    public TimeSpan ReplayTime { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>A lobby room nobody else comes to gets a bot side after this wait.</summary>
    public TimeSpan BotWait { get; init; } = TimeSpan.FromSeconds(8);

    /// <summary>How often a bot answers right, 0 to 1.</summary>
    public double BotSkill { get; init; } = 0.6;

    /// <summary>A bot answers this long after answering opens, at random between the two.</summary>
    public TimeSpan BotFastest { get; init; } = TimeSpan.FromSeconds(4);

    public TimeSpan BotSlowest { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Coins each child of a side earns, as in a battle: per right answer of the side, plus a bonus for a win or a draw.</summary>
    public int CoinsPerRight { get; init; } = 2;
    public int WinBonus { get; init; } = 20;
    public int DrawBonus { get; init; } = 10;

    public static ResponderRules Standard { get; } = new();

    /// <summary>Short pauses so tests run fast, with countdowns long enough for scripted clicks and a bot slower than a script.</summary>
    public static ResponderRules Test { get; } = new()
    {
        Questions = 3,
        AnswerSeconds = 10,
        IntroPause = TimeSpan.FromMilliseconds(300),
        ReadPause = TimeSpan.FromMilliseconds(300),
        PauseAfterQuestion = TimeSpan.FromMilliseconds(600),
        JoinTimeout = TimeSpan.FromSeconds(10),
        BotWait = TimeSpan.FromSeconds(1),
        BotFastest = TimeSpan.FromSeconds(6),
        BotSlowest = TimeSpan.FromSeconds(8),
    };
}
