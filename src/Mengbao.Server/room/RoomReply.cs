using RoomProto;

namespace Mengbao.Server.Room;

/// <summary>One message a game sends to one of its players.</summary>
public sealed record RoomReply(int UserId, ResMessage Message);
