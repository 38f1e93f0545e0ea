/*
 * One question set of a pet, identified by grade, book and version texts; GetBabyGradeListResponse
 * lists them.
 */
namespace Mengbao.Protocol.Http;

public class BabyGradeData
{
    public int id { get; set; }
    public int mengbaoId { get; set; }
    public string? gradeName { get; set; }
    public string? bookName { get; set; }
    public string? versionName { get; set; }
    public int questionCount { get; set; }
}
