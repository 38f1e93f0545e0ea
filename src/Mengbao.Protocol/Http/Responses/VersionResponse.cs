/*
 * Wraps VersionData; null data differs from a present but false flag.
 */
namespace Mengbao.Protocol.Http;

public class VersionResponse : AbstractResponse
{
    public VersionData? data { get; set; }
}
