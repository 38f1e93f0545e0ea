using Mengbao.Server.Store;

namespace Mengbao.Server.Responder;

/// <summary>What the lobby needs to know about players. Safe to use from any thread.</summary>
public interface ILobbyPlayers
{
    Account? Find(int userId);

    bool IsOnline(int userId);

    bool AreFriends(int userId, int friendId);

    /// <summary>True while the player is in a live race.</summary>
    bool IsRacing(int userId);

    IReadOnlyList<Account> Bots();

    /// <summary>The address of the player's head image.</summary>
    string Avatar(Account player);
}
