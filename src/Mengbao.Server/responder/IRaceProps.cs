namespace Mengbao.Server.Responder;

/// <summary>The props a player holds, as a race sees them. Safe to use from any thread.</summary>
public interface IRaceProps
{
    /// <summary>The player's count of each prop they hold, by prop id.</summary>
    IReadOnlyDictionary<int, int> Held(int userId);

    /// <summary>Takes one <paramref name="propId"/> from the player; false when they have none.</summary>
    bool TryUse(int userId, int propId);
}
