using System.Text;
using System.Text.Json;
using Mengbao.Engine.Platform;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Http;

/// <summary>
/// One version check sent off the main loop before the client's first request, its reply dropped. The first
/// request of a process pays for the HTTP stack's start, the connection and a local server's first request
/// (about 0.2 s, traced), and the main loop's synchronous request would wait for all of it while the login
/// screen is showing. Any thread; every failure is ignored, since the main loop's own request reports it.
/// </summary>
public static class HttpWarmUp
{
    public static void Send(AppServices services)
    {
        try
        {
            var table = JsonSerializer.Deserialize<HttpApi>(services.ReadPackagedText(HttpManager.Config));
            if (table == null || !table.ApiDict.ContainsKey(ApiType.GetVersion)) return;
            if (!Uri.TryCreate(table.Url(ApiType.GetVersion), UriKind.Absolute, out var uri)
                || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)) return;
            // The check reads no body; an empty one keeps this thread off the client's device identity.
            HttpTransport.Post(uri, Encoding.ASCII.GetBytes("{}"),
            [
                new("os", services.Device.IsIOS ? "2" : "1"),
                new("version", HttpHelper.GetVersion()),
            ]);
        }
        catch (Exception e) when (HttpTransport.IsTransportFailure(e) || e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The main loop's version check meets the same failure and reports it.
        }
    }
}
