/*
 * Reply envelope around FriendShareData; data is null until the reply supplies it.
 */
namespace Mengbao.Protocol.Http;

public class FriendShareResponse : AbstractResponse
{
    public FriendShareData? data { get; set; }
}
