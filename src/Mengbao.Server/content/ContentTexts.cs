namespace Mengbao.Server.Content;

/// <summary>The server's own texts: stories, rules, messages, share pages and award wording.</summary>
public sealed record ContentTexts
{
    public required IReadOnlyList<StoryText> Stories { get; init; }
    public required string GameRule { get; init; }
    public required IReadOnlyList<ParentalQuestion> ParentalQuestions { get; init; }
    public required IReadOnlyList<string> WelcomeMessages { get; init; }
    public required string GradeChangedMessage { get; init; }
    public required string AwardHelp { get; init; }
    public required string AwardWeekRunning { get; init; }
    public required string AwardGranted { get; init; }
    public required string AwardNone { get; init; }
    public required string AwardMessage { get; init; }
    public required string NoFriendHint { get; init; }
    public required ShareText DownloadShare { get; init; }
    public required ShareText FriendShare { get; init; }
    public required ShareText MinipShare { get; init; }
    public required string HallNotReady { get; init; }
    public required string HallJoinFirst { get; init; }
    public required string OtherDevice { get; init; }
    public required RoomTexts Room { get; init; }
    public required ResponderTexts Responder { get; init; }
    public required BattleTexts Battle { get; init; }
    public required IReadOnlyList<string> BotNames { get; init; }

    /// <summary>The parental gate's rule, added to the rules text while the gate is on.</summary>
    public required string ParentalGateRule { get; init; }

    /// <summary>Sent to every child already playing when a new child joins ({0}: the newcomer's nickname).</summary>
    public required string FriendJoinedMessage { get; init; }

    /// <summary>Sent after a battle ({0}: the opponent's nickname, or <see cref="BattleOpponentUnknown"/>).</summary>
    public required string BattleWonMessage { get; init; }

    public required string BattleLostMessage { get; init; }

    public required string BattleDrawMessage { get; init; }

    public required string BattleOpponentUnknown { get; init; }

    /// <summary>Sent after a responder race ({0}: the other side's leader, or <see cref="BattleOpponentUnknown"/>).</summary>
    public required string RaceWonMessage { get; init; }

    public required string RaceLostMessage { get; init; }

    public required string RaceDrawMessage { get; init; }
}
