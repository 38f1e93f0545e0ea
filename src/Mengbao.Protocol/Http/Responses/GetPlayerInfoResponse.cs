/*
 * Reply envelope around one PlayerInfoData; data is null if absent.
 */
namespace Mengbao.Protocol.Http;

public class GetPlayerInfoResponse : AbstractResponse
{
    public PlayerInfoData? data { get; set; }
}
