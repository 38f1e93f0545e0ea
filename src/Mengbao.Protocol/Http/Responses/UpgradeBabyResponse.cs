/*
 * Reply to a pet upgrade; the flag does not give the new level.
 */
namespace Mengbao.Protocol.Http;

public class UpgradeBabyResponse : AbstractResponse
{
    public bool data { get; set; }
}
