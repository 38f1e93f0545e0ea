/*
 * Collects one handler per operation into a single lookup. Build creates an empty table and passes
 * it to each operation group's Register, and ApiServer.Create then routes only the operations that
 * have both a path and a handler here.
 */
using Mengbao.Protocol.Http;

namespace Mengbao.Server.Http;

/// <summary>The handler of every operation, filled by the operation groups.</summary>
public sealed class ApiTable
{
    private readonly Dictionary<ApiType, Func<ApiCall, AbstractResponse>> handlers = [];

    public IReadOnlyDictionary<ApiType, Func<ApiCall, AbstractResponse>> Handlers => handlers;

    /// <summary>
    /// Dictionary.Add throws on a key already present, so two groups claiming the same operation
    /// stop Build instead of one silently replacing the other.
    /// </summary>
    public void Add(ApiType type, Func<ApiCall, AbstractResponse> handler) => handlers.Add(type, handler);

    public static ApiTable Build(ApiServices services)
    {
        var table = new ApiTable();
        new AccountApi(services).Register(table);
        new LobbyApi(services).Register(table);
        new PetApi(services).Register(table);
        new ShopApi(services).Register(table);
        new SocialApi(services).Register(table);
        return table;
    }
}
