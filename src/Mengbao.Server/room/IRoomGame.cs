using RoomProto;

namespace Mengbao.Server.Room;

/// <summary>
/// One game as a plain state machine: commands in, the messages for its players out. It knows no
/// sockets and no threads; the room host calls it from one logical thread, with the time of each
/// command, and calls <see cref="Tick"/> once <see cref="Deadline"/> has passed. A command that a
/// player may not give answers that player with an error and changes nothing.
/// </summary>
public interface IRoomGame
{
    string RoomId { get; }

    /// <summary>The user ids of the players; fixed when the game is made.</summary>
    IReadOnlyCollection<int> Players { get; }

    /// <summary>True once every player has joined and play has begun. May be read from any thread.</summary>
    bool Started { get; }

    /// <summary>True once the game has ended; the host then drops it.</summary>
    bool IsOver { get; }

    /// <summary>When <see cref="Tick"/> is due next.</summary>
    DateTimeOffset Deadline { get; }

    IReadOnlyList<RoomReply> Join(int userId, DateTimeOffset now);

    IReadOnlyList<RoomReply> Question(int userId, ReqQuestion request, DateTimeOffset now);

    IReadOnlyList<RoomReply> Answer(int userId, ReqAnswer request, DateTimeOffset now);

    /// <summary>The player left or lost the connection.</summary>
    IReadOnlyList<RoomReply> Leave(int userId, DateTimeOffset now);

    IReadOnlyList<RoomReply> Tick(DateTimeOffset now);
}
