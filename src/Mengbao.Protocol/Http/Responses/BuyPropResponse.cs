/*
 * Reply to buying a prop; it carries a flag, not new balances.
 */
namespace Mengbao.Protocol.Http;

public class BuyPropResponse : AbstractResponse
{
    public bool data { get; set; }
}
