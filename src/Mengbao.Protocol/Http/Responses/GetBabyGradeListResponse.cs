/*
 * Lists a pet's question sets; absent data reads as an empty list.
 */
namespace Mengbao.Protocol.Http;

public class GetBabyGradeListResponse : AbstractResponse
{
    public List<BabyGradeData> data { get; set; } = [];
}
