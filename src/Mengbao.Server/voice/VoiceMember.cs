using System.Net;
using System.Text;

namespace Mengbao.Server.Voice;

/// <summary>One admitted endpoint: its address, room, open id and token, when it was last heard and whether it is speaking.</summary>
internal sealed class VoiceMember(SocketAddress address, string roomId, string openId, uint token, DateTimeOffset now)
{
    public SocketAddress Address { get; } = address;
    public string RoomId { get; } = roomId;
    public string OpenId { get; } = openId;
    public byte[] OpenIdBytes { get; } = Encoding.UTF8.GetBytes(openId);
    public uint Token { get; } = token;
    public DateTimeOffset LastSeen { get; set; } = now;
    public DateTimeOffset LastAudio { get; set; }
    public bool Speaking { get; set; }

    /// <summary>Start of the second in which <see cref="FramesThisSecond"/> frames were relayed.</summary>
    public DateTimeOffset SecondStart { get; set; }

    public int FramesThisSecond { get; set; }
}
