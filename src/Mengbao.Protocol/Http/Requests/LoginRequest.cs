/*
 * Carries the credentials for a login; unused ones may stay null.
 */
namespace Mengbao.Protocol.Http;

public class LoginRequest : BaseRequest
{
    /// <summary>
    /// Text, not the enum: LoginType.Wx is sent as "wx".
    /// </summary>
    public string? type { get; set; }
    public string? deviceId { get; set; }
    public string? openId { get; set; }
    public string? accessToken { get; set; }
}
