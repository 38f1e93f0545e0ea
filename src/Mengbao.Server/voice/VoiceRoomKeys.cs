using System.Security.Cryptography;
using System.Text;

namespace Mengbao.Server.Voice;

/// <summary>
/// The voice key of one game room. The hall hands it to that room's players (with the voice application
/// id); the voice service derives the same key from the same master secret to check the players'
/// authentication buffers, so the two share nothing at run time but the secret, and a key of one room
/// admits nobody to another.
/// </summary>
public static class VoiceRoomKeys
{
    /// <summary>Length of a master secret made at start-up when none is configured.</summary>
    public const int MasterSecretLength = 32;

    /// <summary>HMAC-SHA256 of "room:" + <paramref name="roomId"/> keyed by <paramref name="masterSecret"/>, as unpadded base64url.</summary>
    public static string ForRoom(ReadOnlySpan<byte> masterSecret, string roomId)
    {
        ArgumentException.ThrowIfNullOrEmpty(roomId);
        if (masterSecret.Length < 16)
        {
            throw new ArgumentException("The voice master secret is too short.", nameof(masterSecret));
        }
        var mac = HMACSHA256.HashData(masterSecret, Encoding.UTF8.GetBytes("room:" + roomId));
        return Convert.ToBase64String(mac).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>A fresh random master secret.</summary>
    public static byte[] NewMasterSecret() => RandomNumberGenerator.GetBytes(MasterSecretLength);
}
