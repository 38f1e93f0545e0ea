/*
 * Reply to an avatar upload; data is text and may be null.
 */
namespace Mengbao.Protocol.Http;

public class UploadAvatarResponse : AbstractResponse
{
    public string? data { get; set; }
}
