/*
 * Names a pet by mengbaoId; left unset, it is 0.
 */
namespace Mengbao.Protocol.Http;

public class BabyRequest : BaseRequest
{
    public int mengbaoId { get; set; }
}
