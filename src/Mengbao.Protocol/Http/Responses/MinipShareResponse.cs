/*
 * Reply envelope around MinipShareData; data is null when absent.
 */
namespace Mengbao.Protocol.Http;

public class MinipShareResponse : AbstractResponse
{
    public MinipShareData? data { get; set; }
}
