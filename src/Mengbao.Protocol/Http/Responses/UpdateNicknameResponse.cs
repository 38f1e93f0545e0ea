/*
 * Reply to a nickname change; code and message explain a failure.
 */
namespace Mengbao.Protocol.Http;

public class UpdateNicknameResponse : AbstractResponse
{
    public bool data { get; set; }
}
