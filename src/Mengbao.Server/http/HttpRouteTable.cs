using System.Text.Json;
using Mengbao.Protocol.Http;

namespace Mengbao.Server.Http;

/// <summary>
/// The operation paths of the client's HttpConfig: each operation is served at the path of
/// BaseUrl followed by "/" and its Path.
/// </summary>
public sealed class HttpRouteTable
{
    public const string FileName = "HttpConfig.json";

    private HttpRouteTable(string prefix, IReadOnlyDictionary<ApiType, string> paths)
    {
        Prefix = prefix;
        Paths = paths;
    }

    /// <summary>The path part of BaseUrl, without a trailing slash ("/api").</summary>
    public string Prefix { get; }

    public IReadOnlyDictionary<ApiType, string> Paths { get; }

    public string RouteOf(ApiType type) => Prefix + "/" + Paths[type];

    /// <summary>Reads the table from <paramref name="file"/>, by default the copy beside the server.</summary>
    public static HttpRouteTable Load(string? file = null)
    {
        file ??= Path.Combine(AppContext.BaseDirectory, FileName);
        using var document = JsonDocument.Parse(File.ReadAllText(file));
        var root = document.RootElement;
        var baseUrl = new Uri(root.GetProperty("BaseUrl").GetString() ?? throw new InvalidDataException($"{file} has no BaseUrl."));
        var paths = new Dictionary<ApiType, string>();
        foreach (var entry in root.GetProperty("ApiList").EnumerateArray())
        {
            var type = (ApiType)entry.GetProperty("Type").GetInt32();
            var path = entry.GetProperty("Path").GetString()?.Trim('/');
            if (!Enum.IsDefined(type) || string.IsNullOrEmpty(path))
            {
                throw new InvalidDataException($"{file} has an unusable entry {entry}.");
            }
            paths[type] = path;
        }
        return new HttpRouteTable(baseUrl.AbsolutePath.TrimEnd('/'), paths);
    }
}
