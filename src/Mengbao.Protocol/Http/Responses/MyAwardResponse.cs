/*
 * Weekly results sit in data.users; data itself can be null.
 */
namespace Mengbao.Protocol.Http;

public class MyAwardResponse : AbstractResponse
{
    public MyAwardData? data { get; set; }
}
