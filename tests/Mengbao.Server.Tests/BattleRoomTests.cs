/*
 * Plays complete battles against a running server with short pauses. Each test logs visitors in,
 * joins them to the hall, sends invitations, reads the questions and the room ticket the hall
 * announces, and enters the battle room with that ticket. Side then drives one player by reacting
 * to room messages until the game is over, while Right and Wrong choose its answers from the
 * server's own question content. Afterwards the tests compare the outcome with the store and the
 * HTTP replies. The hall steps must come first, because the room id and port are known only from
 * the ticket.
 */
using Mengbao.Protocol.Http;
using Mengbao.Server.Room;
using Mengbao.Server.Store;
using RoomProto;

namespace Mengbao.Server.Tests;

/// <summary>
/// Whole battles over real sockets, as raw protocol clients play them: from the invitation in the
/// hall through the battle room to ResGameOver, and the records afterwards over HTTP.
/// </summary>
public sealed class BattleRoomTests : IAsyncLifetime
{
    /// <summary>
    /// Only the pauses and the bot's delays are shortened. Everything else, such as JoinTimeout and
    /// the coin amounts, comes from BattleRules.Test, so tests read those from Fast instead of
    /// writing numbers.
    /// </summary>
    private static readonly BattleRules Fast = BattleRules.Test with
    {
        IntroPause = TimeSpan.FromMilliseconds(50),
        PauseAfterRight = TimeSpan.FromMilliseconds(50),
        PauseAfterWrong = TimeSpan.FromMilliseconds(50),
        BotPickDelay = TimeSpan.FromMilliseconds(50),
        BotAnswerDelay = TimeSpan.FromMilliseconds(50),
    };

    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync(battleRules: Fast);

    public async Task DisposeAsync() => await server.DisposeAsync();

    private LocalServer Local => server.Server;

    /// <summary>One side as the test plays it: its room connection, the questions it may send, how it answers.</summary>
    private sealed class Side(int userId, RoomTestClient room, Queue<int> pool, Func<int, int> answer)
    {
        public int UserId { get; } = userId;
        public RoomTestClient Room { get; } = room;
        public List<ProtoEnum> Seen { get; } = [];
        /// <summary>
        /// Filled together with Seen, one entry per received message, so the same index in both
        /// lists means the same message.
        /// </summary>
        public List<ResMessage> Messages { get; } = [];

        /// <summary>Props to send with this side's next questions.</summary>
        public Queue<int> AskProps { get; } = new();

        /// <summary>Answers every question right or wrong as told, sends questions when its turn comes, until the game is over.</summary>
        public async Task<ResGameOver> Play()
        {
            // Ends only through ResGameOver, a failed assertion or an exception from the
            // connection. Message kinds not listed below are recorded and otherwise ignored.
            while (true)
            {
                var message = await Room.Receive();
                Seen.Add((ProtoEnum)message.Proto);
                Messages.Add(message);
                switch ((ProtoEnum)message.Proto)
                {
                    // The switch message names whose turn it is and reaches both sides, so the
                    // guard keeps the other side from sending a question out of turn.
                    case ProtoEnum.ResSwitchUser when message.ResSwitchUser.UserId == UserId:
                        // Dequeue throws when the pool is empty, so a game with more turns than
                        // questions handed out fails the test. At most one queued prop goes with
                        // each question.
                        await Room.SendQuestion([pool.Dequeue()], AskProps.TryDequeue(out var prop) ? [prop] : []);
                        break;
                    case ProtoEnum.ResEnemyQuestion:
                        // One message may carry several questions, and all of them are answered in
                        // a single request.
                        await Room.SendAnswer(message.ResEnemyQuestion.Questions.Select(q => (q.QuestionId, answer(q.QuestionId))).ToArray(), []);
                        break;
                    case ProtoEnum.ResError:
                        Assert.Fail($"refused: {message.ResError.Code} {message.ResError.Message}");
                        break;
                    case ProtoEnum.ResGameOver:
                        return message.ResGameOver;
                }
            }
        }
    }

