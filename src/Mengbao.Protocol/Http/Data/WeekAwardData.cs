/*
 * One week's result in MyAwardData.users; week and exchanged are texts, not a date and a flag.
 */
namespace Mengbao.Protocol.Http;

public class WeekAwardData
{
    public string? week { get; set; }
    public int rank { get; set; }
    public int rankCount { get; set; }
    public int rankTotalCount { get; set; }
    public int allCount { get; set; }
    public int winCount { get; set; }
    public string? exchanged { get; set; }
}
