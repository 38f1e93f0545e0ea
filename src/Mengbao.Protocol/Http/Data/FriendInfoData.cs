/*
 * One friend with presence and rank, used both by GetFriendListResponse and by
 * TeamInfoData.friends.
 */
using System.Text.Json.Serialization;

namespace Mengbao.Protocol.Http;

public class FriendInfoData
{
    public int userId { get; set; }
    /// <summary>
    /// Wire value, one above FriendStatus: 3 becomes InGame, while an absent value (0) gives the
    /// undefined -1.
    /// </summary>
    public int online { get; set; }
    public string? nickname { get; set; }
    public string? avatar { get; set; }
    public int rank { get; set; }
    public int rankCount { get; set; }
    public int rankTotalCount { get; set; }

    /// <summary>Derived from <see cref="online"/>: 1 offline, 2 online, 3 in a game.</summary>
    [JsonIgnore]
    public FriendStatus Status => (FriendStatus)(online - 1);
}
