namespace Mengbao.Protocol.Http;

/// <summary>Base of every request body; an operation without arguments sends it as <c>{}</c>.</summary>
public class BaseRequest
{
}
