/*
 * Ties one Database to the data folder and builds four stores that share it, so disposing this
 * object ends the use of them all. Social is created before Battles, which takes it as an
 * argument.
 */
using Mengbao.Server.Content;

namespace Mengbao.Server.Store;

/// <summary>The database file of a data folder and the stores over it.</summary>
public sealed class ServerStore : IDisposable
{
    public const string FileName = "mengbao.db";

    public ServerStore(string dataDirectory, GameContent content, TimeProvider clock, StartingGifts gifts)
    {
        // Does nothing when the folder exists; SQLite can create a missing file but not its
        // folder.
        Directory.CreateDirectory(dataDirectory);
        Database = new Database(Path.Combine(dataDirectory, FileName));
        Accounts = new AccountStore(Database, content, clock, gifts);
        Inventory = new InventoryStore(Database);
        Social = new SocialStore(Database, clock);
        Battles = new BattleRecordStore(Database, clock, content.Texts, Social);
    }

    public Database Database { get; }
    public AccountStore Accounts { get; }
    public InventoryStore Inventory { get; }
    public SocialStore Social { get; }
    public BattleRecordStore Battles { get; }

    public void Dispose() => Database.Dispose();
}
