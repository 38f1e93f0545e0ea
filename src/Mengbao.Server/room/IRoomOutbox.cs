using RoomProto;

namespace Mengbao.Server.Room;

/// <summary>Delivers a game's messages to a player of a room, wherever that player is connected.</summary>
public interface IRoomOutbox
{
    /// <summary>Sends <paramref name="message"/>; a player who is not connected misses it.</summary>
    Task Send(string roomId, int userId, ResMessage message);

    /// <summary>The room is gone; nothing more will be sent for it.</summary>
    void RoomEnded(string roomId);
}
