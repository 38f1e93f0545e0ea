/*
 * Runs captures against a live server through its hall and room ports. The usual path is InHall to
 * log in and join the hall, OpenCapture to get a room id, and JoinRoom to enter and read the
 * opening messages, after which the test reads questions and answers them. Room messages come in a
 * fixed order, so each must be consumed before the next is expected. Results are checked in the
 * database, the accounts, the pet list and the friend list. Tests needing other timings, or a
 * server stopped midway, start their own and use CaptureOn.
 */
using Mengbao.Protocol.Http;
using Mengbao.Server.Room;
using Mengbao.Server.Store;
using Mengbao.Server.Voice;
using RoomProto;


namespace Mengbao.Server.Tests;

/// <summary>Captures played over real loopback sockets: the hall's announcement, the room protocol, the records.</summary>
public sealed class CaptureRoomTests : IAsyncLifetime
{
    /// <summary>
    /// Short pauses keep a ten-question game quick. Rules not set here, such as AnswerSeconds, keep
    /// the defaults of CaptureRules.
    /// </summary>
    private static readonly CaptureRules Fast = new()
    {
        IntroPause = TimeSpan.FromMilliseconds(20),
        PauseAfterRight = TimeSpan.FromMilliseconds(20),
        PauseAfterWrong = TimeSpan.FromMilliseconds(20),
        JoinTimeout = TimeSpan.FromSeconds(5),
    };

    /// <summary>
    /// The bank of pet 1, which a new visitor already owns at level 1, so a catch with it raises a
    /// level instead of adding a pet.
    /// </summary>
    private const int DuckBank = 11;

    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync(captureRules: Fast);

    public async Task DisposeAsync() => await server.DisposeAsync();

    private LocalServer Local => server.Server;

    /// <summary>
    /// Returns only after the hall has confirmed the join, so a capture can be asked for at once.
    /// The caller disposes the hall connection.
    /// </summary>
    private async Task<(LoginData Login, HallTestClient Hall)> InHall(string device)
    {
        var login = await server.LoginVisitor(device);
        var hall = await HallTestClient.ConnectAsync(Local.HallPort);
        await hall.SendJoin(login.token!);
        await hall.ReceiveKind(HallProto.ProtoEnum.ResJoin);
        return (login, hall);
    }

    /// <summary>A visitor on <paramref name="on"/> with a capture room of the duck's bank, not joined yet.</summary>
    private static async Task<(LoginData Login, HallTestClient Hall, string RoomId)> CaptureOn(TestServer on, string device)
    {
        var login = await on.LoginVisitor(device);
        var hall = await HallTestClient.ConnectAsync(on.Server.HallPort);
        await hall.SendJoin(login.token!);
        await hall.ReceiveKind(HallProto.ProtoEnum.ResJoin);
        var reply = await AskCapture(hall, DuckBank);
        // The reply is not checked for a refusal: ResJoinRoom would then be null, and the test
        // fails here.
        return (login, hall, reply.ResJoinRoom.RoomId);
    }

    /// <summary>
    /// Returns the room ticket or the error as it came, so that refusals can be tested through the
    /// same helper.
    /// </summary>
    private static async Task<HallProto.ResMessage> AskCapture(HallTestClient hall, int courseId)
    {
        await hall.Send(new HallProto.ReqMessage { Proto = (int)HallProto.ProtoEnum.ReqCaptureMengbao, ReqCaptureMengbao = new HallProto.ReqCaptureMengbao { CourseId = courseId } });
        // A new friend's message may be pushed before the answer.
        while (true)
        {
            var reply = await hall.Receive();
            if (reply.Proto != (int)HallProto.ProtoEnum.NotifyMessage) return reply;
        }
    }

    private async Task<string> OpenCapture(HallTestClient hall, int courseId)
    {
        var reply = await AskCapture(hall, courseId);
        // On a refusal the server's own error text becomes the failure message.
        Assert.True(reply.Proto == (int)HallProto.ProtoEnum.ResJoinRoom, reply.ResError?.Message);
        return reply.ResJoinRoom.RoomId;
    }

