/*
 * The list sits in data.props, beside the balances, not in data itself.
 */
namespace Mengbao.Protocol.Http;

public class GetPropListResponse : AbstractResponse
{
    public GetPropData? data { get; set; }
}
