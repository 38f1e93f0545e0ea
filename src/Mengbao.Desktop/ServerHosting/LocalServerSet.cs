using System.Net;
using System.Text.Json;
using Mengbao.Client.Core;
using Mengbao.Client.Http;
using Mengbao.Engine.Platform;

namespace Mengbao.Desktop.ServerHosting;

/// <summary>
/// The chosen server set when it is on this machine: the hall's host and port and the voice port from
/// "Config", and the HTTP port and API table file from "HttpConfig". Immutable.
/// </summary>
public sealed record LocalServerSet(string Host, int HallPort, int HttpPort, string? HttpConfigFile, int VoicePort = Mengbao.Client.Core.Server.DefaultVoicePort)
{
    public const int DefaultHttpPort = 17880;

    /// <summary>
    /// The set "Config" chooses, when its hall host is a loopback address; null when it is elsewhere or
    /// "Config" is unusable (the client reports that itself).
    /// </summary>
    public static LocalServerSet? Read(AppServices services, string? httpConfigOverride)
    {
        Config config;
        try
        {
            config = Config.Parse(services.ReadPackagedText(GameLoop.ConfigPath), GameLoop.ConfigPath);
        }
        catch (Exception e) when (e is ConfigException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var server = config.Server;
        if (!IsLoopback(server.Host)) return null;

        var httpConfigFile = httpConfigOverride ?? PackagedFile(services, PackagedPath.Resource(HttpManager.Config));
        var voicePort = server.VoicePort > 0 ? server.VoicePort : Mengbao.Client.Core.Server.DefaultVoicePort;
        return new LocalServerSet(server.Host!, server.HallPort, ReadHttpPort(services), httpConfigFile, voicePort);
    }

    public static bool IsLoopback(string? host) =>
        !string.IsNullOrEmpty(host) && (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
            || (IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address)));

    // The port of the API's base address when that is on this machine too, else the server's default.
    private static int ReadHttpPort(AppServices services)
    {
        try
        {
            using var table = JsonDocument.Parse(services.ReadPackagedText(HttpManager.Config));
            if (table.RootElement.TryGetProperty("BaseUrl", out var url)
                && Uri.TryCreate(url.GetString(), UriKind.Absolute, out var uri) && IsLoopback(uri.Host))
                return uri.Port;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
        }
        return DefaultHttpPort;
    }

    private static string? PackagedFile(AppServices services, string relative)
    {
        var root = services.Packaged.RootDirectory;
        if (root == null) return null;
        var path = Path.Combine(root, relative);
        return File.Exists(path) ? path : null;
    }
}
