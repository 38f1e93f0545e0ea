/*
 * Asks for the courses of one grade, given as a number.
 */
namespace Mengbao.Protocol.Http;

public class GetCourseListRequest : BaseRequest
{
    public int grade { get; set; }
}
