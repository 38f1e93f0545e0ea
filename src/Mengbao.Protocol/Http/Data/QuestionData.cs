/*
 * One element of GetQuestionListResponse, pairing a pet-like description with myLevel and a
 * question count.
 */
namespace Mengbao.Protocol.Http;

public class QuestionData
{
    public int id { get; set; }
    public string? name { get; set; }
    public string? image { get; set; }
    public string? desc { get; set; }
    public int myLevel { get; set; }
    public int questionCount { get; set; }
}
