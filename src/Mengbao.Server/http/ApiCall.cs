using System.Text.Json;
using Mengbao.Protocol.Http;
using Mengbao.Server.Store;

namespace Mengbao.Server.Http;

/// <summary>One request being answered: its body, its caller and the request headers.</summary>
public sealed class ApiCall(ApiType type, JsonElement body, Session? session, string? token)
{
    public ApiType Type { get; } = type;

    /// <summary>The caller; present for every operation except Login.</summary>
    public Session Session => session ?? throw new InvalidOperationException($"{Type} runs without a session.");

    public Account Account => Session.Account;

    /// <summary>The token the call came with (never logged).</summary>
    public string Token => token ?? throw new InvalidOperationException($"{Type} runs without a token.");

    /// <summary>The body as the operation's request record; a body that does not fit is a parameter error.</summary>
    public T Read<T>() where T : BaseRequest, new()
    {
        if (body.ValueKind != JsonValueKind.Object)
        {
            return new T();
        }
        try
        {
            return body.Deserialize<T>(ApiJson.Options) ?? new T();
        }
        catch (JsonException)
        {
            throw new ApiException(ResponseCode.PARAMETER_ERROR, RequestTexts.BadRequest);
        }
    }
}
