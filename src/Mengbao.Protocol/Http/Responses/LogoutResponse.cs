/*
 * Reply to a logout; data is plain text and may be null.
 */
namespace Mengbao.Protocol.Http;

public class LogoutResponse : AbstractResponse
{
    public string? data { get; set; }
}
