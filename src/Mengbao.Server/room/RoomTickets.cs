using System.Globalization;
using System.Security.Cryptography;
using Mengbao.Server.Voice;

namespace Mengbao.Server.Room;

/// <summary>
/// What the hall tells the players of a new room: its id, where the room server listens, and the
/// voice application id with the room's own voice key.
/// </summary>
public sealed class RoomTickets(string host, int port, int voiceAppId, ReadOnlyMemory<byte> voiceMasterSecret)
{
    /// <summary>A fresh room id that cannot be guessed.</summary>
    public static string NewRoomId() => RandomNumberGenerator.GetHexString(20, lowercase: true);

    /// <summary>The hall's ResJoinRoom body for <paramref name="roomId"/>; the caller adds the opponent's card.</summary>
    public HallProto.ResJoinRoom For(string roomId) => new()
    {
        RoomId = roomId,
        Server = host,
        Port = port,
        TencentId = voiceAppId.ToString(CultureInfo.InvariantCulture),
        TencentSecret = VoiceRoomKeys.ForRoom(voiceMasterSecret.Span, roomId),
    };
}
