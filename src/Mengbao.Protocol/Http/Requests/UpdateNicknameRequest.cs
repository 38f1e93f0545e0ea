/*
 * Carries the new nickname; nothing here checks its length or content.
 */
namespace Mengbao.Protocol.Http;

public class UpdateNicknameRequest : BaseRequest
{
    public string? nickname { get; set; }
}
