/*
 * Talks to a freshly started server through HallTestClient sockets and checks joining, heartbeats,
 * presence, pushes, replacement by a second device and the handling of broken or silent peers.
 * Joined supplies a visitor whose join has been confirmed, and the tests then read either with
 * ReceiveKind, which skips other messages, or with Receive, which demands that the expected
 * message is the very next one. Several tests send a heartbeat last: its echo shows that the
 * connection still works and that nothing else was sent before it. HTTP calls to the same server
 * confirm what friends see.
 */
using System.Buffers.Binary;
using HallProto;
using Mengbao.Protocol.Http;

namespace Mengbao.Server.Tests;

public sealed class HallTests : IAsyncLifetime
{
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    private int HallPort => server.Server.HallPort;

    /// <summary>
    /// Returns only after ResJoin has been read, so the player counts as online from then on.
    /// ReceiveKind drops any push that arrives ahead of it. The caller owns the returned client and
    /// must dispose it, which is also how a test takes the player offline.
    /// </summary>
    private async Task<(LoginData Login, HallTestClient Hall)> Joined(string device)
    {
        var login = await server.LoginVisitor(device);
        var hall = await HallTestClient.ConnectAsync(HallPort);
        await hall.SendJoin(login.token!);
        var joined = await hall.ReceiveKind(ProtoEnum.ResJoin);
        Assert.True(joined.ResJoin.Time > 0);
        return (login, hall);
    }

