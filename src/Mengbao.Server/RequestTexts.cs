namespace Mengbao.Server;

/// <summary>
/// Texts every front end (the HTTP API, the hall, the battle rooms, the responder races) sends when a request
/// cannot be read or carries no known token.
/// </summary>
internal static class RequestTexts
{
    public const string BadRequest = "请求的内容不正确";
    public const string TokenMissing = "Token不能为空";
    public const string TokenUnknown = "Token不存在";
}
