namespace Mengbao.Server.Room;

/// <summary>
/// The numbers of a capture. The wild pet asks <see cref="Questions"/> questions one at a time; the
/// player catches it with every answer right but at most <see cref="WrongAllowed"/>, and it runs away
/// at the next wrong answer (a time-out counts as wrong). With the standard numbers a game takes about
/// two and a half minutes, four at the slowest.
/// </summary>
public sealed record CaptureRules
{
    public int Questions { get; init; } = 10;

    /// <summary>At <see cref="Questions"/> or more the pet never runs away and every capture succeeds, as scripted plays that pick answers blindly need.</summary>
    public int WrongAllowed { get; init; } = 3;

    /// <summary>The countdown shown with each question.</summary>
    public int AnswerSeconds { get; init; } = 20;

    /// <summary>Added to the countdown before a question times out, for the trip over the network.</summary>
    public TimeSpan AnswerGrace { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>From joining to the first question: the battle view opens and the pet appears.</summary>
    public TimeSpan IntroPause { get; init; } = TimeSpan.FromSeconds(2);

    public TimeSpan PauseAfterRight { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Long enough to read the explanation.</summary>
    public TimeSpan PauseAfterWrong { get; init; } = TimeSpan.FromSeconds(6);

    /// <summary>A room whose player has not joined by then is dropped.</summary>
    public TimeSpan JoinTimeout { get; init; } = TimeSpan.FromSeconds(30);

    public int CoinsPerRight { get; init; } = 2;
    public int CatchBonus { get; init; } = 10;

    public static CaptureRules Standard { get; } = new();

    /// <summary>Short pauses so tests run fast, with countdowns long enough for scripted clicks.</summary>
    public static CaptureRules Test { get; } = new()
    {
        AnswerSeconds = 10,
        IntroPause = TimeSpan.FromMilliseconds(300),
        PauseAfterRight = TimeSpan.FromMilliseconds(300),
        PauseAfterWrong = TimeSpan.FromMilliseconds(800),
        JoinTimeout = TimeSpan.FromSeconds(5),
    };
}