    /// <summary>
    /// Consumes the whole opening, so the next message the caller reads is about the first
    /// question. The counters must start with ten questions planned and nothing asked, missed or
    /// right.
    /// </summary>
    private async Task<RoomTestClient> JoinRoom(string token, string roomId)
    {
        var room = await RoomTestClient.ConnectAsync(Local.RoomPort);
        await room.SendJoin(token, roomId);
        Assert.True((await room.Expect(ProtoEnum.ResJoinRoom)).ResJoinRoom.Time > 0);
        await room.Expect(ProtoEnum.ResStartGame);
        var counters = (await room.Expect(ProtoEnum.NotifyCaptureLeft)).NotifyCaptureLeftTimes;
        Assert.Equal((10, 0, 0, 0), (counters.AllTimes, counters.QuestionTimes, counters.ErrorTimes, counters.CorrectTimes));
        return room;
    }

    /// <summary>
    /// Looked up in the server's content, because the question sent to the player leaves the answer
    /// out.
    /// </summary>
    private int RightOption(int questionId) => Local.Content.QuestionsById[questionId].Answer;

    /// <summary>
    /// Filters on the capture kind, as battles against players share the same table.
    /// </summary>
    private long CaptureRows(int userId, bool won) => Local.Store.Database.Run((c, t) =>
        c.Scalar(t, "SELECT COUNT(*) FROM battles WHERE user_id = $u AND kind = $k AND won = $w", ("$u", userId), ("$k", BattleRecordStore.CaptureKind), ("$w", won ? 1 : 0)));

    private async Task<BabyData> Pet(string token, int petId) =>
        (await server.Ok<GetBabyListResponse>(ApiType.GetBabyList, null, token)).data!.Single(p => p.id == petId);

    /// <summary>How <paramref name="viewer"/>'s friend list shows <paramref name="userId"/>: 1 offline, 2 online, 3 in a game.</summary>
    private async Task<int> OnlineValue(string viewer, int userId) =>
        (await server.Ok<GetFriendListResponse>(ApiType.GetFriendList, null, viewer)).data!.Single(f => f.userId == userId).online;

    private int Coins(int userId) => Local.Store.Accounts.Find(userId)!.Coins;

    /// <summary>
    /// Polls for up to 100 * 50 ms = 5 seconds, then checks once more and fails with the given
    /// text. Needed for changes the server makes on its own time, such as dropping a room.
    /// </summary>
    private async Task WaitUntil(Func<bool> condition, string what)
    {
        for (var i = 0; i < 100 && !condition(); i++)
        {
            await Task.Delay(50);
        }
        Assert.True(condition(), what);
    }

    [Fact]
    public async Task The_hall_announces_the_room_with_the_wild_pet_and_the_rooms_voice_key()
    {
        var (_, hall) = await InHall("announce");
        using (hall)
        {
            var ticket = (await AskCapture(hall, DuckBank)).ResJoinRoom;
            Assert.Equal(("127.0.0.1", Local.RoomPort), (ticket.Server, ticket.Port));
            Assert.Equal(("小黄鸭", "image/actors/duck-right", 1), (ticket.Nickname, ticket.Avatar, ticket.Rank));
            Assert.Equal([1], ticket.MengbaoIds);
            Assert.Equal(LocalServerOptions.DefaultVoiceAppId.ToString(System.Globalization.CultureInfo.InvariantCulture), ticket.TencentId);
            // The key follows from the server's master secret and the room id, so the test can
            // work out the same value.
            Assert.Equal(VoiceRoomKeys.ForRoom(Local.VoiceMasterSecret.Span, ticket.RoomId), ticket.TencentSecret);

            // Pressing capture twice repeats the same room; another bank replaces a room nobody joined.
            Assert.Equal(ticket.RoomId, (await AskCapture(hall, DuckBank)).ResJoinRoom.RoomId);
            var other = (await AskCapture(hall, 21)).ResJoinRoom.RoomId;
            Assert.NotEqual(ticket.RoomId, other);
            // The old room may disappear shortly after the reply, so this is polled. PlayersOf
            // gives null for a room that is gone.
            await WaitUntil(() => Local.Rooms.PlayersOf(ticket.RoomId) is null, "the replaced room is gone");
            Assert.Equal(1, Local.Rooms.Count);
        }
    }

