/*
 * Friends sit in data.friends; data itself can be null.
 */
namespace Mengbao.Protocol.Http;

public class GetTeamListResponse : AbstractResponse
{
    public TeamInfoData? data { get; set; }
}
