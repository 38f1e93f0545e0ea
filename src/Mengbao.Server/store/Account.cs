namespace Mengbao.Server.Store;

/// <summary>One player (or bot) as stored. <see cref="Grade"/> is null until the player picks one.</summary>
public sealed record Account(
    int Id,
    string Kind,
    string ExternalId,
    string Nickname,
    string? AvatarFile,
    int AvatarStyle,
    int? Grade,
    int Rank,
    int RankCount,
    int Coins,
    int Beans,
    int AllCount,
    int WinCount,
    bool IsBot,
    bool StorySeen)
{
    /// <summary>The public player number shown and copied in the profile.</summary>
    public string UserNumber => (10000000 + Id).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
