/*
 * One question with four separately named options and a numeric answer; the options are not a
 * list.
 */
namespace Mengbao.Protocol.Http;

public class ParentalQuestionData
{
    public string? title { get; set; }
    public string? option1 { get; set; }
    public string? option2 { get; set; }
    public string? option3 { get; set; }
    public string? option4 { get; set; }
    public int answer { get; set; }
}
