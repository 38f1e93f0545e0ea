namespace Mengbao.Server.Room;

/// <summary>The "result" of a game-over message, seen from the player it is sent to.</summary>
public enum GameResult
{
    Lost = 0,
    Won = 1,
    Draw = 2,
}
