/*
 * Asks for one pet's BabyGradeData entries, selected by mengbaoId.
 */
namespace Mengbao.Protocol.Http;

public class GetBabyGradeListRequest : BaseRequest
{
    public int mengbaoId { get; set; }
}
