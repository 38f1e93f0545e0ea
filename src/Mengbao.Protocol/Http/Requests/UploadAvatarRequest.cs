/*
 * Carries the avatar as text, so binary data would need encoding.
 */
namespace Mengbao.Protocol.Http;

public class UploadAvatarRequest : BaseRequest
{
    public string? avatar { get; set; }
}