    public static TheoryData<int, int, string> RefusedCaptures => new()
    {
        { 999, 1000, "没有找到这个题库" },
        // The parrot's first bank costs coins and a new player does not own it.
        { 31, 2002, "你还没有这个题库" },
    };

    [Theory]
    [MemberData(nameof(RefusedCaptures))]
    public async Task The_hall_refuses_a_bank_the_player_does_not_own(int courseId, int code, string text)
    {
        var (_, hall) = await InHall("refused-" + courseId);
        using (hall)
        {
            var reply = await AskCapture(hall, courseId);
            Assert.Equal((int)HallProto.ProtoEnum.ResError, reply.Proto);
            Assert.Equal(code, reply.ResError.Code);
            Assert.Contains(text, reply.ResError.Message);
            // A refusal must not leave a room behind.
            Assert.Equal(0, Local.Rooms.Count);
        }
    }

    [Fact]
    public async Task A_capture_played_to_the_end_levels_up_an_owned_pet_and_pays_coins()
    {
        var (login, hall) = await InHall("catch-duck");
        using var _ = hall;
        var coinsBefore = Coins(login.userId);
        var roomId = await OpenCapture(hall, DuckBank);
        // The second visitor finds the first in its friend list without any invitation, which is
        // what lets it watch the status.
        var friend = await server.LoginVisitor("catch-duck-friend");
        // Having a room is not yet playing: the status stays at 2 until the room is joined, and
        // only then becomes 3.
        Assert.Equal(2, await OnlineValue(friend.token!, login.userId));
        using var room = await JoinRoom(login.token!, roomId);
        Assert.Equal(3, await OnlineValue(friend.token!, login.userId));
        // Once the player has joined, another bank is refused with 2000, whereas a room nobody
        // joined would be replaced.
        var busy = await AskCapture(hall, 21);
        Assert.Equal(((int)HallProto.ProtoEnum.ResError, 2000), (busy.Proto, busy.ResError?.Code));

        var asked = new List<int>();
        for (var n = 1; n <= 10; n++)
        {
            var question = (await room.Expect(ProtoEnum.ResEnemyQuestion)).ResEnemyQuestion;
            Assert.Equal(Fast.AnswerSeconds, question.AnswerSeconds);
            var q = Assert.Single(question.Questions);
            Assert.Equal((1, 4), (q.MengbaoId, q.Options.Count));
            Assert.False(q.ShouldSerializeAnswer(), "the right option stays unknown to the player");
            asked.Add(q.QuestionId);
            var shown = (await room.Expect(ProtoEnum.NotifyCaptureLeft)).NotifyCaptureLeftTimes;
            Assert.Equal(n, shown.QuestionTimes);

            // The second question is answered wrong: it is judged, counted and explained.
            var right = RightOption(q.QuestionId);
            // The wrong option is the next one, wrapping from 4 to 1.
            var option = n == 2 ? right % 4 + 1 : right;
            await room.SendAnswer((q.QuestionId, option));
            var verdict = Assert.Single((await room.Expect(ProtoEnum.ResMyAnswer)).ResMyAnswer.Answers);
            Assert.Equal((q.QuestionId, option, n != 2), (verdict.QuestionId, verdict.answer, verdict.Correct));
            var counters = (await room.Expect(ProtoEnum.NotifyCaptureLeft)).NotifyCaptureLeftTimes;
            // The miss at question 2 shifts the counts from there on: n = 1 gives 0 wrong and 1
            // right, n = 2 gives 1 and 1, n = 3 gives 1 and 2.
            Assert.Equal((10, n, n >= 2 ? 1 : 0, n >= 2 ? n - 1 : n), (counters.AllTimes, counters.QuestionTimes, counters.ErrorTimes, counters.CorrectTimes));
            if (n == 2)
            {
                var explain = (await room.Expect(ProtoEnum.NotifyAnswerExplain)).NotifyAnswerExplain;
                Assert.Equal(q.QuestionId, explain.QuestionId);
                Assert.Contains(q.Options[right - 1], explain.Text);
                Assert.Contains(Local.Content.QuestionsById[q.QuestionId].Explanation, explain.Text);
            }
        }
        var over = (await room.Expect(ProtoEnum.ResGameOver)).ResGameOver;
        Assert.Equal(1, over.Result);
        Assert.StartsWith("抓到啦！小黄鸭升到了 2 级！\n你答对了 9 道题，得到 28 个宝贝币。", over.Reason);
        // Index 1 is the second question, the one missed, so the closing text must recall it.
        Assert.Contains(Local.Content.QuestionsById[asked[1]].Title, over.Reason);
        Assert.Equal(10, asked.Distinct().Count());

        // Recorded before the message went out, and the room is gone.
        Assert.Equal(2, (await Pet(login.token!, 1)).level);
        // Nine right answers at 2 coins plus the bonus of 10 make 28.
        Assert.Equal(coinsBefore + 28, Coins(login.userId));
        Assert.Equal(1, CaptureRows(login.userId, won: true));
        await WaitUntil(() => Local.Rooms.Count == 0, "the finished room is dropped");
        // With the room dropped, the friend sees the player as online again and no longer in a
        // game.
        Assert.Equal(2, await OnlineValue(friend.token!, login.userId));

        // The connection stays for the result to be read; the finished room takes no more answers.
        await room.SendAnswer((asked[^1], 1));
        // The same code as for an unknown room: the connection is open but has no game behind it
        // any more.
        await room.ExpectError(3000);
    }