    private int Right(int questionId) => Local.Content.QuestionsById[questionId].Answer;

    /// <summary>
    /// Options count from 1 to 4, so this picks the next one and wraps around: 2 gives 3, and 4
    /// gives 4 % 4 + 1 = 1. It never equals the right option.
    /// </summary>
    private int Wrong(int questionId) => Right(questionId) % 4 + 1;

    private async Task<(LoginData Login, HallTestClient Hall)> Joined(string device)
    {
        var login = await server.LoginVisitor(device);
        var hall = await HallTestClient.ConnectAsync(Local.HallPort);
        await hall.SendJoin(login.token!);
        // Waiting for the reply makes sure the player is in the hall before a test sends or
        // expects an invitation. The caller owns the returned connection and disposes it.
        await hall.ReceiveKind(HallProto.ProtoEnum.ResJoin);
        return (login, hall);
    }

    /// <summary>
    /// Used for both halves of an invitation: without a key it opens one, and with the key from
    /// NotifyFriendFight it accepts that one.
    /// </summary>
    private static HallProto.ReqMessage Invite(int userId, string? key, int round, int resultType)
    {
        var body = new HallProto.ReqInviteFriend { UserId = userId, Round = round, ResultType = resultType, FreeAnswerCount = 0, HasVoice = true, AnswerSeconds = 40 };
        if (key is not null)
        {
            body.InviteKey = key;
        }
        body.Courses.Add(new HallProto.Course { CourseId = 11, MengbaoId = 1, GradeName = "", BookName = "", VersionName = "" });
        body.Courses.Add(new HallProto.Course { CourseId = 21, MengbaoId = 2, GradeName = "", BookName = "", VersionName = "" });
        return new HallProto.ReqMessage { Proto = (int)HallProto.ProtoEnum.ReqInviteFriend, ReqInviteFriend = body };
    }

    /// <summary>The questions the hall gave this player to send, then the room it announced.</summary>
    private static async Task<(Queue<int> Pool, HallProto.ResJoinRoom Ticket)> Announced(HallTestClient hall)
    {
        // The questions must be read before the ticket, because the hall sends them in that order.
        var pool = (await hall.ReceiveKind(HallProto.ProtoEnum.ResMatchUser)).ResMatchUser.Questions.Select(q => q.QuestionId);
        var ticket = (await hall.ReceiveKind(HallProto.ProtoEnum.ResJoinRoom)).ResJoinRoom;
        return (new Queue<int>(pool), ticket);
    }

    private async Task<RoomTestClient> Enter(string token, HallProto.ResJoinRoom ticket)
    {
        var room = await RoomTestClient.ConnectAsync(ticket.Port);
        // The reply is left unread, so the caller can expect either a successful join or a
        // refusal.
        await room.SendJoin(token, ticket.RoomId);
        return room;
    }

    /// <summary>
    /// Counts the battle rows seen from userId's side. A battle between two players leaves one row
    /// for each, with the ids swapped, and a draw counts as not won.
    /// </summary>
    private long HistoryRows(int userId, int opponentId, bool won) => Local.Store.Database.Run((c, t) =>
        c.Scalar(t, "SELECT COUNT(*) FROM battles WHERE user_id = $u AND opponent_id = $o AND kind = $k AND won = $w",
            ("$u", userId), ("$o", opponentId), ("$k", BattleRecordStore.BattleKind), ("$w", won ? 1 : 0)));

