/*
 * Plays the responder game from end to end against a server started for each test: log in, join
 * the hall, enter a room, get ready, then take the ticket from the hall to the responder server
 * and race there. The hall and the race speak two protocols with equal type names, so the race's
 * types carry the RP prefix. The small helpers only send or join, and the tests then wait for the
 * messages in the order in which the server should produce them. Keep that order when changing a
 * test, since a later wait often proves that the server has finished the step before.
 */
using HallProto;
using Mengbao.Protocol.Http;
using RP = ResponderProto;

namespace Mengbao.Server.Tests;

/// <summary>The responder lobby in the hall and the races on the responder server, over real sockets.</summary>
public sealed class ResponderRaceTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body runs, so a test can use
    /// it without a null check.
    /// </summary>
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    /// <summary>
    /// xUnit awaits this after the test, also when an assertion failed, so the server and its ports
    /// don't stay in use.
    /// </summary>
    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Different device names give different players, which is how one test gets two children.
    /// Waiting for ResJoin makes sure that the hall has taken the player in before the next request
    /// goes out. The caller owns the returned hall connection and has to dispose it.
    /// </summary>
    private async Task<(LoginData Login, HallTestClient Hall)> Joined(string device)
    {
        var login = await server.LoginVisitor(device);
        var hall = await HallTestClient.ConnectAsync(server.Server.HallPort);
        await hall.SendJoin(login.token!);
        await hall.ReceiveKind(ProtoEnum.ResJoin);
        return (login, hall);
    }

    /// <summary>
    /// Returns once the request is sent. The caller must still receive the answer, which may be
    /// ResEnterResponder or an error.
    /// </summary>
    private static Task Enter(HallTestClient hall, string key) =>
        hall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqEnterResponder, ReqEnterResponder = new ReqEnterResponder { ResponderKey = key } });

    /// <summary>
    /// Only says ready, never takes it back. Like Enter it leaves the replies to the caller,
    /// because they depend on whether the other side is ready too.
    /// </summary>
    private static Task Agree(HallTestClient hall, string raceId) =>
        hall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqAgreeResponder, ReqAgreeResponder = new ReqAgreeResponder { ResponderId = raceId, Agree = true } });

    /// <summary>
    /// Checks first that the ticket leads to this server's responder port, then joins with the
    /// player's login token and the race id from the ticket. It returns after the server has
    /// confirmed the join, so the caller can go straight on to the game's messages.
    /// </summary>
    private async Task<RP.ResMessage> JoinRace(ResponderTestClient race, string token, ResJoinResponder ticket)
    {
        Assert.Equal(server.Server.ResponderPort, ticket.Port);
        await race.SendJoin(token, ticket.ResponderId);
        return await race.ReceiveKind(RP.ProtoEnum.ResJoinResponder);
    }

    [Fact]
    public async Task A_child_alone_gets_a_bot_side_races_it_to_the_end_and_browses_the_replay()
    {
        var (login, hall) = await Joined("race-alone");
        // This is a real variable called _, not a discard, so the connection stays open until the
        // method ends. That is why tests with two halls call the second one __.
        using var _ = hall;
        await hall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqGetResponderList, ReqGetResponderList = new ReqGetResponderList() });
        var rooms = (await hall.ReceiveKind(ProtoEnum.ResGetResponderList)).ResGetResponderList.Responders;
        Assert.Contains(rooms, r => r.Display == "一年级抢答赛" && r.AnswerSeconds == 10 && r.MengbaoId is >= 1 and <= 6);
        // A room shows a user id only while somebody waits in it, so an unset id means an empty
        // room.
        Assert.All(rooms, r => Assert.False(r.ShouldSerializeUserId()));
        var key = rooms[0].ResponderKey;

        await Enter(hall, key);
        var raceId = (await hall.ReceiveKind(ProtoEnum.ResEnterResponder)).ResEnterResponder.ResponderId;
        // Entering changes the room list. Taking this notice before asking again ensures that the
        // next list already shows the waiting child.
        await hall.ReceiveKind(ProtoEnum.NotifyResponderListChanged);
        await hall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqGetResponderList, ReqGetResponderList = new ReqGetResponderList() });
        var waiting = (await hall.ReceiveKind(ProtoEnum.ResGetResponderList)).ResGetResponderList.Responders.Single(r => r.ResponderKey == key);
        Assert.Equal(login.userId, waiting.UserId);

        // Nobody comes: a bot side arrives ready.
        var bot = (await hall.ReceiveKind(ProtoEnum.NotifyEnterResponder)).NotifyEnterResponder;
        Assert.Equal(raceId, bot.ResponderId);
        // The side that gets ready must be the bot that has just entered, so both messages have to
        // carry the same user id.
        Assert.Equal(bot.UserId, (await hall.ReceiveKind(ProtoEnum.NotifyAgreeResponder)).NotifyAgreeResponder.UserId);
        // The bot is ready already, so the child's own agreement is the last one needed: the
        // confirmation comes first, then the ticket.
        await Agree(hall, raceId);
        await hall.ReceiveKind(ProtoEnum.ResAgreeResponder);
        var ticket = (await hall.ReceiveKind(ProtoEnum.ResJoinResponder)).ResJoinResponder;
        Assert.Equal((raceId, true, bot.UserId, bot.Nickname), (ticket.ResponderId, ticket.Operate, ticket.UserId, ticket.Nickname));
        Assert.False(ticket.ShouldSerializeTeamId(), "a player alone has no team voice");

        using var race = await ResponderTestClient.ConnectAsync(ticket.Port);
        await JoinRace(race, login.token!, ticket);
        await race.ReceiveKind(RP.ProtoEnum.ResStartGame);
        var asked = 0;
        // Kinds other than the two handled below are passed over. The game result is the only
        // regular way out, and a failed receive or assertion also ends the loop.
        while (true)
        {
            var message = await race.Receive(15);
            if (message.Proto == (int)RP.ProtoEnum.NotifyGameResult)
            {
                // Right first every time: the child wins every point from the bot.
                Assert.Equal(1, message.NotifyGameResult.Result);
                // The reason has to mention the 3 points, matching the three questions counted in
                // asked.
                Assert.Contains("3", message.NotifyGameResult.Reason);
                break;
            }
            // The pattern skips messages without a question and questions that are shown but not
            // yet open for answers. Answering one of those too early would upset both the count
            // and the result.
            if (message.ResEnemyQuestion is { EnableAnswer: true } open)
            {
                // Right at once, so no question waits for the bot and the hall, which hears nothing meanwhile, keeps the session.
                asked++;
                // The server runs inside the test process, so the right answer can be looked up in
                // its own content by question id.
                await race.SendAnswer(open.Question.QuestionId, server.Server.Content.QuestionsById[open.Question.QuestionId].Answer);
            }
        }
        // The count goes up once for each opening, so a question opened twice would make it 4 and
        // fail here.
        Assert.Equal(3, asked);

        // The win is kept like a battle's: the profile counts it and its star, the message box tells of it.
        var info = (await server.Ok<GetPlayerInfoResponse>(ApiType.GetPlayerInfo, null, login.token)).data!;
        // This visitor has exactly one race behind them, and it was won, so all four values read
        // 1.
        Assert.Equal((1, 1, 1, 1), (info.allCount, info.winCount, info.rank, info.rankCount));
        var messages = (await server.Ok<MessageBoxResponse>(ApiType.MessageBox, new { unread = false, index = 0 }, login.token)).data!.messages;
        // The expected text is built from the server's own template and the bot's name from the
        // ticket, so a new wording in the content doesn't break the test.
        Assert.Equal(string.Format(server.Server.Content.Texts.RaceWonMessage, bot.Nickname), messages[0].message);

        var replay = (await race.ReceiveKind(RP.ProtoEnum.NotifyReplay)).NotifyReplay;
        // In the replay the question carries its answer and its text.
        Assert.True(replay.Question.ShouldSerializeAnswer() && replay.Question.ShouldSerializeText());
        // The replay opens on the first of three questions: nothing before it, something after it.
        Assert.Equal((false, true), (replay.HasPre, replay.HasNext));
        await race.Send(RP.ProtoEnum.ReqReplayNext);
        await race.ReceiveKind(RP.ProtoEnum.ResReplayNext);
        var page = (await race.ReceiveKind(RP.ProtoEnum.ResReplayQuestion)).ResReplayQuestion;
        // One step forward leads to the second of three, which has a neighbour on both sides. The
        // differing question id below shows that the page really moved.
        Assert.Equal((true, true), (page.HasPre, page.HasNext));
        Assert.NotEqual(replay.Question.QuestionId, page.Question.QuestionId);
        await race.Send(RP.ProtoEnum.ReqGameOver);
        await race.ReceiveKind(RP.ProtoEnum.ResGameOver);

        // Back in the lobby the rooms are listed again, none of them waiting.
        race.Dispose();
        // The hall connection stayed open through the race, so the same one can ask again without
        // a new join.
        await hall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqGetResponderList, ReqGetResponderList = new ReqGetResponderList() });
        var after = (await hall.ReceiveKind(ProtoEnum.ResGetResponderList)).ResGetResponderList.Responders;
        Assert.Equal(rooms.Count, after.Count);
        Assert.All(after, r => Assert.False(r.ShouldSerializeUserId()));
    }

    [Fact]
    public async Task Two_friends_form_a_team_by_invitation_and_race_a_bot_side_the_leader_answering_for_both()
    {
        var (leader, leaderHall) = await Joined("team-leader");
        var (mate, mateHall) = await Joined("team-mate");
        using var _ = leaderHall;
        using var __ = mateHall;

        await leaderHall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqTeamResponder, ReqTeamResponder = new ReqTeamResponder { UserId = mate.userId } });
        // The leader gets a confirmation that the invitation went out. The friend's decision
        // arrives later as a separate notice.
        await leaderHall.ReceiveKind(ProtoEnum.ResTeamResponder);
        var invitation = (await mateHall.ReceiveKind(ProtoEnum.NotifyTeamResponder)).NotifyTeamResponder;
        Assert.Equal(leader.userId, invitation.UserId);
        await mateHall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqAgreeTeamResponder, ReqAgreeTeamResponder = new ReqAgreeTeamResponder { UserId = leader.userId } });
        await mateHall.ReceiveKind(ProtoEnum.ResAgreeTeamResponder);
        var agreed = (await leaderHall.ReceiveKind(ProtoEnum.NotifyAgreeTeamResponder)).NotifyAgreeTeamResponder;
        Assert.Equal(mate.userId, agreed.UserId);
        Assert.Contains("同意", agreed.Message);

        // The teammate cannot lead a side of their own while in the team.
        await Enter(mateHall, "grade-1");
        // The same request from the leader succeeds just below, so the refusal is due to being a
        // teammate and not to the room.
        Assert.Equal(2000, (await mateHall.ReceiveKind(ProtoEnum.ResError)).ResError.Code);

        await Enter(leaderHall, "grade-1");
        var raceId = (await leaderHall.ReceiveKind(ProtoEnum.ResEnterResponder)).ResEnterResponder.ResponderId;
        // No other child enters this room, so this notice comes from the bot side. Waiting for it
        // makes the leader's agreement the last one needed, and the tickets follow.
        await leaderHall.ReceiveKind(ProtoEnum.NotifyAgreeResponder);
        await Agree(leaderHall, raceId);
        var leaderTicket = (await leaderHall.ReceiveKind(ProtoEnum.ResJoinResponder)).ResJoinResponder;
        // The teammate sent neither a successful enter nor an agreement, yet gets a ticket,
        // because the leader acts for both.
        var mateTicket = (await mateHall.ReceiveKind(ProtoEnum.ResJoinResponder)).ResJoinResponder;
        Assert.Equal((true, false), (leaderTicket.Operate, mateTicket.Operate));
        Assert.Equal(leaderTicket.UserId, mateTicket.UserId);
        // Comparing the two tickets alone would pass if both values were empty, so the team id and
        // the secret are each checked for content too.
        Assert.False(string.IsNullOrEmpty(leaderTicket.TeamId));
        Assert.Equal((leaderTicket.TeamId, leaderTicket.TencentSecret), (mateTicket.TeamId, mateTicket.TencentSecret));
        Assert.False(string.IsNullOrEmpty(mateTicket.TencentSecret));

        using var leaderRace = await ResponderTestClient.ConnectAsync(leaderTicket.Port);
        using var mateRace = await ResponderTestClient.ConnectAsync(mateTicket.Port);
        await JoinRace(leaderRace, leader.token!, leaderTicket);
        await JoinRace(mateRace, mate.token!, mateTicket);
        var open = (await mateRace.ReceiveKind(RP.ProtoEnum.ResEnemyQuestion)).ResEnemyQuestion;
        // A question can be announced before it may be answered. The loop waits for the open one,
        // so that the refusal below is about who answers and not about when.
        while (!open.EnableAnswer)
        {
            open = (await mateRace.ReceiveKind(RP.ProtoEnum.ResEnemyQuestion)).ResEnemyQuestion;
        }
        await mateRace.SendAnswer(open.Question.QuestionId, 1);
        Assert.Contains("队长", (await mateRace.ReceiveKind(RP.ProtoEnum.ResError)).ResError.Message);
        // The leader picks 2 where the teammate tried 1, so seeing 2 below proves that the
        // leader's answer counted and the refused one left no trace.
        await leaderRace.SendAnswer(open.Question.QuestionId, 2);
        var seen = (await mateRace.ReceiveKind(RP.ProtoEnum.ResMyAnswer)).ResMyAnswer.Answer;
        Assert.Equal((open.Question.QuestionId, 2), (seen.QuestionId, seen.answer));

        // The leader leaves: the race ends cleanly for the team, whose teammate is told.
        leaderRace.Dispose();
        var result = (await mateRace.ReceiveKind(RP.ProtoEnum.NotifyGameResult)).NotifyGameResult;
        // The result is 0 here, against 1 for the race won in the test above. It reaches the
        // teammate because their own connection is still open.
        Assert.Equal(0, result.Result);
    }

    [Fact]
    public async Task Two_children_meet_in_a_room_see_each_other_and_the_room_breaks_up_when_one_leaves()
    {
        var (ann, annHall) = await Joined("room-ann");
        var (ben, benHall) = await Joined("room-ben");
        using var _ = annHall;
        using var __ = benHall;
        await Enter(annHall, "grade-2");
        // Ann's reply is awaited before Ben enters, so she is surely the first in the room and the
        // id to compare with is known.
        var raceId = (await annHall.ReceiveKind(ProtoEnum.ResEnterResponder)).ResEnterResponder.ResponderId;
        await Enter(benHall, "grade-2");
        Assert.Equal(raceId, (await benHall.ReceiveKind(ProtoEnum.ResEnterResponder)).ResEnterResponder.ResponderId);
        // The newcomer is told who is already there, and the one waiting is told who came, so each
        // side learns the other's id.
        Assert.Equal(ann.userId, (await benHall.ReceiveKind(ProtoEnum.NotifyEnterResponder)).NotifyEnterResponder.UserId);
        Assert.Equal(ben.userId, (await annHall.ReceiveKind(ProtoEnum.NotifyEnterResponder)).NotifyEnterResponder.UserId);

        await Agree(annHall, raceId);
        await annHall.ReceiveKind(ProtoEnum.ResAgreeResponder);
        // Only Ann is ready, so no race starts. Ben merely hears of it, and the room can still be
        // left.
        Assert.Equal(ann.userId, (await benHall.ReceiveKind(ProtoEnum.NotifyAgreeResponder)).NotifyAgreeResponder.UserId);

        await annHall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqLeaveResponder, ReqLeaveResponder = new ReqLeaveResponder { ResponderId = raceId } });
        // The one who leaves gets a plain confirmation, while the notice with the room and the
        // leaver's id goes to the other side.
        await annHall.ReceiveKind(ProtoEnum.ResLeaveResponder);
        var left = (await benHall.ReceiveKind(ProtoEnum.NotifyLeaveResponder)).NotifyLeaveResponder;
        Assert.Equal((raceId, ann.userId), (left.ResponderId, left.UserId));

        // The room is gone: being ready in it now is refused.
        await Agree(benHall, raceId);
        Assert.Equal(1000, (await benHall.ReceiveKind(ProtoEnum.ResError)).ResError.Code);
    }

    [Fact]
    public async Task Bad_responder_requests_get_an_error_and_a_broken_frame_ends_only_its_own_connection()
    {
        var login = await server.LoginVisitor("race-bad");
        using var good = await ResponderTestClient.ConnectAsync(server.Server.ResponderPort);
        // The requests on this connection build on each other: an unknown token gives 1001, then a
        // good token with an unknown race gives 3000. Each error must leave the connection usable,
        // or the next step would fail.
        await good.SendJoin("ffffffffffffffffffffffffffffffff", "x");
        await good.ExpectError(1001);
        await good.SendJoin(login.token!, "no-such-race");
        await good.ExpectError(3000);
        // Neither join succeeded, so this connection belongs to no race, and both an answer and a
        // replay request are refused with 1000.
        await good.SendAnswer(1, 1);
        await good.ExpectError(1000);
        await good.Send(new RP.ReqMessage { Proto = (int)RP.ProtoEnum.ReqReplayQuestion });
        await good.ExpectError(1000);

        using var broken = await ResponderTestClient.ConnectAsync(server.Server.ResponderPort);
        // Written to the raw stream, past the client's own sending methods, because those would
        // produce a proper frame. The server must respond by closing this connection.
        await broken.Stream.WriteAsync(new byte[] { 0xFF, 0xFF, 0xFF, 0x7F, 1, 2, 3 });
        Assert.True(await broken.ClosedByServer());

        // Sent on the first connection after the other one was closed. The reply repeats the id 3
        // and the time 42, which shows that the server still serves it, even without a race.
        await good.Send(new RP.ReqMessage { Proto = (int)RP.ProtoEnum.ReqHeartBeat, ReqHeartBeat = new RP.ReqHeartBeat { Id = 3, Time = 42 } });
        var beat = (await good.Receive()).ResHeartBeat;
        Assert.Equal((3, 42L), (beat.Id, beat.Time));
    }

    [Fact]
    public async Task Team_invitations_refused_or_to_absent_friends_say_why()
    {
        var (ann, annHall) = await Joined("team-ann");
        var (ben, benHall) = await Joined("team-ben");
        using var _ = annHall;
        using var __ = benHall;
        // Logged in but never joined to the hall, which is what makes this friend count as absent.
        var offline = await server.LoginVisitor("team-away");

        await annHall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqTeamResponder, ReqTeamResponder = new ReqTeamResponder { UserId = offline.userId } });
        Assert.Contains("不在线", (await annHall.ReceiveKind(ProtoEnum.ResError)).ResError.Message);

        await annHall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqTeamResponder, ReqTeamResponder = new ReqTeamResponder { UserId = ben.userId } });
        // Ben has to hold the invitation before he can refuse it, so this wait must come before
        // the cancel request.
        await benHall.ReceiveKind(ProtoEnum.NotifyTeamResponder);
        await benHall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqCancelTeamResponder, ReqCancelTeamResponder = new ReqCancelTeamResponder { UserId = ann.userId } });
        var refused = (await annHall.ReceiveKind(ProtoEnum.NotifyCancelTeamResponder)).NotifyCancelTeamResponder;
        // The ids cross over: Ben's request names Ann as the inviter, and Ann's notice names Ben
        // as the one who refused.
        Assert.Equal(ben.userId, refused.UserId);

        // Accepting an invitation that was refused already is not possible.
        await benHall.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqAgreeTeamResponder, ReqAgreeTeamResponder = new ReqAgreeTeamResponder { UserId = ann.userId } });
        // The refusal used the invitation up, so accepting it finds nothing and Ben gets the error
        // himself.
        Assert.Contains("没有了", (await benHall.ReceiveKind(ProtoEnum.ResError)).ResError.Message);
    }
}
