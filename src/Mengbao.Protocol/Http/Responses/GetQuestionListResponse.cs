/*
 * Lists QuestionData entries; empty data alone does not tell failure from none.
 */
namespace Mengbao.Protocol.Http;

public class GetQuestionListResponse : AbstractResponse
{
    public List<QuestionData> data { get; set; } = [];
}
