/*
 * Checks what the server's database keeps and how it treats time. Some tests start a full
 * TestServer on a folder and talk to it through the API, while others open Database or ServerStore
 * directly to look at the rows. They share the folder field, which is what lets a second server or
 * store find the data of the first. Stores and servers are closed inside the test, before Dispose
 * deletes the folder.
 */
using Mengbao.Protocol.Http;
using Mengbao.Server.Store;

namespace Mengbao.Server.Tests;

public sealed class PersistenceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so the random name gives tests separate databases.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mengbao-persist-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_restart_keeps_every_players_data_and_tokens()
    {
        string token;
        int userId;
        // The block disposes the first server before the second opens the same folder, so what the
        // second reports has to come from disk. The token and id are declared outside to survive
        // it.
        await using (var first = await TestServer.StartAsync(folder))
        {
            var login = await first.LoginVisitor("keeper");
            token = login.token!;
            userId = login.userId;
            await first.Ok<BuyPropResponse>(ApiType.BuyProp, new { propId = 3, count = 2 }, token);
            await first.Ok<UpdateNicknameResponse>(ApiType.UpdateNickname, new { nickname = "记得我" }, token);
            await first.Ok<UpdateGradeResponse>(ApiType.UpdateGrade, new { grade = 4 }, token);
            await first.Ok<BuyCourseResponse>(ApiType.BuyCourse, new { courseId = 31 }, token);
            // The win goes straight into the store, so no battle has to be played.
            first.Server.Store.Battles.Record(userId, null, "battle", won: true);
        }
        await using var second = await TestServer.StartAsync(folder);
        var info = (await second.Ok<GetPlayerInfoResponse>(ApiType.GetPlayerInfo, null, token)).data!;
        Assert.Equal((userId, "记得我", 4, 3, 1, 1), (info.userId, info.nickname, info.grade, info.courseCount, info.winCount, info.rankCount));
        var props = (await second.Ok<GetPropListResponse>(ApiType.GetPropList, null, token)).data!;
        Assert.Equal(2, props.props[2].count);
        // The account opens with 1000 coins; two props at their listed price and 150 for the
        // course are taken off. Index 2 is the prop bought as propId 3.
        Assert.Equal(1000 - 2 * props.props[2].babyAmount - 150, props.account);
        Assert.Equal(userId, (await second.LoginVisitor("keeper")).userId);
        // The second start must reuse the stored bots; adding a new set would raise the count
        // above four.
        Assert.Equal(4, second.Server.Store.Accounts.Bots().Count);
    }

    [Fact]
    public void The_schema_is_versioned_and_a_newer_database_is_not_touched()
    {
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, ServerStore.FileName);
        using (var database = new Database(file))
        {
            Assert.Equal(SchemaMigrator.LatestVersion, (int)database.Run((c, t) => c.Scalar(t, "SELECT version FROM schema_version")));
        }
        using (var reopened = new Database(file))
        {
            // Writes a version number far ahead of the program's, imitating a file left by a later
            // release. The next open must throw instead of migrating.
            reopened.Run((c, t) => c.Exec(t, "UPDATE schema_version SET version = 99"));
        }
        Assert.Throws<InvalidOperationException>(() => new Database(file).Dispose());
    }

    [Fact]
    public void Tokens_are_stored_only_as_hashes()
    {
        Directory.CreateDirectory(folder);
        using var store = new ServerStore(folder, Content.GameContent.Load(), TimeProvider.System, new StartingGifts());
        var login = store.Accounts.Login(AccountKind.Visitor, "hash-check");
        var stored = store.Database.Run((c, t) => c.Query(t, "SELECT token_hash FROM tokens", r => r.GetString(0)));
        // The raw token must not appear in the column, yet the lookup below still has to find the
        // account from that raw token.
        Assert.DoesNotContain(login.Token, stored);
        Assert.Equal(login.Account.Id, store.Accounts.FindSession(login.Token)!.Account.Id);
    }

    [Fact]
    public void Tokens_are_dated_by_the_store_clock()
    {
        Directory.CreateDirectory(folder);
        // A moment long past, so a timestamp taken from the system clock could not pass the
        // comparison.
        var clock = new ManualClock(new DateTimeOffset(2020, 5, 6, 7, 8, 9, TimeSpan.Zero));
        using var store = new ServerStore(folder, Content.GameContent.Load(), clock, new StartingGifts());
        store.Accounts.Login(AccountKind.Visitor, "dated");
        var dated = store.Database.Run((c, t) => c.Query(t, "SELECT created_at FROM tokens", r => r.GetString(0)));
        Assert.Equal(clock.Now, StoreText.ParseTime(Assert.Single(dated)));
    }

    [Fact]
    public async Task Finished_weeks_pay_their_award_once()
    {
        // Starts on the Monday of ISO week 10, so moving seven days on lands in week 11 and leaves
        // week 10 finished.
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 2, 9, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(folder, clock: clock);
        var login = await server.LoginVisitor("weekly");
        for (var i = 0; i < 3; i++)
        {
            server.Server.Store.Battles.Record(login.userId, null, "battle", won: true);
        }
        clock.Now = clock.Now.AddDays(7);

        var weeks = (await server.Ok<MyAwardResponse>(ApiType.MyAward, null, login.token)).data!.users;
        Assert.Equal(["2026年第11周", "2026年第10周"], weeks.Select(w => w.week));
        // The newest week comes first, so index 1 is the finished one with its three wins.
        Assert.Equal("已领取 50 宝贝币", weeks[1].exchanged);
        // A second request must not pay again: the balance is 1000 plus a single award of 50, not
        // 1100.
        await server.Ok<MyAwardResponse>(ApiType.MyAward, null, login.token);
        Assert.Equal(1050, (await server.Ok<GetPropListResponse>(ApiType.GetPropList, null, login.token)).data!.account);
    }
}
