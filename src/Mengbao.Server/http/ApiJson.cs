using System.Text.Json;

namespace Mengbao.Server.Http;

/// <summary>JSON settings of the API: member names exactly as the records spell them.</summary>
internal static class ApiJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = null,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict,
    };
}
