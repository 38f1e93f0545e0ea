/*
 * Asks for messages; unread defaults to false and index to 0.
 */
namespace Mengbao.Protocol.Http;

public class MessageBoxRequest : BaseRequest
{
    public bool unread { get; set; }
    public int index { get; set; }
}
