/*
 * One player's entry in AwardData.users; absent numbers read as 0, absent texts as null.
 */
namespace Mengbao.Protocol.Http;

public class AwardUser
{
    public string? nickname { get; set; }
    public string? avatar { get; set; }
    public int rank { get; set; }
    public int rankCount { get; set; }
    public int rankTotalCount { get; set; }
    public int allCount { get; set; }
    public int winCount { get; set; }
}
