/*
 * Lists grades with their display texts; absent data reads as empty.
 */
namespace Mengbao.Protocol.Http;

public class GetGradeListResponse : AbstractResponse
{
    public List<GradeData> data { get; set; } = [];
}
