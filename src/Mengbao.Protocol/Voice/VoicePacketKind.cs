namespace Mengbao.Protocol.Voice;

/// <summary>The kind byte of a voice datagram (see <see cref="VoiceWire"/> for each layout).</summary>
public enum VoicePacketKind : byte
{
    /// <summary>Client to service: enter a room with an authentication buffer.</summary>
    Join = 1,

    /// <summary>Service to client: the outcome of a join and, when admitted, the member's token.</summary>
    Joined = 2,

    /// <summary>Client to service: one encoded 20 ms frame.</summary>
    Audio = 3,

    /// <summary>Service to client: one frame of another member, with the speaker's open id.</summary>
    Relay = 4,

    /// <summary>Service to client: members started or stopped sending audio.</summary>
    Endpoints = 5,

    /// <summary>Client to service: still here (sent while silent too).</summary>
    Keepalive = 6,

    /// <summary>Client to service: leaving the room.</summary>
    Leave = 7,
}
