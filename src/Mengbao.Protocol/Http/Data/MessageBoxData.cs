/*
 * Wraps the messages of a MessageBoxResponse; an absent list reads as empty.
 */
namespace Mengbao.Protocol.Http;

public class MessageBoxData
{
    public List<MessageData> messages { get; set; } = [];
}
