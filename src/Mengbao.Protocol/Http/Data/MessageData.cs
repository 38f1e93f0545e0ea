/*
 * One message of MessageBoxData; date stays unparsed text, and may be null.
 */
namespace Mengbao.Protocol.Http;

public class MessageData
{
    public string? date { get; set; }
    public string? message { get; set; }
    public bool read { get; set; }
}
