namespace Mengbao.Server.Content;

/// <summary>What the game rooms and the hall's game requests say: errors, explanations and game-over texts.</summary>
public sealed record RoomTexts
{
    public required string JoinFirst { get; init; }
    public required string RoomOver { get; init; }
    public required string NotYourRoom { get; init; }
    public required string AlreadyJoined { get; init; }
    public required string ParentCannotPlay { get; init; }
    public required string NoResume { get; init; }
    public required string NoAnswer { get; init; }
    public required string NotAsked { get; init; }
    public required string BadOption { get; init; }
    public required string OneAnswer { get; init; }
    public required string PhaseOver { get; init; }
    public required string NoQuestionsToPick { get; init; }
    public required string CourseMissing { get; init; }
    public required string CourseNotOwned { get; init; }
    public required string AlreadyPlaying { get; init; }
    public required string ParentCannotCapture { get; init; }

    /// <summary>{0} the option letter, {1} the option text, {2} the question's explanation.</summary>
    public required string Explain { get; init; }

    public required string TimeUp { get; init; }

    /// <summary>{0} the pet's name; the level texts add {1} the level.</summary>
    public required string CaughtNew { get; init; }

    public required string CaughtLevelUp { get; init; }
    public required string CaughtTopLevel { get; init; }
    public required string Escaped { get; init; }

    /// <summary>{0} right answers, {1} coins earned.</summary>
    public required string Score { get; init; }

    /// <summary>{0} a question missed, {1} its right option.</summary>
    public required string Remember { get; init; }

    public required string AllRight { get; init; }
}
