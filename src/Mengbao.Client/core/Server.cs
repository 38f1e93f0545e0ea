namespace Mengbao.Client.Core;

/// <summary>One server set of "Config": where the hall socket server is.</summary>
public sealed class Server
{
    /// <summary>Label of the set; the set in use is chosen by position, not by this.</summary>
    public ServerType Type { get; set; }

    /// <summary>Host name or literal address of the hall socket server.</summary>
    public string? Host { get; set; }

    public int HallPort { get; set; }

    /// <summary>Carried in the file only: the battle-room servers are announced by the hall.</summary>
    public int RoomPort { get; set; }
}
