/*
 * Reply to buying a course; data is a bare flag, false when absent.
 */
namespace Mengbao.Protocol.Http;

public class BuyCourseResponse : AbstractResponse
{
    public bool data { get; set; }
}
