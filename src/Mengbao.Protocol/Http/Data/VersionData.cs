/*
 * Carries a single flag, which reads as false when absent.
 */
namespace Mengbao.Protocol.Http;

public class VersionData
{
    public bool apple { get; set; }
}
