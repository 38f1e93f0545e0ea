namespace Mengbao.Server.Room;

/// <summary>Which connection sits at which player's seat of which game.</summary>
public interface IGameSeats<in TConnection>
{
    /// <summary>Seats <paramref name="connection"/>; false when the seat is taken.</summary>
    bool TryTake(string gameId, int userId, TConnection connection);

    /// <summary>Frees the seat if <paramref name="connection"/> still holds it.</summary>
    void Free(string gameId, int userId, TConnection connection);
}
