using Mengbao.Server.Content;

namespace Mengbao.Server.Room;

/// <summary>One side of a battle: the player, the questions they may send and the props they hold (id to count).</summary>
public sealed record BattlePlayer(int UserId, string Nickname, IReadOnlyList<QuestionItem> Pool, IReadOnlyDictionary<int, int> Props, BattleBot? Bot = null);

/// <summary>Who battles whom in which room; <see cref="First"/> (the inviter) asks first.</summary>
public sealed record BattleSetup(string RoomId, BattlePlayer First, BattlePlayer Second, BattleSettings Settings);
