using System.Text.Json.Serialization;

namespace Mengbao.Protocol.Http;

/// <summary>The envelope every reply shares; each reply record adds its own <c>data</c>.</summary>
public abstract class AbstractResponse
{
    /// <summary>The result code, 200 on success (see <see cref="ResponseCode"/>).</summary>
    public int code { get; set; }

    /// <summary>The server's text; on failure the text shown to the player.</summary>
    public string? message { get; set; }

    /// <summary>The operation this reply answers; set by the client, never read from or written to JSON.</summary>
    [JsonIgnore]
    public ApiType ApiType { get; set; }
}
