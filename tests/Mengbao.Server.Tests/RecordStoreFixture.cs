using Mengbao.Server.Content;
using Mengbao.Server.Store;

namespace Mengbao.Server.Tests;

/// <summary>
/// A real store in a folder of its own on a hand-moved clock, for tests of finished games' records: the
/// messages each player is told and the level and star changes announced are collected.
/// </summary>
public abstract class RecordStoreFixture : IDisposable
{
    protected static readonly GameContent Content = GameContent.Load();

    private readonly string folder = Path.Combine(Path.GetTempPath(), "mengbao-records-" + Guid.NewGuid().ToString("N"));

    protected RecordStoreFixture()
    {
        Store = new ServerStore(folder, Content, Clock, new StartingGifts());
        Store.Battles.RankChanged += RankChanges.Add;
        Store.Social.MessageAdded += (userId, text) => Messages.Add((userId, text));
    }

    private protected ManualClock Clock { get; } = new(new DateTimeOffset(2026, 3, 4, 9, 0, 0, TimeSpan.Zero));

    protected ServerStore Store { get; }

    protected List<RankChange> RankChanges { get; } = [];

    protected List<(int UserId, string Text)> Messages { get; } = [];

    protected Account Child(string device) => Store.Accounts.Login(AccountKind.Visitor, device).Account;

    public void Dispose()
    {
        Store.Dispose();
        Directory.Delete(folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
