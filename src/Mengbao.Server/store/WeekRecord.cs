namespace Mengbao.Server.Store;

/// <summary>A player's results in one ISO week; <see cref="GrantedCoins"/> is set once the week's award was paid.</summary>
public sealed record WeekRecord(string Week, int Rank, int RankCount, int AllCount, int WinCount, int? GrantedCoins);
