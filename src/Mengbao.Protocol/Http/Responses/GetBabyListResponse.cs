/*
 * Lists pets directly in data, which starts empty rather than null.
 */
namespace Mengbao.Protocol.Http;

public class GetBabyListResponse : AbstractResponse
{
    public List<BabyData> data { get; set; } = [];
}
