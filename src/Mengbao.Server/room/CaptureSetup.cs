using Mengbao.Server.Content;

namespace Mengbao.Server.Room;

/// <summary>Who captures which pet with which question bank, in which room.</summary>
public sealed record CaptureSetup(string RoomId, int UserId, PetDefinition Pet, CourseDefinition Course);
