/*
 * Reply to buying a pet; an absent data reads as false.
 */
namespace Mengbao.Protocol.Http;

public class BuyBabyResponse : AbstractResponse
{
    public bool data { get; set; }
}