    [Fact]
    public async Task Join_and_heartbeat_echo_over_a_real_socket()
    {
        var (_, hall) = await Joined("hall-join");
        using (hall)
        {
            // The time is larger than 32 bits can hold, so a truncated echo would show.
            await hall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqHeartBeat, ReqHeartBeat = new ReqHeartBeat { Id = 7, Time = 1234567890123 } });
            var beat = await hall.Receive();
            Assert.Equal((int)ProtoEnum.ResHeartBeat, beat.Proto);
            Assert.Equal((7, 1234567890123L), (beat.ResHeartBeat.Id, beat.ResHeartBeat.Time));
            Assert.Null(beat.ResError);
            Assert.True(beat.ServerTime > 0);
        }
    }

    /// <summary>
    /// The null row sends a join with no body at all and the empty row a body with an empty token;
    /// both give 1002. A well-formed token that belongs to nobody gives 1001.
    /// </summary>
    public static TheoryData<string?, int> BadJoins => new() { { null, 1002 }, { "", 1002 }, { "ffffffffffffffffffffffffffffffff", 1001 } };

    [Theory]
    [MemberData(nameof(BadJoins))]
    public async Task A_join_without_a_known_token_is_refused(string? token, int code)
    {
        using var hall = await HallTestClient.ConnectAsync(HallPort);
        await hall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqJoin, ReqJoin = token is null ? null : new ReqJoin { Token = token } });
        var error = await hall.Receive();
        Assert.Equal((int)ProtoEnum.ResError, error.Proto);
        Assert.Equal(code, error.ResError.Code);

        // The refusal does not close the socket at once. It still answers, but a request that
        // needs a joined player gets 1002.
        await hall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqCaptureMengbao, ReqCaptureMengbao = new ReqCaptureMengbao { CourseId = 11 } });
        Assert.Equal(1002, (await hall.Receive()).ResError.Code);
    }

    [Fact]
    public async Task Withdrawing_an_invitation_never_sent_stays_silent_and_the_connection_goes_on()
    {
        var (_, hall) = await Joined("hall-games");
        using (hall)
        {
            await hall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqCancelInviteFriend, ReqCancelInviteFriend = new ReqCancelInviteFriend { UserId = 1 } });
            await hall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqHeartBeat, ReqHeartBeat = new ReqHeartBeat { Id = 1, Time = 2 } });
            // Receive takes the very next message, so any reply to the withdrawal would arrive
            // here in place of the heartbeat's and fail the test.
            Assert.Equal((int)ProtoEnum.ResHeartBeat, (await hall.Receive()).Proto);
        }
    }

    [Fact]
    public async Task Friends_hear_when_a_player_comes_online_and_goes_offline()
    {
        var (first, firstHall) = await Joined("presence-1");
        using (firstHall)
        {
            var second = await server.LoginVisitor("presence-2");
            // The inner block ends the second player's connection, and that close is what causes
            // the offline notice read after it.
            using (var secondHall = await HallTestClient.ConnectAsync(HallPort))
            {
                await secondHall.SendJoin(second.token!);
                await secondHall.ReceiveKind(ProtoEnum.ResJoin);

                var online = await firstHall.ReceiveKind(ProtoEnum.NotifyFriendOnline);
                Assert.Equal((second.userId, second.nickname, second.avatar), (online.NotifyFriendOnline.UserId, online.NotifyFriendOnline.Nickname, online.NotifyFriendOnline.Avatar));
                var friends = (await server.Ok<GetFriendListResponse>(ApiType.GetFriendList, null, first.token)).data;
                // The friend list reports 2 for online and 1 for offline.
                Assert.Equal(2, friends.Single(f => f.userId == second.userId).online);

                // Joining again from the same connection (the lobby does it each time it opens) is quiet.
                await secondHall.SendJoin(second.token!);
                await secondHall.ReceiveKind(ProtoEnum.ResJoin);
            }
            var offline = await firstHall.ReceiveKind(ProtoEnum.NotifyFriendOffline);
            Assert.Equal(second.userId, offline.NotifyFriendOffline.UserId);
            var after = (await server.Ok<GetFriendListResponse>(ApiType.GetFriendList, null, first.token)).data;
            Assert.Equal(1, after.Single(f => f.userId == second.userId).online);
        }
    }

    [Fact]
    public async Task Messages_and_rank_changes_are_pushed_to_a_joined_player()
    {
        var (login, hall) = await Joined("pushes");
        using (hall)
        {
            await server.Ok<UpdateGradeResponse>(ApiType.UpdateGrade, new { grade = 2 }, login.token);
            var message = await hall.ReceiveKind(ProtoEnum.NotifyMessage);
            Assert.Contains("二年级", message.NotifyMessage.Message);

            // Level 1 has three stars: the first two wins are stars only, the third a level up, the one push.
            for (var win = 0; win < 3; win++) server.Server.Store.Battles.Record(login.userId, null, "battle", won: true);
            // From rank 1 with 0 stars the wins lead to 1 star, then 2, then rank 2 with 0 stars.
            // The push therefore carries (2, 0) as the new standing and (1, 2) as the old one.
            var rank = (await hall.ReceiveKind(ProtoEnum.NotifyUserRank)).NotifyUserRank;
            Assert.Equal((2, 0, 1, 2), (rank.Rank, rank.RankCount, rank.OldRank, rank.OldRankCount));
        }
    }

    [Fact]
    public async Task A_second_connection_of_the_same_player_replaces_the_first()
    {
        var (login, first) = await Joined("two-devices");
        using (first)
        {
            using var second = await HallTestClient.ConnectAsync(HallPort);
            await second.SendJoin(login.token!);
            await second.ReceiveKind(ProtoEnum.ResJoin);
            // The first connection is told 1008 before it is closed. The heartbeat afterwards
            // shows that ending the old connection did not take the new one with it.
            Assert.Equal(1008, (await first.ReceiveKind(ProtoEnum.ResError)).ResError.Code);
            Assert.True(await first.ClosedByServer());
            await second.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqHeartBeat, ReqHeartBeat = new ReqHeartBeat { Id = 3, Time = 4 } });
            Assert.Equal(3, (await second.ReceiveKind(ProtoEnum.ResHeartBeat)).ResHeartBeat.Id);
        }
    }

    [Fact]
    public async Task A_parent_looking_on_does_not_push_the_child_out()
    {
        var child = (await server.Ok<LoginResponse>(ApiType.Login, new { type = "wx", deviceId = "d", openId = "family", accessToken = "t" }, null)).data!;
        using var childHall = await HallTestClient.ConnectAsync(HallPort);
        await childHall.SendJoin(child.token!);
        await childHall.ReceiveKind(ProtoEnum.ResJoin);

        // The same openId with type "parent" signs in as an onlooker of the child's account. The
        // inner block lets the parent both join and leave before the child is checked.
        var parent = (await server.Ok<LoginResponse>(ApiType.Login, new { type = "parent", deviceId = "d", openId = "family", accessToken = "t" }, null)).data!;
        using (var parentHall = await HallTestClient.ConnectAsync(HallPort))
        {
            await parentHall.SendJoin(parent.token!);
            await parentHall.ReceiveKind(ProtoEnum.ResJoin);
        }
        await childHall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqHeartBeat, ReqHeartBeat = new ReqHeartBeat { Id = 5, Time = 6 } });
        // Read with Receive, so that a 1008 notice or any other message caused by the parent would
        // fail the test.
        var next = await childHall.Receive();
        Assert.Equal((int)ProtoEnum.ResHeartBeat, next.Proto);
        var viewer = await server.LoginVisitor("family-friend");
        // The child must still be online after the parent's connection has closed, as seen by a
        // friend who registers only now.
        Assert.Equal(2, (await server.Ok<GetFriendListResponse>(ApiType.GetFriendList, null, viewer.token)).data.Single(f => f.userId == child.userId).online);
    }

    /// <summary>
    /// A frame starts with a four-byte little-endian length. The rows give -1, then 0x7F000000 =
    /// 2,130,706,432, then a correct length of 4 whose body is not a readable message.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFrames => new()
    {
        { "negative length", [0xFF, 0xFF, 0xFF, 0xFF] },
        { "oversized length", [0x00, 0x00, 0x00, 0x7F] },
        { "garbage body", [0x04, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF] },
    };

    [Theory]
    [MemberData(nameof(BrokenFrames))]
    public async Task Garbage_ends_that_connection_and_never_the_server(string what, byte[] bytes)
    {
        using (var bad = await HallTestClient.ConnectAsync(HallPort))
        {
            await bad.Stream.WriteAsync(bytes);
            Assert.True(await bad.ClosedByServer(), what);
        }
        // A new player joining and an HTTP login both succeed, so the damage stayed within the one
        // connection.
        var (_, good) = await Joined("after-" + what);
        good.Dispose();
        Assert.Equal(200, TestServer.Code(await server.Call(ApiType.Login, new { type = "visitor", deviceId = "still-serving" })));
    }

    [Fact]
    public async Task A_player_who_vanishes_mid_frame_goes_offline_for_friends()
    {
        var (_, watcher) = await Joined("watcher");
        using (watcher)
        {
            var (vanishing, hall) = await Joined("vanishing");
            // Waiting for the online notice first makes sure the hall has announced this player
            // before the connection breaks.
            await watcher.ReceiveKind(ProtoEnum.NotifyFriendOnline);
            // Four bytes of length and 10 of the 100 declared body bytes, so the server is still
            // waiting for 90 when the socket closes.
            var half = new byte[14];
            BinaryPrimitives.WriteInt32LittleEndian(half, 100);
            await hall.Stream.WriteAsync(half);
            hall.Dispose();

            var offline = await watcher.ReceiveKind(ProtoEnum.NotifyFriendOffline);
            Assert.Equal(vanishing.userId, offline.NotifyFriendOffline.UserId);
        }
    }

    [Fact]
    public async Task A_silent_connection_is_closed_after_the_idle_time()
    {
        using var silent = await HallTestClient.ConnectAsync(HallPort);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        var buffer = new byte[16];
        // A read of 0 bytes is the server's close. If it never comes, the token cancels the read
        // after 15 seconds and the test fails instead of hanging.
        Assert.Equal(0, await silent.Stream.ReadAsync(buffer, timeout.Token));
    }
}
