using Mengbao.Server.Store;

namespace Mengbao.Server.Responder;

/// <summary>The race's view of the props in the store.</summary>
public sealed class StoreRaceProps(InventoryStore inventory) : IRaceProps
{
    public IReadOnlyDictionary<int, int> Held(int userId) => inventory.Props(userId);

    public bool TryUse(int userId, int propId) => inventory.UseProp(userId, propId);
}
