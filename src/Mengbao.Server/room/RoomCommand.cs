namespace Mengbao.Server.Room;

/// <summary>One thing to do to a game on its own thread, at <paramref name="now"/>.</summary>
public delegate IReadOnlyList<RoomReply> RoomCommand(IRoomGame game, DateTimeOffset now);
