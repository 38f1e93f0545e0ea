/*
 * Share content carried by DownloadShareResponse; each text may be null.
 */
namespace Mengbao.Protocol.Http;

public class DownloadShareData
{
    public string? title { get; set; }
    public string? text { get; set; }
    public string? url { get; set; }
    public string? image { get; set; }
}
