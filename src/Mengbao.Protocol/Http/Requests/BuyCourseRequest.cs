/*
 * Names the course to buy by its id, as in CourseData.id.
 */
namespace Mengbao.Protocol.Http;

public class BuyCourseRequest : BaseRequest
{
    public int courseId { get; set; }
}
