using Mengbao.Protocol.Http;

namespace Mengbao.Server.Http;

/// <summary>Ends an operation with a result code and the text the player sees.</summary>
public sealed class ApiException(ResponseCode code, string message) : Exception(message)
{
    public ResponseCode Code { get; } = code;
}
