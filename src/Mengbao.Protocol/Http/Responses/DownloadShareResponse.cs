/*
 * Reply envelope around DownloadShareData; check data for null before use.
 */
namespace Mengbao.Protocol.Http;

public class DownloadShareResponse : AbstractResponse
{
    public DownloadShareData? data { get; set; }
}
