namespace Mengbao.Protocol.Voice;

/// <summary>What an authentication buffer claims; believe it only after <see cref="VoiceAuthBuffer.Verify"/>.</summary>
public readonly record struct VoiceAuthClaims(int AppId, string RoomId, string OpenId, DateTimeOffset Expires);
