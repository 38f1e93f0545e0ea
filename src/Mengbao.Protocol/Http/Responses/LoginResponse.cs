/*
 * Reply envelope around LoginData; the token is reached through a nullable data.
 */
namespace Mengbao.Protocol.Http;

public class LoginResponse : AbstractResponse
{
    public LoginData? data { get; set; }
}
