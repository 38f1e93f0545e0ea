/*
 * Pairs a grade number with the text that displays it.
 */
namespace Mengbao.Protocol.Http;

public class GradeData
{
    public int grade { get; set; }
    public string? display { get; set; }
}
