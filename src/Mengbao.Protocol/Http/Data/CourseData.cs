/*
 * One course as listed by GetCourseListResponse; id is separate from mengbaoId, and absent flags
 * read as false, absent texts as null.
 */
namespace Mengbao.Protocol.Http;

public class CourseData
{
    public int id { get; set; }
    public int mengbaoId { get; set; }
    public string? gradeName { get; set; }
    public string? bookName { get; set; }
    public string? versionName { get; set; }
    public string? image { get; set; }
    public string? desc { get; set; }
    public int babyAmount { get; set; }
    public bool hasBought { get; set; }
    public bool hot { get; set; }
}