    [Fact]
    public async Task A_pet_caught_with_a_bought_bank_joins_the_pet_list()
    {
        var (login, hall) = await InHall("catch-parrot");
        using var _ = hall;
        // A new player does not own this bank, and without buying it the hall would refuse the
        // capture.
        await server.Ok<BuyCourseResponse>(ApiType.BuyCourse, new { courseId = 31 }, login.token);
        // Owning the bank only makes the parrot available to capture; it becomes CaptureAgain at
        // level 1 once caught.
        Assert.Equal((int)BabyOptionType.Capture, (await Pet(login.token!, 3)).type);
        using var room = await JoinRoom(login.token!, await OpenCapture(hall, 31));
        ResMessage message;
        // Answers each question and passes over the counters and verdicts in between, so the loop
        // does not depend on how many messages come.
        while ((message = await room.Receive()).Proto != (int)ProtoEnum.ResGameOver)
        {
            if (message.ResEnemyQuestion is { } question)
            {
                var id = question.Questions[0].QuestionId;
                await room.SendAnswer((id, RightOption(id)));
            }
        }
        Assert.StartsWith("抓到啦！小鹦鹉愿意跟你回家啦！", message.ResGameOver.Reason);
        Assert.Contains("每道题都答对了", message.ResGameOver.Reason);
        var parrot = await Pet(login.token!, 3);
        Assert.Equal(((int)BabyOptionType.CaptureAgain, 1), (parrot.type, parrot.level));
    }

