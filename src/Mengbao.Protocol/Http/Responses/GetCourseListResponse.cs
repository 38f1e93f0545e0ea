/*
 * Lists courses directly in data; a failure without data leaves it empty.
 */
namespace Mengbao.Protocol.Http;

public class GetCourseListResponse : AbstractResponse
{
    public List<CourseData> data { get; set; } = [];
}
