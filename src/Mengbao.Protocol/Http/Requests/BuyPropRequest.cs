/*
 * Names a prop and how many to buy; count defaults to 0.
 */
namespace Mengbao.Protocol.Http;

public class BuyPropRequest : BaseRequest
{
    public int propId { get; set; }
    public int count { get; set; }
}
