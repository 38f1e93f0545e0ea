/*
 * Sends battle requests on one or more joined connections and compares the messages each player
 * receives, often down to their exact sequence. Invitation builds both an invitation and its
 * acceptance, which are the same message without and with a key. Settle collects what has arrived
 * up to a heartbeat's answer, so a test can also prove that nothing came; it is run on the acting
 * player's connection first, then on the other's. Where a timer or a closing socket causes the
 * news, ReceiveKind waits for it instead. Rooms, accounts and question banks are read directly
 * from the server in the same process.
 */
using HallProto;
using Mengbao.Protocol.Http;
using Mengbao.Server.Hall;
using Mengbao.Server.Voice;

namespace Mengbao.Server.Tests;

/// <summary>
/// The hall's battle requests over real sockets: invitations on every path, match-making and open
/// rooms. Every visitor of one server is a friend of every other and of the bots, and starts with the
/// duck (bank 11) and the sea lion (bank 21).
/// </summary>
public sealed class InvitationTests : IAsyncLifetime
{
    /// <summary>
    /// Each entry pairs a bank with the pet it belongs to. These instances are put into many
    /// requests, so a test must not change them.
    /// </summary>
    private static readonly Course[] StarterBanks = [Bank(11, 1), Bank(21, 2)];

    private TestServer server = null!;

    // Long enough that two players asking one after the other meet each other rather than a bot.
    private static readonly HallTimings Timings = HallTimings.Test with { BotMatchDelay = TimeSpan.FromSeconds(1.5) };

    public async Task InitializeAsync() => server = await TestServer.StartAsync(hallTimings: Timings);

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// The size of the pool when nobody brings other banks. It stays the same when both players
    /// bring these two, because a shared bank is counted once.
    /// </summary>
    private int StarterPoolSize => server.Server.Content.CoursesById[11].Questions.Count + server.Server.Content.CoursesById[21].Questions.Count;

    /// <summary>
    /// The names stay empty, as the server goes by the ids; the invited friend receives them filled
    /// in.
    /// </summary>
    private static Course Bank(int courseId, int petId) =>
        new() { CourseId = courseId, MengbaoId = petId, GradeName = "", BookName = "", VersionName = "" };

    /// <summary>
    /// Takes the server as a parameter because the timeout test runs one of its own. It returns
    /// once the join is confirmed, and the caller disposes the connection.
    /// </summary>
    private static async Task<(LoginData Login, HallTestClient Hall)> Joined(TestServer on, string device)
    {
        var login = await on.LoginVisitor(device);
        var hall = await HallTestClient.ConnectAsync(on.Server.HallPort);
        await hall.SendJoin(login.token!);
        await hall.ReceiveKind(ProtoEnum.ResJoin);
        return (login, hall);
    }

    /// <summary>
    /// The defaults make an invitation the server accepts, so a test changes only what it is about.
    /// Without a key it is a new invitation; with the key from NotifyFriendFight it accepts that
    /// one, and userId then names the inviter.
    /// </summary>
    private static ReqInviteFriend Invitation(int friendId, string? key = null, IEnumerable<Course>? courses = null, int round = 6, int resultType = 2, bool voice = true)
    {
        var body = new ReqInviteFriend { UserId = friendId, Round = round, ResultType = resultType, FreeAnswerCount = 1, HasVoice = voice, AnswerSeconds = 40 };
        if (key is not null)
        {
            body.InviteKey = key;
        }
        body.Courses.AddRange(courses ?? StarterBanks);
        return body;
    }