    [Fact]
    public async Task Two_friends_go_from_the_invitation_to_the_result_and_find_it_in_their_profiles()
    {
        var (a, aHall) = await Joined("whole-a");
        var (b, bHall) = await Joined("whole-b");
        using var _ = aHall;
        using var __ = bHall;
        Local.Store.Inventory.BuyProp(a.userId, BattleProps.HalfTime, 1, 0);
        // Read after the prop is added, so the later comparison measures only what the battle
        // paid.
        var coins = (A: Local.Store.Accounts.Find(a.userId)!.Coins, B: Local.Store.Accounts.Find(b.userId)!.Coins);

        await aHall.Send(Invite(b.userId, null, round: 2, resultType: 2));
        var key = (await bHall.ReceiveKind(HallProto.ProtoEnum.NotifyFriendFight)).NotifyFriendFight.InviteKey;
        await bHall.Send(Invite(a.userId, key, round: 2, resultType: 2));
        var (aPool, aTicket) = await Announced(aHall);
        var (bPool, bTicket) = await Announced(bHall);

        using var aRoom = await Enter(a.token!, aTicket);
        // Taking A's join reply here puts A in the room before B, and it is why aSide.Seen lacks
        // ResJoinRoom while bSide.Seen starts with it.
        Assert.Equal(ProtoEnum.ResJoinRoom, (ProtoEnum)(await aRoom.Receive()).Proto);
        using var bRoom = await Enter(b.token!, bTicket);
        // A always misses, B is always right; A halves B's first answer time.
        var aSide = new Side(a.userId, aRoom, aPool, Wrong);
        var bSide = new Side(b.userId, bRoom, bPool, Right);
        aSide.AskProps.Enqueue(BattleProps.HalfTime);
        // The sides have to run at the same time, since each waits for messages that the other
        // one's moves cause.
        var results = await Task.WhenAll(aSide.Play(), bSide.Play());

        Assert.Equal([ProtoEnum.ResJoinRoom, ProtoEnum.ResStartGame, ProtoEnum.NotifyQuestionLeft, ProtoEnum.NotifyPropLeft, ProtoEnum.ResSwitchUser], bSide.Seen.Take(5));
        // Index 4 is the ResSwitchUser checked in the line above; the first turn belongs to A.
        Assert.Equal(a.userId, bSide.Messages[4].ResSwitchUser.UserId);
        // The invitation asks for 40 seconds, and A's HalfTime prop cuts B's first question to 20.
        Assert.Equal(20, bSide.Messages.First(m => m.ResEnemyQuestion is not null).ResEnemyQuestion.AnswerSeconds);
        Assert.Equal(0, aSide.Messages.Last(m => m.NotifyPropLeft is not null).NotifyPropLeft.UserProps.Single(p => p.PropId == BattleProps.HalfTime).Count);
        // Two rounds with two players make 2 * 2 = 4 turns, and each player answers the 2
        // questions of the other.
        Assert.Equal(4, aSide.Seen.Count(k => k == ProtoEnum.ResSwitchUser));
        Assert.Equal(2, aSide.Seen.Count(k => k == ProtoEnum.ResMyAnswer));
        Assert.Contains(ProtoEnum.NotifyAnswerExplain, aSide.Seen);

        Assert.Equal((int)GameResult.Lost, results[0].Result);
        Assert.Equal((int)GameResult.Won, results[1].Result);
        Assert.StartsWith("你赢了！你得了 2 分", results[1].Reason);
        Assert.Contains(b.nickname + "赢了", results[0].Reason);

        // The records, as the home land reads them.
        var aInfo = (await server.Ok<GetPlayerInfoResponse>(ApiType.GetPlayerInfo, null, a.token)).data!;
        var bInfo = (await server.Ok<GetPlayerInfoResponse>(ApiType.GetPlayerInfo, null, b.token)).data!;
        Assert.Equal((1, 0, 1, 0), (aInfo.allCount, aInfo.winCount, aInfo.rank, aInfo.rankCount));
        Assert.Equal((1, 1, 1, 1), (bInfo.allCount, bInfo.winCount, bInfo.rank, bInfo.rankCount));
        // B answered both questions right and won, so two right answers and the bonus are paid. A
        // had none right and stays at the old balance.
        Assert.Equal(coins.B + 2 * Fast.CoinsPerRight + Fast.WinBonus, bInfo.account);
        Assert.Equal(coins.A, aInfo.account);
        var week = (await server.Ok<MyAwardResponse>(ApiType.MyAward, null, b.token)).data!.users[0];
        Assert.Equal((1, 1), (week.allCount, week.winCount));
        Assert.Equal((1L, 1L), (HistoryRows(a.userId, b.userId, won: false), HistoryRows(b.userId, a.userId, won: true)));
        Assert.Equal(0, Local.Store.Inventory.Props(a.userId)[BattleProps.HalfTime]);
    }

