/*
 * Bundles the prop list with two balances; absent props read as empty.
 */
namespace Mengbao.Protocol.Http;

public class GetPropData
{
    public int account { get; set; }
    public int bean { get; set; }
    public List<PropData> props { get; set; } = [];
}