    [Fact]
    public async Task Bad_requests_are_refused_and_change_nothing()
    {
        var (login, hall) = await InHall("bad-input");
        using var _ = hall;
        var roomId = await OpenCapture(hall, DuckBank);
        var (stranger, strangerHall) = await InHall("stranger");
        // Only the stranger's token is needed from here on, so its hall connection can go.
        strangerHall.Dispose();

        using (var outsider = await RoomTestClient.ConnectAsync(Local.RoomPort))
        {
            // One connection goes through all five refusals, which shows that a failed join does
            // not close it.
            await outsider.SendJoin("", roomId);
            await outsider.ExpectError(1002);
            await outsider.SendJoin("ffffffffffffffffffffffffffffffff", roomId);
            await outsider.ExpectError(1001);
            await outsider.SendJoin(stranger.token, roomId);
            // Someone else's room and a missing room share the code 3000, so the text is checked
            // to tell them apart.
            Assert.Contains("不是你的", (await outsider.ExpectError(3000)).Message);
            await outsider.SendJoin(login.token, "no-such-room");
            await outsider.ExpectError(3000);
            await outsider.SendAnswer((1, 1));
            // Answering before joining a room is refused as a request that does not fit the
            // moment.
            await outsider.ExpectError(1000);
        }

        using var room = await JoinRoom(login.token!, roomId);
        var q = (await room.Expect(ProtoEnum.ResEnemyQuestion)).ResEnemyQuestion.Questions[0];
        // Read now, so the next messages on this connection are the replies to the bad requests
        // below.
        await room.Expect(ProtoEnum.NotifyCaptureLeft);

        // A second seat for the same player is refused; the first keeps playing.
        using (var twin = await RoomTestClient.ConnectAsync(Local.RoomPort))
        {
            await twin.SendJoin(login.token, roomId);
            await twin.ExpectError(1000);
        }
        // Sends an answer request with no answers in it.
        await room.SendAnswer();
        await room.ExpectError(3003);
        await room.SendAnswer((q.QuestionId + 500, 1));
        await room.ExpectError(3002);
        await room.SendAnswer((q.QuestionId, 0));
        await room.ExpectError(1000);
        await room.SendAnswer((q.QuestionId, 5));
        await room.ExpectError(1000);
        // Two answers to the same question are refused together, and neither is judged.
        await room.SendAnswer((q.QuestionId, 1), (q.QuestionId, 2));
        await room.ExpectError(1000);
        await room.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqQuestion, ReqQuestion = new ReqQuestion { QuestionIds = [q.QuestionId] } });
        await room.ExpectError(1000);
        // An unknown message number gets an error reply, and the connection stays usable.
        await room.Send(new ReqMessage { Proto = 12345 });
        await room.ExpectError(1000);

        // Nothing was counted: the one real answer is the first verdict.
        await room.SendAnswer((q.QuestionId, RightOption(q.QuestionId)));
        Assert.True((await room.Expect(ProtoEnum.ResMyAnswer)).ResMyAnswer.Answers[0].Correct);
        var counters = (await room.Expect(ProtoEnum.NotifyCaptureLeft)).NotifyCaptureLeftTimes;
        Assert.Equal((1, 0, 1), (counters.QuestionTimes, counters.ErrorTimes, counters.CorrectTimes));

        // Answering again once the question is over is refused too.
        await room.SendAnswer((q.QuestionId, RightOption(q.QuestionId)));
        var late = await room.Receive();
        // The pause after a right answer is only 20 ms, so the next question may overtake the
        // refusal. In that case it and its counters are read first.
        if (late.Proto == (int)ProtoEnum.ResEnemyQuestion)
        {
            await room.Expect(ProtoEnum.NotifyCaptureLeft);
            late = await room.Receive();
        }
        Assert.Equal((int)ProtoEnum.ResError, late.Proto);
        Assert.Equal(1000, late.ResError.Code);
    }

    public static TheoryData<string, byte[]> BrokenFrames => new()
    {
        { "negative length", [0xFF, 0xFF, 0xFF, 0xFF] },
        { "oversized length", [0x00, 0x00, 0x00, 0x7F] },
        { "garbage body", [0x04, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF] },
    };

    [Theory]
    [MemberData(nameof(BrokenFrames))]
    public async Task Garbage_ends_only_that_connection(string what, byte[] bytes)
    {
        var (login, hall) = await InHall("garbage");
        using var _ = hall;
        using var room = await JoinRoom(login.token!, await OpenCapture(hall, DuckBank));
        using (var bad = await RoomTestClient.ConnectAsync(Local.RoomPort))
        {
            // Written straight to the stream, past the client's own framing, so the server
            // receives exactly these bytes.
            await bad.Stream.WriteAsync(bytes);
            Assert.True(await bad.ClosedByServer(), what);
        }
        await room.Expect(ProtoEnum.ResEnemyQuestion);
        // The heartbeat must come back with the same id and time, which shows that the healthy
        // player is still served.
        await room.Send(new ReqMessage { Proto = (int)ProtoEnum.ReqHeartBeat, ReqHeartBeat = new ReqHeartBeat { Id = 9, Time = 99 } });
        var beat = await room.Receive();
        // Only the question itself was read above, so its counters may still be waiting ahead of
        // the heartbeat reply.
        if (beat.Proto == (int)ProtoEnum.NotifyCaptureLeft)
        {
            beat = await room.Receive();
        }
        Assert.Equal((9, 99L), (beat.ResHeartBeat.Id, beat.ResHeartBeat.Time));
        Assert.Equal(1, Local.Rooms.Count);
    }

    [Fact]
    public async Task A_player_who_drops_the_connection_ends_the_game_and_keeps_what_was_earned()
    {
        var (login, hall) = await InHall("drop");
        using var _ = hall;
        var coins = Coins(login.userId);
        // Not declared with using, because dropping this connection in the middle of the game is
        // the point of the test.
        var room = await JoinRoom(login.token!, await OpenCapture(hall, DuckBank));
        var q = (await room.Expect(ProtoEnum.ResEnemyQuestion)).ResEnemyQuestion.Questions[0];
        await room.Expect(ProtoEnum.NotifyCaptureLeft);
        await room.SendAnswer((q.QuestionId, RightOption(q.QuestionId)));
        await room.Expect(ProtoEnum.ResMyAnswer);
        room.Dispose();

        await WaitUntil(() => Local.Rooms.Count == 0, "the room ends with its player");
        // One right answer does not catch the pet, but the game still leaves a row marked as not
        // won.
        Assert.Equal(1, CaptureRows(login.userId, won: false));
        // One right answer pays 2 coins, without the catch bonus.
        Assert.Equal(coins + 2, Coins(login.userId));
        Assert.Equal(1, (await Pet(login.token!, 1)).level);
    }

    [Fact]
    public async Task A_room_nobody_joins_is_dropped()
    {
        // A separate server, so that the 200 ms join limit does not affect the one shared by the
        // helpers.
        await using var quick = await TestServer.StartAsync(captureRules: Fast with { JoinTimeout = TimeSpan.FromMilliseconds(200) });
        var (login, hall, roomId) = await CaptureOn(quick, "never-joins");
        using var _ = hall;
        // Confirms that the room existed, so the count of 0 later really means it was dropped.
        Assert.NotNull(quick.Server.Rooms.PlayersOf(roomId));
        // Waits up to 5 seconds for the timeout to remove the room.
        for (var i = 0; i < 100 && quick.Server.Rooms.Count > 0; i++)
        {
            await Task.Delay(50);
        }
        Assert.Equal(0, quick.Server.Rooms.Count);

        using var late = await RoomTestClient.ConnectAsync(quick.Server.RoomPort);
        await late.SendJoin(login.token, roomId);
        await late.ExpectError(3000);
    }

    [Fact]
    public async Task A_silent_connection_is_closed_and_its_game_ends()
    {
        await using var quick = await TestServer.StartAsync(captureRules: Fast, roomIdleTimeout: TimeSpan.FromSeconds(1));
        var (login, hall, roomId) = await CaptureOn(quick, "silent");
        using var _ = hall;
        using var room = await RoomTestClient.ConnectAsync(quick.Server.RoomPort);
        await room.SendJoin(login.token, roomId);
        await room.Expect(ProtoEnum.ResJoinRoom);
        // The client sends nothing after joining. The server goes on sending questions meanwhile,
        // but its own traffic must not count as activity, so the one-second limit still closes the
        // connection.
        Assert.True(await room.ClosedByServer(seconds: 5));
        for (var i = 0; i < 100 && quick.Server.Rooms.Count > 0; i++)
        {
            await Task.Delay(50);
        }
        Assert.Equal(0, quick.Server.Rooms.Count);
    }

    [Fact]
    public async Task Stopping_the_server_ends_live_games_and_keeps_their_results()
    {
        // The test chooses the data folder itself, so the database can be opened again after the
        // server is gone.
        var folder = Path.Combine(Path.GetTempPath(), "mengbao-room-stop-" + Guid.NewGuid().ToString("N"));
        try
        {
            var stopping = await TestServer.StartAsync(dataDirectory: folder, captureRules: Fast);
            var (login, hall, roomId) = await CaptureOn(stopping, "stopped");
            using var _ = hall;
            using var room = await RoomTestClient.ConnectAsync(stopping.Server.RoomPort);
            await room.SendJoin(login.token, roomId);
            await room.Expect(ProtoEnum.ResJoinRoom);
            // Stopped here by hand while the game is live. It has to be finished before the store
            // below opens the same folder.
            await stopping.DisposeAsync();

            using var store = new ServerStore(folder, Content.GameContent.Load(), TimeProvider.System, new StartingGifts());
            // Joining was enough for a record: the row exists although no question was answered.
            Assert.Equal(1, store.Database.Run((c, t) => c.Scalar(t, "SELECT COUNT(*) FROM battles WHERE user_id = $u AND kind = 'capture'", ("$u", login.userId))));
        }
        finally
        {
            // The store is declared inside the try block, so it is disposed before its folder is
            // deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task An_unanswered_question_times_out_with_its_explanation()
    {
        // One second to answer plus 100 ms of grace lets the question expire after about 1.1
        // seconds, well inside the 3 seconds waited below.
        await using var quick = await TestServer.StartAsync(captureRules: Fast with { AnswerSeconds = 1, AnswerGrace = TimeSpan.FromMilliseconds(100) });
        var (login, hall, roomId) = await CaptureOn(quick, "slow");
        using var _ = hall;
        using var room = await RoomTestClient.ConnectAsync(quick.Server.RoomPort);
        await room.SendJoin(login.token, roomId);
        await room.Expect(ProtoEnum.ResJoinRoom);
        await room.Expect(ProtoEnum.ResStartGame);
        await room.Expect(ProtoEnum.NotifyCaptureLeft);
        var q = (await room.Expect(ProtoEnum.ResEnemyQuestion)).ResEnemyQuestion;
        Assert.Equal(1, q.AnswerSeconds);
        // These counters belong to the question just asked. The next ones come only when its time
        // runs out.
        await room.Expect(ProtoEnum.NotifyCaptureLeft);

        var counters = (await room.Expect(ProtoEnum.NotifyCaptureLeft, seconds: 3)).NotifyCaptureLeftTimes;
        // One question asked, counted as a miss, and none right: silence is treated like a wrong
        // answer.
        Assert.Equal((1, 1, 0), (counters.QuestionTimes, counters.ErrorTimes, counters.CorrectTimes));
        var explain = (await room.Expect(ProtoEnum.NotifyAnswerExplain)).NotifyAnswerExplain;
        Assert.StartsWith("时间到啦！正确答案是 ", explain.Text);
        Assert.Equal(q.Questions[0].QuestionId, explain.QuestionId);
    }
}
