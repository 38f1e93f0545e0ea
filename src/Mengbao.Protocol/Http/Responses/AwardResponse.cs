/*
 * Reply envelope around AwardData; data is null when the reply has none.
 */
namespace Mengbao.Protocol.Http;

public class AwardResponse : AbstractResponse
{
    public AwardData? data { get; set; }
}
