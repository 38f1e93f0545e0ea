/*
 * Lists friends directly in data, unlike GetTeamListResponse, which wraps them.
 */
namespace Mengbao.Protocol.Http;

public class GetFriendListResponse : AbstractResponse
{
    public List<FriendInfoData> data { get; set; } = [];
}
