using System.Text.Json.Serialization;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Http;

/// <summary>The API table read from the "HttpConfig" resource. Main thread only.</summary>
public class HttpApi
{
    private Dictionary<ApiType, Api>? apiDict;

    /// <summary>Scheme, host, port and path prefix of the API server, without a trailing slash.</summary>
    public string BaseUrl { get; set; } = "";

    public List<Api> ApiList { get; set; } = [];

    /// <summary>The entries by operation, built from <see cref="ApiList"/> on first use and kept.</summary>
    [JsonIgnore]
    public Dictionary<ApiType, Api> ApiDict => apiDict ??= BuildDict();

    public string Url(ApiType type) => BaseUrl + "/" + ApiDict[type].Path;

    private Dictionary<ApiType, Api> BuildDict()
    {
        var dict = new Dictionary<ApiType, Api>();
        foreach (var api in ApiList)
        {
            dict[api.Type] = api;
        }

        return dict;
    }
}
