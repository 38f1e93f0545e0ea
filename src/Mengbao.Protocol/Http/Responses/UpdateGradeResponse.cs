/*
 * Reply to a grade change; carries a flag, not the stored grade.
 */
namespace Mengbao.Protocol.Http;

public class UpdateGradeResponse : AbstractResponse
{
    public bool data { get; set; }
}
