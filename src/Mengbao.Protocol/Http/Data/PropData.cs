/*
 * One prop in GetPropData.props, with babyAmount and count as separate numbers; type stays a raw
 * number.
 */
namespace Mengbao.Protocol.Http;

public class PropData
{
    public int id { get; set; }
    public string? name { get; set; }
    public string? description { get; set; }
    public int babyAmount { get; set; }
    public int count { get; set; }
    public int type { get; set; }
}