    [Fact]
    public async Task A_child_alone_plays_a_bot_friend_to_the_end_and_only_the_child_keeps_a_record()
    {
        var (child, hall) = await Joined("alone");
        using var _ = hall;
        var bot = Local.Store.Accounts.Bots()[0];
        await hall.Send(Invite(bot.Id, null, round: 3, resultType: 1));
        // No second client accepts the invitation: the server plays the bot, so the announcement
        // follows directly.
        var (pool, ticket) = await Announced(hall);
        using var room = await Enter(child.token!, ticket);
        var side = new Side(child.userId, room, pool, Right);
        var over = await side.Play();

        Assert.Equal([ProtoEnum.ResJoinRoom, ProtoEnum.ResStartGame], side.Seen.Take(2));
        // Each sends three questions; the bot may send two at once with its double-send prop.
        Assert.Equal(3, side.Seen.Count(k => k == ProtoEnum.ResEnemyAnswer));
        Assert.Equal(3, side.Messages.Where(m => m.ResEnemyQuestion is not null).Sum(m => m.ResEnemyQuestion.Questions.Count));
        // The bot's answers are not under the test's control, so any result is accepted, and the
        // history row is compared with whichever one was reported.
        Assert.Contains(over.Result, new[] { (int)GameResult.Won, (int)GameResult.Lost, (int)GameResult.Draw });
        Assert.False(string.IsNullOrEmpty(over.Reason));

        var info = (await server.Ok<GetPlayerInfoResponse>(ApiType.GetPlayerInfo, null, child.token)).data!;
        Assert.Equal(1, info.allCount);
        Assert.Equal(1L, HistoryRows(child.userId, bot.Id, won: over.Result == (int)GameResult.Won));
        // Compares the whole account with the one read before the game, which shows that the
        // battle left no counts or coins on the bot.
        Assert.Equal(bot, Local.Store.Accounts.Find(bot.Id));
    }

    [Fact]
    public async Task A_player_who_never_comes_to_the_room_loses_and_the_one_who_came_wins()
    {
        var (a, aHall) = await Joined("no-show-a");
        var (b, bHall) = await Joined("no-show-b");
        using var _ = aHall;
        using var __ = bHall;
        await aHall.Send(Invite(b.userId, null, round: 2, resultType: 1));
        var key = (await bHall.ReceiveKind(HallProto.ProtoEnum.NotifyFriendFight)).NotifyFriendFight.InviteKey;
        await bHall.Send(Invite(a.userId, key, round: 2, resultType: 1));
        // B accepts in the hall but never enters the room, so only A's announcement is read.
        var (_, ticket) = await Announced(aHall);
        using var room = await Enter(a.token!, ticket);
        await room.Expect(ProtoEnum.ResJoinRoom);
        // Nothing is sent to end the game; it ends when JoinTimeout runs out. The 5 extra seconds
        // allow for a slow machine.
        var over = (await room.Expect(ProtoEnum.ResGameOver, seconds: Fast.JoinTimeout.TotalSeconds + 5)).ResGameOver;
        Assert.Equal((int)GameResult.Won, over.Result);
        Assert.Contains(b.nickname!, over.Reason);
        Assert.Equal(1L, HistoryRows(b.userId, a.userId, won: false));

        // The room is gone: a late join is told so.
        using var late = await Enter(b.token!, ticket);
        // The late join reuses A's ticket, because B's own was never read from its hall
        // connection.
        await late.ExpectError((int)ResponseCode.ROOM_ROOM_EXPIRED);
    }
}
