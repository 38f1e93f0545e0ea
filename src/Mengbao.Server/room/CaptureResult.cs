namespace Mengbao.Server.Room;

/// <summary>How a capture ended, to be recorded: the pet caught or not, and the coins earned.</summary>
public sealed record CaptureResult(int UserId, int PetId, int CourseId, bool Caught, int Right, int Wrong, int Coins);
