using Mengbao.Protocol.Voice;

namespace Mengbao.Server.Voice;

/// <summary>
/// Checks authentication buffers: the application id must be ours, the room the one asked for, the
/// signature made with that room's key (derived from the master secret as the hall derives it), and the
/// expiry neither past nor further ahead than <see cref="MaxLifetime"/>. Thread-safe.
/// </summary>
public sealed class VoiceAdmission(int appId, byte[] masterSecret, TimeProvider clock)
{
    /// <summary>How far ahead an expiry may lie: a leaked buffer stops working within this time.</summary>
    public static readonly TimeSpan MaxLifetime = TimeSpan.FromDays(1);

    /// <summary>The result for a join of <paramref name="roomId"/> with <paramref name="buffer"/>; the admitted open id in <paramref name="openId"/>.</summary>
    public VoiceJoinResult Check(string roomId, ReadOnlySpan<byte> buffer, out string openId)
    {
        openId = "";
        if (!VoiceAuthBuffer.TryRead(buffer, out var claims) || claims.AppId != appId || claims.RoomId != roomId) return VoiceJoinResult.Refused;
        if (!VoiceAuthBuffer.Verify(buffer, VoiceRoomKeys.ForRoom(masterSecret, roomId))) return VoiceJoinResult.Refused;
        var now = clock.GetUtcNow();
        if (claims.Expires <= now || claims.Expires > now + MaxLifetime) return VoiceJoinResult.Expired;
        openId = claims.OpenId;
        return VoiceJoinResult.Admitted;
    }
}
