using System.Text.Json;

namespace Mengbao.Client.Net.Proto;

/// <summary>The text form of a message body in request log lines.</summary>
internal static class ProtoText
{
    public static string Of(object body) => body.GetType().Name + JsonSerializer.Serialize(body, body.GetType());
}
