namespace Mengbao.Server.Content;

/// <summary>What the responder lobby and races say: room names, errors, team messages and results.</summary>
public sealed record ResponderTexts
{
    /// <summary>{0} the grade's name.</summary>
    public required string RoomName { get; init; }
    public required string JoinFirst { get; init; }
    public required string RaceOver { get; init; }
    public required string NotYourRace { get; init; }
    public required string AlreadyJoined { get; init; }
    public required string NotOperator { get; init; }
    public required string NotOpen { get; init; }
    public required string AnsweredAlready { get; init; }
    public required string BadOption { get; init; }
    public required string NotAsked { get; init; }
    public required string PropNotUsable { get; init; }
    public required string PropNone { get; init; }
    public required string PropOnce { get; init; }
    public required string NoReplay { get; init; }
    public required string ReplayEdge { get; init; }
    public required string RoomMissing { get; init; }
    public required string RoomFull { get; init; }
    public required string NotInRoom { get; init; }
    public required string InOtherRoom { get; init; }
    public required string TeammateCannotEnter { get; init; }
    public required string ParentCannotRace { get; init; }
    public required string FriendOffline { get; init; }
    public required string FriendBusy { get; init; }
    public required string CannotInviteSelf { get; init; }
    public required string NoInvitation { get; init; }
    public required string HasTeammate { get; init; }

    /// <summary>{0} the friend's nickname.</summary>
    public required string TeamAgreed { get; init; }
    public required string TeamRefused { get; init; }
    public required string TeamLeft { get; init; }

    /// <summary>{0} the side's right answers, {1} the other side's.</summary>
    public required string Won { get; init; }
    public required string Lost { get; init; }
    public required string Draw { get; init; }
    public required string OpponentLeft { get; init; }
    public required string YouLeft { get; init; }

    /// <summary>The same five results for a side of one child, who is "你" rather than "你们".</summary>
    public required string WonAlone { get; init; }
    public required string LostAlone { get; init; }
    public required string DrawAlone { get; init; }
    public required string OpponentLeftAlone { get; init; }
    public required string YouLeftAlone { get; init; }

    /// <summary>Added to a recorded result: {0} the coins each child of the side earned.</summary>
    public required string Coins { get; init; }
}
