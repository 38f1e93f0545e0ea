/*
 * Checks what a player is told about events, through the message box, the story's hasMessage and
 * apple flags and the hall's pushes, and when the weekly award and the parental question fall due.
 * Each test starts its own server, because clock and gate differ between them. Battles are
 * recorded directly in the server's store, without playing them, and ManualClock moves time across
 * week and day boundaries. The Messages and Story helpers fetch the state again over HTTP after
 * each step.
 */
using Mengbao.Protocol.Http;

namespace Mengbao.Server.Tests;

public sealed class HappeningsAndGateTests
{
    // A Monday noon in UTC.
    private static readonly DateTimeOffset Monday = new(2026, 3, 2, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Returns the newest message first, which the tests rely on when they look at index 0. Passing
    /// markRead sends the request's unread flag as true, after which the story no longer reports a
    /// message.
    /// </summary>
    private static async Task<List<MessageData>> Messages(TestServer server, string token, bool markRead = false) =>
        (await server.Ok<MessageBoxResponse>(ApiType.MessageBox, new { unread = markRead, index = 0 }, token)).data!.messages;

    private static async Task<GetStoryResponse> Story(TestServer server, string token) =>
        await server.Ok<GetStoryResponse>(ApiType.GetStory, new { position = 1, rank = 1 }, token);

    [Fact]
    public async Task A_new_child_and_a_battle_result_arrive_as_unread_messages()
    {
        await using var server = await TestServer.StartAsync();
        var first = await server.LoginVisitor("first");
        // Clears whatever the box holds after login, so that the later true can only come from new
        // messages.
        await Messages(server, first.token!, markRead: true);
        Assert.False((await Story(server, first.token!)).data!.hasMessage);

        var second = await server.LoginVisitor("second");
        var news = await Messages(server, first.token!);
        Assert.Equal($"新朋友{second.nickname}加入了萌宝乐园，已经成为你的好友啦，快去家园看看吧！", news[0].message);
        Assert.False(news[0].read);
        Assert.DoesNotContain(await Messages(server, second.token!), m => m.message!.StartsWith("新朋友", StringComparison.Ordinal));

        var battles = server.Server.Store.Battles;
        // A record concerns only the player named first, so one battle is recorded once for each
        // side. The third record has no opponent.
        battles.Record(first.userId, second.userId, "battle", won: true);
        battles.Record(second.userId, first.userId, "battle", won: false);
        battles.Record(first.userId, null, "capture", won: false);
        // Newest first: the capture without an opponent uses the general word 对手, and the battle
        // before it names the other player.
        Assert.Equal(["你和对手的比赛没有赢，别灰心，下次加油！", $"你在和{second.nickname}的比赛中获胜了，真棒！"],
            (await Messages(server, first.token!)).Take(2).Select(m => m.message));
        Assert.Equal($"你和{first.nickname}的比赛没有赢，别灰心，下次加油！", (await Messages(server, second.token!))[0].message);
        Assert.True((await Story(server, first.token!)).data!.hasMessage);
    }

    [Fact]
    public async Task A_child_in_the_hall_hears_of_a_new_friend_and_a_battle_result_at_once()
    {
        await using var server = await TestServer.StartAsync();
        var first = await server.LoginVisitor("hall-first");
        using var hall = await HallTestClient.ConnectAsync(server.Server.HallPort);
        // The join must be confirmed before the second visitor registers, since this test expects
        // the news on the open connection.
        await hall.SendJoin(first.token!);
        await hall.ReceiveKind(HallProto.ProtoEnum.ResJoin);

        var second = await server.LoginVisitor("hall-second");
        Assert.Contains(second.nickname!, (await hall.ReceiveKind(HallProto.ProtoEnum.NotifyMessage)).NotifyMessage.Message);

        server.Server.Store.Battles.Record(first.userId, second.userId, "battle", won: true);
        Assert.Equal($"你在和{second.nickname}的比赛中获胜了，真棒！", (await hall.ReceiveKind(HallProto.ProtoEnum.NotifyMessage)).NotifyMessage.Message);
    }

    [Fact]
    public async Task A_finished_weeks_award_is_paid_once_with_a_message_and_weeks_follow_the_local_calendar()
    {
        // In this zone the test starts on Monday at 20:00, eight hours ahead of the clock's UTC
        // value.
        var clock = new ManualClock(Monday) { Zone = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8") };
        await using var server = await TestServer.StartAsync(clock: clock);
        var login = await server.LoginVisitor("weekly");
        var token = login.token!;
        for (var i = 0; i < 3; i++) server.Server.Store.Battles.Record(login.userId, null, "battle", won: true);
        // Read after the three wins, so that the difference measured later is the award alone.
        var coins = server.Server.Store.Accounts.Find(login.userId)!.Coins;

        // Sunday 20:00 UTC is already Monday 04:00 on the player's calendar: the week is over.
        clock.Now = Monday.AddDays(6).AddHours(8);
        var mine = (await server.Ok<MyAwardResponse>(ApiType.MyAward, null, token)).data!;
        // The running week comes first and the finished one second, already paid with 50 coins.
        Assert.Equal(["本周进行中", "已领取 50 宝贝币"], mine.users.Select(w => w.exchanged));
        Assert.Equal(coins + 50, server.Server.Store.Accounts.Find(login.userId)!.Coins);
        Assert.Equal("恭喜你！上周表现很棒，获得 50 宝贝币奖励！", (await Messages(server, token))[0].message);
        Assert.Contains("星期一开始", mine.help);

        // Asking again in the same week must change neither the balance nor the number of award
        // messages.
        await server.Ok<MyAwardResponse>(ApiType.MyAward, null, token);
        Assert.Equal(coins + 50, server.Server.Store.Accounts.Find(login.userId)!.Coins);
        Assert.Single(await Messages(server, token), m => m.message!.StartsWith("恭喜", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_daily_gate_asks_at_the_first_visit_of_each_day_and_the_rules_say_so()
    {
        var clock = new ManualClock(Monday);
        await using var server = await TestServer.StartAsync(clock: clock, parentalGate: ParentalGateRule.Daily);
        var token = (await server.LoginVisitor("gate")).token!;
        Assert.Contains("家长守护：每天第一次进入萌宝乐园时", (await server.Ok<GameRuleResponse>(ApiType.GameRule, null, token)).data!.content);

        Assert.True((await Story(server, token)).data!.apple);
        // Reading the story does not use up the gate: it still asks the second time. Only fetching
        // the question settles it for the day.
        Assert.True((await Story(server, token)).data!.apple);
        var question = (await server.Ok<ParentalQuestionResponse>(ApiType.GetParentalQuestion, null, token)).data!;
        Assert.InRange(question.answer, 1, 4);
        Assert.False((await Story(server, token)).data!.apple);

        // Noon plus 11:59 is 23:59 on the same day, so the gate stays quiet; one minute later it
        // is Tuesday and it asks again.
        clock.Now = Monday.AddHours(11).AddMinutes(59);
        Assert.False((await Story(server, token)).data!.apple);
        clock.Now = Monday.AddHours(12);
        Assert.True((await Story(server, token)).data!.apple);

        // Another child is asked on their own.
        var other = (await server.LoginVisitor("gate-2")).token!;
        Assert.True((await Story(server, other)).data!.apple);
    }

    [Fact]
    public async Task Without_the_gate_the_story_never_asks_and_the_rules_do_not_mention_it()
    {
        await using var server = await TestServer.StartAsync();
        var token = (await server.LoginVisitor("no-gate")).token!;
        Assert.False((await Story(server, token)).data!.apple);
        Assert.DoesNotContain("家长守护", (await server.Ok<GameRuleResponse>(ApiType.GameRule, null, token)).data!.content);
    }
}
