namespace Mengbao.Server.Store;

/// <summary>One player's share of a finished battle or race: whom they played, how it ended and the coins earned.</summary>
public sealed record MatchSide(int UserId, int OpponentId, MatchResult Result, int Coins);
