/*
 * Friends for a team, plus a hint text; absent friends read as empty.
 */
namespace Mengbao.Protocol.Http;

public class TeamInfoData
{
    public List<FriendInfoData> friends { get; set; } = [];
    public string? noFriendHint { get; set; }
}