    private static Task Invite(HallTestClient hall, ReqInviteFriend body) =>
        hall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqInviteFriend, ReqInviteFriend = body });

    /// <summary>
    /// Serves both sides: the inviter withdraws by naming the friend, the friend refuses by naming
    /// the inviter.
    /// </summary>
    private static Task Cancel(HallTestClient hall, int userId) =>
        hall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqCancelInviteFriend, ReqCancelInviteFriend = new ReqCancelInviteFriend { UserId = userId } });

    /// <summary>
    /// Everything the hall sends this connection up to the answer of a heartbeat sent now, friends
    /// coming and going left out. The hall answers a connection's requests in order, so whatever its
    /// earlier requests caused has arrived by then.
    /// </summary>
    private static bool IsNewFriendNews(ResMessage message) =>
        message.Proto == (int)ProtoEnum.NotifyMessage && message.NotifyMessage.Message.StartsWith("新朋友", StringComparison.Ordinal);

    /// <summary>
    /// Only this connection's own requests are sure to have been handled. To see what another
    /// player's request caused here, settle that player's connection first. Messages returned are
    /// consumed, so a second call shows only newer ones.
    /// </summary>
    private static async Task<List<ResMessage>> Settle(HallTestClient hall)
    {
        await hall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqHeartBeat, ReqHeartBeat = new ReqHeartBeat { Id = 77, Time = 1 } });
        var seen = new List<ResMessage>();
        while (true)
        {
            var message = await hall.Receive();
            // The id is not compared, so no other heartbeat may be unanswered on this connection
            // when Settle is called.
            if (message.Proto == (int)ProtoEnum.ResHeartBeat)
            {
                return seen;
            }
            // Presence and the message box's news of a newly joined friend come and go with other tests' players.
            if (message.Proto is not ((int)ProtoEnum.NotifyFriendOnline or (int)ProtoEnum.NotifyFriendOffline) && !IsNewFriendNews(message))
            {
                seen.Add(message);
            }
        }
    }

    private static ProtoEnum[] Kinds(IEnumerable<ResMessage> messages) => messages.Select(m => (ProtoEnum)m.Proto).ToArray();

    [Fact]
    public async Task An_accepted_invitation_opens_a_battle_room_for_both_with_the_opponents_card_pets_questions_and_voice_key()
    {
        var (inviter, inviterHall) = await Joined(server, "invite-a");
        var (friend, friendHall) = await Joined(server, "invite-b");
        // With using var these underscores are real variables, not discards, so each needs a
        // different name. They keep the connections open until the test ends.
        using var _ = inviterHall;
        using var __ = friendHall;

        await Invite(inviterHall, Invitation(friend.userId));
        // An invitation that goes out is not confirmed to the inviter. The heartbeat's answer also
        // shows that it has been handled, so the friend's connection can be checked next.
        Assert.Empty(await Settle(inviterHall));
        var fight = Assert.Single(await Settle(friendHall)).NotifyFriendFight;
        Assert.Equal((inviter.userId, inviter.nickname, inviter.avatar), (fight.UserId, fight.Nickname, fight.Avatar));
        // A new player stands at rank 1 with 0 of 3 stars.
        Assert.Equal((1, 0, 3), (fight.Rank, fight.RankCount, fight.RankTotalCount));
        Assert.Equal((6, 2, 1, true, 40), (fight.Round, fight.ResultType, fight.FreeAnswerCount, fight.HasVoice, fight.AnswerSeconds));
        Assert.Equal([(11, 1), (21, 2)], fight.Courses.Select(c => (c.CourseId, c.MengbaoId)));
        // The request carried empty names, so these were filled in by the server.
        Assert.All(fight.Courses, c => Assert.False(string.IsNullOrEmpty(c.GradeName) || string.IsNullOrEmpty(c.BookName)));
        Assert.Equal(32, fight.InviteKey.Length);

        // The friend takes the sea lion and the duck the other way round; the settings stay the inviter's.
        await Invite(friendHall, Invitation(inviter.userId, fight.InviteKey, [Bank(21, 2), Bank(11, 1)], round: 10, resultType: 1));
        // The friend acted last and is settled first; by then the acceptance has been handled and
        // the inviter's messages have been sent.
        var toFriend = await Settle(friendHall);
        var toInviter = await Settle(inviterHall);
        Assert.Equal([ProtoEnum.ResMatchUser, ProtoEnum.ResJoinRoom], Kinds(toFriend));
        Assert.Equal([ProtoEnum.ResMatchUser, ProtoEnum.ResJoinRoom], Kinds(toInviter));

        var pool = toInviter[0].ResMatchUser.Questions;
        var banks = server.Server.Content.CoursesById;
        // Both players brought banks 11 and 21, yet each question appears once, in the order of
        // the inviter's banks.
        Assert.Equal(banks[11].Questions.Concat(banks[21].Questions).Select(q => q.Id), pool.Select(q => q.QuestionId));
        Assert.All(pool, q => Assert.Equal(4, q.Options.Count));

        var ticket = toInviter[1].ResJoinRoom;
        var friendTicket = toFriend[1].ResJoinRoom;
        Assert.Equal(ticket.RoomId, friendTicket.RoomId);
        Assert.Equal(("127.0.0.1", server.Server.RoomPort), (ticket.Server, ticket.Port));
        Assert.Equal((friend.userId, friend.nickname, friend.avatar, 1, 0, 3), (ticket.UserId, ticket.Nickname, ticket.Avatar, ticket.Rank, ticket.RankCount, ticket.RankTotalCount));
        // A ticket describes the opponent. The friend chose banks 21 and 11, so the inviter reads
        // pets 2 and 1, while the friend reads the inviter's 1 and 2.
        Assert.Equal([2, 1], ticket.MengbaoIds);
        Assert.Equal([1, 2], friendTicket.MengbaoIds);
        Assert.Equal(inviter.userId, friendTicket.UserId);
        // The expected secret is computed here from the server's master secret and the room id,
        // which ties the ticket's secret to this one room.
        Assert.Equal(VoiceRoomKeys.ForRoom(server.Server.VoiceMasterSecret.Span, ticket.RoomId), ticket.TencentSecret);
        Assert.False(string.IsNullOrEmpty(ticket.TencentId));

        var game = Assert.IsType<Room.BattleGame>(server.Server.Rooms.GameOf(inviter.userId));
        // The acceptance asked for 10 rounds and result type 1. The game keeps the invitation's 6
        // rounds and type 2, which is CountRightAnswers.
        Assert.Equal(new Room.BattleSettings(6, 40, 1, Room.BattleResultType.CountRightAnswers, true), game.Settings);
        Assert.Equal([inviter.userId, friend.userId], game.Players);

        // The key is used up: sending it again finds no invitation.
        await Invite(friendHall, Invitation(inviter.userId, fight.InviteKey));
        var again = await Settle(friendHall);
        // A key without an invitation is answered with a cancellation for the lobby and a text for
        // the player, not with ResError.
        Assert.Equal([ProtoEnum.NotifyCancelFriendFight, ProtoEnum.NotifyMessage], Kinds(again));
        Assert.Equal("这个邀请已经结束了", again[1].NotifyMessage.Message);
    }

    [Fact]
    public async Task A_battle_without_voice_announces_no_voice_credentials()
    {
        var (inviter, inviterHall) = await Joined(server, "quiet-a");
        var (friend, friendHall) = await Joined(server, "quiet-b");
        using var _ = inviterHall;
        using var __ = friendHall;
        await Invite(inviterHall, Invitation(friend.userId, voice: false));
        // ReceiveKind waits for the push itself, so the inviter's connection need not be settled
        // first.
        var key = (await friendHall.ReceiveKind(ProtoEnum.NotifyFriendFight)).NotifyFriendFight.InviteKey;
        await Invite(friendHall, Invitation(inviter.userId, key));
        var ticket = (await inviterHall.ReceiveKind(ProtoEnum.ResJoinRoom)).ResJoinRoom;
        Assert.Equal(("", ""), (ticket.TencentId, ticket.TencentSecret));
    }

    /// <summary>
    /// The text is what the inviter hears, with {0} replaced by the friend's nickname. The
    /// "withdrawn" case returns before its text is used.
    /// </summary>
    public static TheoryData<string, string> EndingsWithoutBattle => new()
    {
        { "withdrawn", "" },
        { "refused", "{0}这次不能出征，下次再一起玩吧！" },
        { "friend left", "{0}下线了，下次再一起玩吧！" },
    };

    [Theory]
    [MemberData(nameof(EndingsWithoutBattle))]
    public async Task An_invitation_that_ends_without_a_battle_tells_the_other_side_and_its_key_is_void(string how, string inviterHears)
    {
        var (inviter, inviterHall) = await Joined(server, "end-a-" + how);
        var (friend, friendHall) = await Joined(server, "end-b-" + how);
        using var _ = inviterHall;
        using var __ = friendHall;
        await Invite(inviterHall, Invitation(friend.userId));
        Assert.Empty(await Settle(inviterHall));
        var key = Assert.Single(await Settle(friendHall)).NotifyFriendFight.InviteKey;

        // The withdrawal is checked from the friend's side and returns. Refusing and leaving both
        // end on the inviter's side, so they share the checks after the switch.
        switch (how)
        {
            case "withdrawn":
                await Cancel(inviterHall, friend.userId);
                Assert.Empty(await Settle(inviterHall));
                // The friend's lobby says the inviter cancelled, which is what happened: no second notice.
                var told = Assert.Single(await Settle(friendHall)).NotifyCancelFriendFight;
                Assert.Equal((inviter.userId, inviter.nickname, inviter.avatar), (told.UserId, told.Nickname, told.Avatar));
                Assert.Equal(inviter.nickname + "取消了邀请", told.Reason);
                // Accepting with the withdrawn key must find no invitation, just as with a key
                // already used.
                await Invite(friendHall, Invitation(inviter.userId, key));
                Assert.Equal([ProtoEnum.NotifyCancelFriendFight, ProtoEnum.NotifyMessage], Kinds(await Settle(friendHall)));
                return;
            case "refused":
                await Cancel(friendHall, inviter.userId);
                Assert.Empty(await Settle(friendHall));
                break;
            default:
                // The using declaration disposes this client once more at the end of the test, so
                // its Dispose has to bear a second call.
                friendHall.Dispose();
                break;
        }
        // The friend's leaving is noticed in its own time, so the inviter waits for the news.
        var cancel = (await inviterHall.ReceiveKind(ProtoEnum.NotifyCancelFriendFight)).NotifyCancelFriendFight;
        // Receive, not ReceiveKind: the text has to follow the cancellation directly, with no
        // other message between them.
        var said = (await inviterHall.Receive()).NotifyMessage;
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, inviterHears, friend.nickname);
        Assert.Equal((friend.userId, friend.nickname, text), (cancel.UserId, cancel.Nickname, cancel.Reason));
        Assert.Equal(text, said.Message);
        // Neither ending may leave the inviter in a game, or the next invitation would find them
        // busy.
        Assert.Null(server.Server.Rooms.GameOf(inviter.userId));
    }

    [Fact]
    public async Task An_unanswered_invitation_times_out_for_both_players()
    {
        // A separate server, so that the 300 millisecond limit does not cut short the invitations
        // of other tests.
        await using var quick = await TestServer.StartAsync(hallTimings: HallTimings.Test with { InviteTimeout = TimeSpan.FromMilliseconds(300) });
        var (inviter, inviterHall) = await Joined(quick, "timeout-a");
        var (friend, friendHall) = await Joined(quick, "timeout-b");
        using var _ = inviterHall;
        using var __ = friendHall;
        await Invite(inviterHall, Invitation(friend.userId));
        var key = (await friendHall.ReceiveKind(ProtoEnum.NotifyFriendFight)).NotifyFriendFight.InviteKey;

        // The timer sends this without any request, so a heartbeat could be answered before it;
        // ReceiveKind waits until it comes.
        var toInviter = (await inviterHall.ReceiveKind(ProtoEnum.NotifyCancelFriendFight)).NotifyCancelFriendFight;
        Assert.Equal((friend.userId, friend.nickname + "没有回应，下次再一起玩吧！"), (toInviter.UserId, toInviter.Reason));
        Assert.Equal(toInviter.Reason, (await inviterHall.Receive()).NotifyMessage.Message);
        var toFriend = (await friendHall.ReceiveKind(ProtoEnum.NotifyCancelFriendFight)).NotifyCancelFriendFight;
        Assert.Equal(inviter.userId, toFriend.UserId);

        // Accepting too late opens nothing.
        await Invite(friendHall, Invitation(inviter.userId, key));
        // Only the absence of a room is required here; whatever notices the late acceptance brings
        // are left open.
        Assert.DoesNotContain(ProtoEnum.ResJoinRoom, Kinds(await Settle(friendHall)));
        Assert.Equal(0, quick.Server.Rooms.Count);
    }

    [Fact]
    public async Task A_friend_who_is_offline_or_busy_is_not_invited_and_the_inviter_hears_why()
    {
        var (inviter, inviterHall) = await Joined(server, "busy-a");
        var (busy, busyHall) = await Joined(server, "busy-b");
        var (third, thirdHall) = await Joined(server, "busy-c");
        // Has an account and is a friend, but never opens a hall connection, which is what makes
        // this player offline.
        var offline = await server.LoginVisitor("busy-d");
        using var _ = inviterHall;
        using var __ = busyHall;
        using var ___ = thirdHall;

        await Invite(inviterHall, Invitation(offline.userId));
        var heard = await Settle(inviterHall);
        Assert.Equal([ProtoEnum.NotifyCancelFriendFight, ProtoEnum.NotifyMessage], Kinds(heard));
        Assert.Equal(offline.nickname + "现在不在线，换个好友一起玩吧！", heard[1].NotifyMessage.Message);

        // Busy: already invited by someone else.
        await Invite(thirdHall, Invitation(busy.userId));
        Assert.Empty(await Settle(thirdHall));
        Assert.Single(await Settle(busyHall));
        await Invite(inviterHall, Invitation(busy.userId));
        heard = await Settle(inviterHall);
        Assert.Equal(busy.nickname + "正在玩别的游戏，等一会儿再邀请吧！", heard[1].NotifyMessage.Message);
        // The busy friend hears nothing of the refused attempt.
        Assert.Empty(await Settle(busyHall));

        // Busy: in a game (a capture room counts from the moment it opens).
        var (player, playerHall) = await Joined(server, "busy-e");
        using var ____ = playerHall;
        await playerHall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqCaptureMengbao, ReqCaptureMengbao = new ReqCaptureMengbao { CourseId = 11 } });
        // Waiting for ResJoinRoom makes sure the capture room exists before the invitation is
        // sent.
        await playerHall.ReceiveKind(ProtoEnum.ResJoinRoom);
        await Invite(inviterHall, Invitation(player.userId));
        heard = await Settle(inviterHall);
        Assert.Equal(player.nickname + "正在玩别的游戏，等一会儿再邀请吧！", heard[1].NotifyMessage.Message);
        Assert.Empty(await Settle(playerHall));

        // A new invitation withdraws the inviter's earlier one.
        await Invite(thirdHall, Invitation(inviter.userId));
        // The third player's invitation to the busy friend was still open, so inviting someone
        // else cancels it there. The inviter can be invited now because the earlier refused
        // attempts left nothing pending.
        Assert.Equal(third.userId, (await busyHall.ReceiveKind(ProtoEnum.NotifyCancelFriendFight)).NotifyCancelFriendFight.UserId);
        Assert.Equal(third.userId, (await inviterHall.ReceiveKind(ProtoEnum.NotifyFriendFight)).NotifyFriendFight.UserId);
    }

    /// <summary>
    /// Each row breaks one rule. The codes group them: 1000 for the round or the person invited,
    /// 2001 for the choice of pets and 2002 for the banks. In the last row bank 11, which belongs
    /// to pet 1, is offered for pet 2.
    /// </summary>
    public static TheoryData<string, int, int, int[], int> RefusedInvitations => new()
    {
        // what, friend (0: a real friend, -1: oneself, else that id), round, banks (course, pet pairs), code
        { "a round the game does not offer", 0, 40, [11, 1, 21, 2], 1000 },
        { "oneself", -1, 6, [11, 1, 21, 2], 1000 },
        { "nobody", 987654, 6, [11, 1, 21, 2], 1000 },
        { "one pet only", 0, 6, [11, 1], 2001 },
        { "the same pet twice", 0, 6, [11, 1, 12, 1], 2001 },
        { "a pet not captured", 0, 6, [11, 1, 31, 3], 2001 },
        { "a bank not owned", 0, 6, [11, 1, 22, 2], 2002 },
        { "a bank of another pet", 0, 6, [11, 1, 11, 2], 2002 },
    };

    [Theory]
    [MemberData(nameof(RefusedInvitations))]
    public async Task An_invitation_that_cannot_be_played_is_refused_with_its_code_and_reaches_nobody(string what, int friendChoice, int round, int[] banks, int code)
    {
        var (inviter, inviterHall) = await Joined(server, "refuse-a-" + what);
        var (friend, friendHall) = await Joined(server, "refuse-b-" + what);
        using var _ = inviterHall;
        using var __ = friendHall;
        // The ids exist only once the players have logged in, so the table uses 0 and -1 in their
        // place; 987654 is passed on as it stands.
        var target = friendChoice switch { 0 => friend.userId, -1 => inviter.userId, _ => friendChoice };
        // Cuts the flat list into pairs: 11, 1, 21, 2 becomes bank 11 for pet 1 and bank 21 for
        // pet 2.
        var courses = banks.Chunk(2).Select(p => Bank(p[0], p[1]));
        await Invite(inviterHall, Invitation(target, courses: courses, round: round));
        var error = Assert.Single(await Settle(inviterHall)).ResError;
        Assert.Equal(code, error.Code);
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
        // The inviter's connection was settled before, so an invitation sent in spite of the error
        // would have reached the friend by now.
        Assert.Empty(await Settle(friendHall));
    }

    [Fact]
    public async Task A_parent_looking_on_cannot_invite()
    {
        // The family's child signs in first, so that the parent's login finds an account to look
        // on. The answer itself is not needed.
        await server.Ok<LoginResponse>(ApiType.Login, new { type = "wx", deviceId = "d", openId = "invite-family", accessToken = "t" }, null);
        var parent = (await server.Ok<LoginResponse>(ApiType.Login, new { type = "parent", deviceId = "d", openId = "invite-family", accessToken = "t" }, null)).data!;
        using var parentHall = await HallTestClient.ConnectAsync(server.Server.HallPort);
        await parentHall.SendJoin(parent.token!);
        await parentHall.ReceiveKind(ProtoEnum.ResJoin);
        // A bot would accept an invitation, so the refusal and the missing room come from who is
        // asking.
        var bot = server.Server.Store.Accounts.Bots()[0];
        await Invite(parentHall, Invitation(bot.Id));
        Assert.Equal(1000, Assert.Single(await Settle(parentHall)).ResError.Code);
        Assert.Equal(0, server.Server.Rooms.Count);
    }

    [Fact]
    public async Task A_bot_friend_accepts_after_a_pause_with_two_pets_of_its_own()
    {
        var (player, hall) = await Joined(server, "bot-invite");
        using var _ = hall;
        var bot = server.Server.Store.Accounts.Bots()[1];
        // Taken before the request is sent, so the measured time cannot come out shorter than the
        // bot's real pause.
        var sent = DateTimeOffset.UtcNow;
        await Invite(hall, Invitation(bot.Id));
        // The bot answers only after its delay. Settle would return before that, so the test waits
        // for each message by its kind.
        var pool = (await hall.ReceiveKind(ProtoEnum.ResMatchUser)).ResMatchUser;
        var ticket = (await hall.ReceiveKind(ProtoEnum.ResJoinRoom)).ResJoinRoom;
        Assert.True(DateTimeOffset.UtcNow - sent >= HallTimings.Test.BotAcceptDelay, "the bot thinks before it accepts");
        // The bot picks its own two pets, so the size of the pool is held to a range and not to an
        // exact number.
        Assert.InRange(pool.Questions.Count, 20, 200);
        Assert.Equal((bot.Id, bot.Nickname, bot.Rank), (ticket.UserId, ticket.Nickname, ticket.Rank));
        Assert.Equal(2, ticket.MengbaoIds.Distinct().Count());
        // The child answers the bot's questions: its pets play banks of the child's grade (1 until chosen).
        Assert.All(ticket.MengbaoIds, pet => Assert.Contains(server.Server.Content.Courses, c => c.PetId == pet && c.Grade == 1));
        var game = Assert.IsType<Room.BattleGame>(server.Server.Rooms.GameOf(player.userId));
        Assert.Equal([player.userId, bot.Id], game.Players);
    }

    [Fact]
    public async Task Match_making_pairs_two_waiting_players_and_gives_a_lone_one_a_bot()
    {
        var (first, firstHall) = await Joined(server, "match-a");
        var (second, secondHall) = await Joined(server, "match-b");
        using var _ = firstHall;
        using var __ = secondHall;
        // The request names only pets; the server knows the player from the connection. One
        // instance can therefore be sent by every player here.
        var match = new ReqMessage { Proto = (int)ProtoEnum.ReqMatchUser, ReqMatchUser = new ReqMatchUser { MengbaoIds = [1, 2] } };

        await firstHall.Send(match);
        await firstHall.Send(match);
        // The first request is not answered while the player waits, and the repeated one gets
        // 2000. The pairing below shows that the refusal did not cost the player the place in the
        // queue.
        Assert.Equal(2000, Assert.Single(await Settle(firstHall)).ResError.Code);
        await secondHall.Send(match);
        Assert.Equal([ProtoEnum.ResMatchUser, ProtoEnum.ResJoinRoom], Kinds(await Settle(secondHall)));
        // ReceiveKind reads past the ResMatchUser that comes before the ticket.
        var ticket = (await firstHall.ReceiveKind(ProtoEnum.ResJoinRoom)).ResJoinRoom;
        Assert.Equal(second.userId, ticket.UserId);
        Assert.Equal(server.Server.Rooms.GameOf(second.userId)!.RoomId, ticket.RoomId);

        var (lone, loneHall) = await Joined(server, "match-c");
        using var ___ = loneHall;
        await loneHall.Send(match);
        // The first two players have been paired with each other, so nobody else is waiting and a
        // bot steps in after BotMatchDelay.
        var botTicket = (await loneHall.ReceiveKind(ProtoEnum.ResJoinRoom)).ResJoinRoom;
        Assert.Contains(botTicket.UserId, server.Server.Store.Accounts.Bots().Select(b => b.Id));

        // Withdrawing is always answered, and a withdrawn player is never matched.
        var (quitter, quitterHall) = await Joined(server, "match-d");
        using var ____ = quitterHall;
        await quitterHall.Send(match);
        await quitterHall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqCancelMatchUser, ReqCancelMatchUser = new ReqCancelMatchUser() });
        // The only message is the answer to the withdrawal, so the match request before it had
        // caused none.
        Assert.Equal([ProtoEnum.ResCancelMatchUser], Kinds(await Settle(quitterHall)));
        // 1.5 + 0.5 = 2 seconds, which is past the moment when a bot would have been assigned to a
        // player still waiting.
        await Task.Delay(Timings.BotMatchDelay + TimeSpan.FromSeconds(0.5));
        Assert.Empty(await Settle(quitterHall));
        Assert.Null(server.Server.Rooms.GameOf(quitter.userId));

        // Pet 3 is not among the pets a new visitor owns, so the request fails with 2001 and the
        // player does not start waiting.
        await quitterHall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqMatchUser, ReqMatchUser = new ReqMatchUser { MengbaoIds = [1, 3] } });
        Assert.Equal(2001, Assert.Single(await Settle(quitterHall)).ResError.Code);
    }

    [Fact]
    public async Task An_open_room_is_listed_asked_for_refused_asked_for_again_and_agreed_to()
    {
        var (owner, ownerHall) = await Joined(server, "room-owner");
        var (guest, guestHall) = await Joined(server, "room-guest");
        using var _ = ownerHall;
        using var __ = guestHall;
        // These values differ from the defaults in Invitation and from one another where they are
        // compared, so a mixed-up field in the list would show.
        var create = new ReqCreateRoom { Round = 5, ResultType = 1, FreeAnswerCount = 0, HasVoice = false, AnswerSeconds = 20 };
        create.Courses.AddRange(StarterBanks);
        await ownerHall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqCreateRoom, ReqCreateRoom = create });
        var created = Assert.Single(await Settle(ownerHall)).ResCreateRoom;
        Assert.Equal(StarterPoolSize, created.Questions.Count);

        // Asks on the guest's connection and expects the list to be the only message there.
        // Everything sent to the guest earlier must have been read before the call.
        async Task<List<RoomInfo>> ListRooms()
        {
            await guestHall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqGetRoomList, ReqGetRoomList = new ReqGetRoomList() });
            return Assert.Single(await Settle(guestHall)).ResGetRoomList.Rooms;
        }
        var listed = Assert.Single(await ListRooms());
        Assert.Equal((created.RoomId, owner.userId, owner.nickname, 5, 1, 20), (listed.RoomId, listed.UserId, listed.Nickname, listed.Round, listed.ResultType, listed.AnswerSeconds));
        Assert.Equal([11, 21], listed.Courses.Select(c => c.CourseId));

        var attend = new ReqAttendRoom { RoomId = created.RoomId };
        attend.Courses.AddRange(StarterBanks);
        // Sent three times: the first request is refused, the second is agreed to and the third
        // comes when the room is gone.
        var attendMessage = new ReqMessage { Proto = (int)ProtoEnum.ReqAttendRoom, ReqAttendRoom = attend };
        await guestHall.Send(attendMessage);
        // The guest brings the same two banks as the owner, so the pool does not grow.
        Assert.Equal(StarterPoolSize, Assert.Single(await Settle(guestHall)).ResAttendRoom.Questions.Count);
        var asked = Assert.Single(await Settle(ownerHall)).NotifyAttendRoom;
        Assert.Equal((created.RoomId, guest.userId, 5), (asked.RoomId, asked.UserId, asked.Round));
        // While a request awaits the owner's decision, the room is not offered to others.
        Assert.Empty(await ListRooms());

        // Only the owner decides, and only about someone who asked.
        await guestHall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqAgreeRoom, ReqAgreeRoom = new ReqAgreeRoom { RoomId = created.RoomId, Agree = true } });
        Assert.Equal("只有开房间的人才能决定哦", Assert.Single(await Settle(guestHall)).ResError.Message);

        await ownerHall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqAgreeRoom, ReqAgreeRoom = new ReqAgreeRoom { RoomId = created.RoomId, Agree = false } });
        // The owner gets the decision echoed, while the guest gets it together with a text.
        Assert.False(Assert.Single(await Settle(ownerHall)).ResAgreeRoom.Agree);
        Assert.Equal([ProtoEnum.ResAgreeRoom, ProtoEnum.NotifyMessage], Kinds(await Settle(guestHall)));
        await ownerHall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqAgreeRoom, ReqAgreeRoom = new ReqAgreeRoom { RoomId = created.RoomId, Agree = true } });
        // The refusal used up the request, so agreeing afterwards finds nobody to agree to.
        Assert.Equal("还没有人申请加入这个房间", Assert.Single(await Settle(ownerHall)).ResError.Message);

        // With the request gone, the room is on offer again.
        Assert.Single(await ListRooms());
        await guestHall.Send(attendMessage);
        // Both connections are emptied here, so that the exact sequences compared after the
        // agreement start clean.
        Assert.Single(await Settle(guestHall));
        Assert.Single(await Settle(ownerHall));
        await ownerHall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqAgreeRoom, ReqAgreeRoom = new ReqAgreeRoom { RoomId = created.RoomId, Agree = true } });
        // Both hold their questions already, so only the room itself follows.
        Assert.Equal([ProtoEnum.ResAgreeRoom, ProtoEnum.ResJoinRoom], Kinds(await Settle(ownerHall)));
        var guestSees = await Settle(guestHall);
        Assert.Equal([ProtoEnum.ResAgreeRoom, ProtoEnum.ResJoinRoom], Kinds(guestSees));
        // As in an invitation, the ticket names the opponent, which for the guest is the owner.
        Assert.Equal(owner.userId, guestSees[1].ResJoinRoom.UserId);
        Assert.Empty(await ListRooms());

        await guestHall.Send(attendMessage);
        // The room left the list when the game began, and asking for it by its remembered id is
        // refused as well.
        Assert.Equal("这个房间已经没有了", Assert.Single(await Settle(guestHall)).ResError.Message);
    }
}
