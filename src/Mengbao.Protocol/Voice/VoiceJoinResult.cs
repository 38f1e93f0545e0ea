namespace Mengbao.Protocol.Voice;

/// <summary>What the voice service answers to a join. The client reports it as the room entry's result code.</summary>
public enum VoiceJoinResult : byte
{
    Admitted = 0,

    /// <summary>The buffer is malformed, signed with another key, for another application or for another room.</summary>
    Refused = 10,

    /// <summary>The buffer's expiry has passed, or lies further ahead than any buffer may live.</summary>
    Expired = 11,

    /// <summary>The room or the service holds as many members as it takes.</summary>
    Full = 12,
}
