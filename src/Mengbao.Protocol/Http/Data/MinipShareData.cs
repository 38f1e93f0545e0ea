/*
 * Share content like DownloadShareData, plus the appid and path; any text may be null.
 */
namespace Mengbao.Protocol.Http;

public class MinipShareData
{
    public string? appid { get; set; }
    public string? path { get; set; }
    public string? title { get; set; }
    public string? text { get; set; }
    public string? url { get; set; }
    public string? image { get; set; }
}
