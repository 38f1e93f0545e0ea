using System.Text.Json.Serialization;

namespace Mengbao.Client.Core;

/// <summary>One server set of "Config": where the hall socket server and the voice service are.</summary>
public sealed class Server
{
    /// <summary>The voice service's port when the set names none (files written before it had one).</summary>
    public const int DefaultVoicePort = 17884;

    /// <summary>Label of the set; the set in use is chosen by position, not by this.</summary>
    public ServerType Type { get; set; }

    /// <summary>Host name or literal address of the hall socket server.</summary>
    public string? Host { get; set; }

    public int HallPort { get; set; }

    /// <summary>Carried in the file only: the battle-room servers are announced by the hall.</summary>
    public int RoomPort { get; set; }

    /// <summary>Host of the voice service (UDP); absent or empty means the hall's <see cref="Host"/>.</summary>
    public string? VoiceHost { get; set; }

    /// <summary>Port of the voice service; 0 (absent) means <see cref="DefaultVoicePort"/>.</summary>
    public int VoicePort { get; set; }

    /// <summary>Where the voice service is, with the defaults filled in; null without any host.</summary>
    [JsonIgnore]
    public (string Host, int Port)? VoiceService =>
        (string.IsNullOrWhiteSpace(VoiceHost) ? Host : VoiceHost) is { } host && !string.IsNullOrWhiteSpace(host)
            ? (host, VoicePort > 0 ? VoicePort : DefaultVoicePort)
            : null;
}
