namespace Mengbao.Server.Room;

/// <summary>The replies a game server gives while seating a player and routing their requests.</summary>
public sealed record GameSeatTexts(string JoinFirst, string GameOver, string NotYourGame, string AlreadyJoined, string ParentCannotPlay);
