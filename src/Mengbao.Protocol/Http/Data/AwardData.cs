/*
 * Carries a list of award users; an absent list reads as empty.
 */
namespace Mengbao.Protocol.Http;

public class AwardData
{
    public List<AwardUser> users { get; set; } = [];
}
