using System.Collections.Concurrent;
using Mengbao.Server.Room;
using ResponderProto;

namespace Mengbao.Server.Responder;

/// <summary>Which connection sits at which player's seat of which race. One connection per seat. Safe to use from any thread.</summary>
public sealed class ResponderSeats : IGameSeats<ResponderConnection>
{
    private readonly ConcurrentDictionary<(string RaceId, int UserId), ResponderConnection> seats = new();

    /// <summary>Seats <paramref name="connection"/>; false when the seat is taken.</summary>
    public bool TryTake(string raceId, int userId, ResponderConnection connection)
    {
        if (!seats.TryAdd((raceId, userId), connection))
        {
            return false;
        }
        connection.Seat = (raceId, userId);
        connection.GameStarted();
        return true;
    }

    /// <summary>Frees the seat if <paramref name="connection"/> still holds it.</summary>
    public void Free(string raceId, int userId, ResponderConnection connection) =>
        seats.TryRemove(new KeyValuePair<(string, int), ResponderConnection>((raceId, userId), connection));

    /// <summary>Sends <paramref name="message"/>; a player who is not connected misses it.</summary>
    public Task Send(string raceId, int userId, ResMessage message) =>
        seats.TryGetValue((raceId, userId), out var connection) ? connection.Send(message) : Task.CompletedTask;

    public void RaceEnded(string raceId)
    {
        foreach (var seat in seats.Where(s => s.Key.RaceId == raceId).ToList())
        {
            if (seats.TryRemove(seat))
            {
                seat.Value.GameEnded();
            }
        }
    }
}
