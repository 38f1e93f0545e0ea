/*
 * Messages sit in data.messages; data itself can be null.
 */
namespace Mengbao.Protocol.Http;

public class MessageBoxResponse : AbstractResponse
{
    public MessageBoxData? data { get; set; }
}
