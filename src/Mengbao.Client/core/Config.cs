using System.Text.Json;
using System.Text.Json.Serialization;

namespace Mengbao.Client.Core;

/// <summary>
/// The packaged configuration "Config": the server sets, the chosen one, and the bundle location. Read
/// once at start-up; JSON keys are the member names, matched exactly.
/// </summary>
public sealed class Config
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The position in <see cref="ServerList"/> of the set in use.</summary>
    public ServerType Type { get; set; }

    public List<Server>? ServerList { get; set; }

    public BundleConfig? BundleConfig { get; set; }

    public BuildConfig? BuildConfig { get; set; }

    /// <summary>The set in use: the element of <see cref="ServerList"/> at position <see cref="Type"/>.</summary>
    [JsonIgnore]
    public Server Server =>
        ServerList != null && (int)Type >= 0 && (int)Type < ServerList.Count && ServerList[(int)Type] is { } server
            ? server
            : throw new InvalidOperationException("No server set at position " + (int)Type);

    /// <summary>
    /// Parses and checks <paramref name="json"/>. Throws <see cref="ConfigException"/>, naming
    /// <paramref name="location"/>, when the text is not a configuration, when <c>ServerList</c> has no
    /// element at <c>Type</c>, or when that set or the bundle location is unusable.
    /// </summary>
    public static Config Parse(string json, string location)
    {
        Config? config;
        try
        {
            config = JsonSerializer.Deserialize<Config>(json, Options);
        }
        catch (JsonException e)
        {
            throw new ConfigException("it is not valid JSON (" + e.Message + ")", location, e);
        }
        if (config == null) throw new ConfigException("it holds no configuration object", location);

        var position = (int)config.Type;
        var count = config.ServerList?.Count ?? 0;
        if (position < 0 || position >= count)
            throw new ConfigException("\"ServerList\" has no server set at position " + position + " (\"Type\"); it has " + count, location);
        var server = config.ServerList![position];
        if (server == null) throw new ConfigException("server set " + position + " of \"ServerList\" is null", location);
        if (string.IsNullOrWhiteSpace(server.Host))
            throw new ConfigException("server set " + position + " has no \"Host\"", location);
        if (server.HallPort is <= 0 or > 65535)
            throw new ConfigException("server set " + position + " has no valid \"HallPort\" (" + server.HallPort + ")", location);
        if (server.VoicePort is < 0 or > 65535)
            throw new ConfigException("server set " + position + " has no valid \"VoicePort\" (" + server.VoicePort + ")", location);
        if (config.BundleConfig == null) throw new ConfigException("\"BundleConfig\" is missing", location);
        return config;
    }
}
