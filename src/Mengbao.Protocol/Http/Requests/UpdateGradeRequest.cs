/*
 * Carries the new grade as a number, the form GradeData.grade uses.
 */
namespace Mengbao.Protocol.Http;

public class UpdateGradeRequest : BaseRequest
{
    public int grade { get; set; }
}
