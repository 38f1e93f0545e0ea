namespace Mengbao.Server.Room;

/// <summary>
/// The numbers of a head-to-head battle that the invitation settings leave open. The players take
/// turns as questioner: picking takes at most <see cref="QuestionSeconds"/>, answering the settings'
/// answer time; each turn ends with a pause to look at the verdict. With seven questions each and
/// the standard numbers a battle takes three to six minutes.
/// </summary>
public sealed record BattleRules
{
    public int QuestionSeconds { get; init; } = 15;

    /// <summary>Added to every countdown before the phase times out, for the trip over the network.</summary>
    public TimeSpan Grace { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>From both players joining to the first turn: the battle view opens.</summary>
    public TimeSpan IntroPause { get; init; } = TimeSpan.FromSeconds(2);

    public TimeSpan PauseAfterRight { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Long enough to read the explanation.</summary>
    public TimeSpan PauseAfterWrong { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>A room whose players have not all joined by then ends.</summary>
    public TimeSpan JoinTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>No prop shortens an answer phase below this.</summary>
    public int MinAnswerSeconds { get; init; } = 5;

    public int CoinsPerRight { get; init; } = 2;
    public int WinBonus { get; init; } = 20;
    public int DrawBonus { get; init; } = 10;

    /// <summary>How long a bot thinks before picking, and at least before answering.</summary>
    public TimeSpan BotPickDelay { get; init; } = TimeSpan.FromSeconds(3);
    public TimeSpan BotAnswerDelay { get; init; } = TimeSpan.FromSeconds(4);

    public static BattleRules Standard { get; } = new();

    /// <summary>Short pauses so tests run fast, with countdowns long enough for scripted clicks.</summary>
    public static BattleRules Test { get; } = new()
    {
        QuestionSeconds = 10,
        IntroPause = TimeSpan.FromMilliseconds(300),
        PauseAfterRight = TimeSpan.FromMilliseconds(300),
        PauseAfterWrong = TimeSpan.FromMilliseconds(600),
        JoinTimeout = TimeSpan.FromSeconds(5),
        BotPickDelay = TimeSpan.FromMilliseconds(300),
        BotAnswerDelay = TimeSpan.FromMilliseconds(300),
    };
}
