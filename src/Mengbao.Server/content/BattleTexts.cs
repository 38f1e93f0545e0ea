/*
 * Holds battle wording as plain strings, with no logic of its own. GameContent.Load fills it from
 * texts.json as the Battle part of ContentTexts, and callers reach it through GameContent.Texts.
 * Since each property is required, a key missing from the JSON makes deserialization throw, so the
 * load fails early.
 */
namespace Mengbao.Server.Content;

/// <summary>
/// What head-to-head battles and invitations say: errors, verdict texts and the game-over reasons.
/// The reasons take {0} the player's points, {1} the opponent's nickname, {2} the opponent's points;
/// the invitation texts take {0} a nickname; prop texts {0} the prop's name.
/// </summary>
public sealed record BattleTexts
{
    /// <summary>
    /// The property name is also its JSON key, matched without regard to case, so renaming or
    /// adding one means changing texts.json with it.
    /// </summary>
    public required string NotYourTurn { get; init; }
    public required string NotYourAnswer { get; init; }
    public required string NoQuestion { get; init; }
    public required string QuestionNotInPool { get; init; }
    public required string DoubleNeedsTwo { get; init; }
    public required string PropEmpty { get; init; }
    public required string OneQuestion { get; init; }
    public required string OnlyOneLeft { get; init; }
    public required string SameQuestionTwice { get; init; }
    public required string WrongPhaseProp { get; init; }
    public required string UnknownProp { get; init; }
    public required string AnswerTwice { get; init; }
    /// <summary>
    /// Loading stores placeholders unchecked. Their order matters in a reason: "{0}:{2} {1}" with 5
    /// points against Bo's 3 reads "5:3 Bo", because {1} is the nickname and not the second score.
    /// </summary>
    public required string Win { get; init; }
    public required string Lose { get; init; }
    public required string WinFewerErrors { get; init; }
    public required string LoseFewerErrors { get; init; }
    public required string Draw { get; init; }
    public required string OpponentLeft { get; init; }
    public required string OpponentLeftWin { get; init; }
    public required string Coins { get; init; }
    public required string Explain { get; init; }
    /// <summary>
    /// In an invitation text {0} is a nickname, whereas in a reason it is the player's points, so
    /// wording can't move between the two unchanged.
    /// </summary>
    public required string InviteOffline { get; init; }
    public required string InviteBusy { get; init; }
    public required string NotFriend { get; init; }
    public required string InviteSelf { get; init; }
    public required string ParentCannotBattle { get; init; }
    public required string BadSettings { get; init; }
    public required string NeedTwoPets { get; init; }
    public required string BankTooSmall { get; init; }
    public required string InviteGone { get; init; }
    public required string Refused { get; init; }
    public required string TimedOut { get; init; }
    public required string Withdrawn { get; init; }
    public required string WentOffline { get; init; }
    public required string AlreadyMatching { get; init; }
    public required string RoomMissing { get; init; }
    public required string RoomTaken { get; init; }
    public required string NotRoomOwner { get; init; }
    public required string NoAttendee { get; init; }
    public required string RoomRefused { get; init; }
}
