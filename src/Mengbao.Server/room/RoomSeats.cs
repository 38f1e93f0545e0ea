using System.Collections.Concurrent;
using RoomProto;

namespace Mengbao.Server.Room;

/// <summary>
/// Which connection sits at which player's seat of which room: the route from a game's messages to
/// the sockets. One connection per seat. Safe to use from any thread.
/// </summary>
public sealed class RoomSeats : IRoomOutbox, IGameSeats<RoomConnection>
{
    private readonly ConcurrentDictionary<(string RoomId, int UserId), RoomConnection> seats = new();

    /// <summary>Seats <paramref name="connection"/>; false when the seat is taken.</summary>
    public bool TryTake(string roomId, int userId, RoomConnection connection)
    {
        if (!seats.TryAdd((roomId, userId), connection))
        {
            return false;
        }
        connection.Seat = (roomId, userId);
        connection.GameStarted();
        return true;
    }

    /// <summary>Frees the seat if <paramref name="connection"/> still holds it.</summary>
    public void Free(string roomId, int userId, RoomConnection connection) =>
        seats.TryRemove(new KeyValuePair<(string, int), RoomConnection>((roomId, userId), connection));

    public Task Send(string roomId, int userId, ResMessage message) =>
        seats.TryGetValue((roomId, userId), out var connection) ? connection.Send(message) : Task.CompletedTask;

    public void RoomEnded(string roomId)
    {
        foreach (var seat in seats.Where(s => s.Key.RoomId == roomId).ToList())
        {
            if (seats.TryRemove(seat))
            {
                seat.Value.GameEnded();
            }
        }
    }
}
