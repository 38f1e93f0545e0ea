/*
 * Carries the session token and the player's basic profile after a login; token is null when the
 * reply omits it.
 */
namespace Mengbao.Protocol.Http;

public class LoginData
{
    public string? token { get; set; }
    public int userId { get; set; }
    public string? userNumber { get; set; }
    public string? nickname { get; set; }
    public string? avatar { get; set; }
    public int rank { get; set; }
    public int rankCount { get; set; }
    public int account { get; set; }
    public bool parent { get; set; }
}
