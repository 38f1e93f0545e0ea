/*
 * Tests the shop, course and pet calls of the HTTP API against a running TestServer. Each test
 * logs in a new visitor, uses the token for its calls, and compares balances, owned items and
 * reply codes before and after. Ok returns the typed reply of a call that should succeed, while
 * Call with Code checks refusals by number. Prices are read from the server, so the expected
 * balances follow the content.
 */
using Mengbao.Protocol.Http;

namespace Mengbao.Server.Tests;

public sealed class ShopAndPetTests : IAsyncLifetime
{
    private TestServer server = null!;

    /// <summary>
    /// xUnit creates a new instance of the class for each test and awaits this before it and
    /// DisposeAsync after it, so tests share no accounts or balances.
    /// </summary>
    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    private async Task<GetPropData> Props(string token) => (await server.Ok<GetPropListResponse>(ApiType.GetPropList, null, token)).data!;

    [Fact]
    public async Task Prop_list_holds_eight_props_in_id_order_with_balances()
    {
        var login = await server.LoginVisitor("shop-list");
        var props = await Props(login.token!);
        Assert.Equal(1000, props.account);
        Assert.Equal(100, props.bean);
        // The order matters to the other tests, which find a prop by position: prop 2 is props[1]
        // and prop 6 is props[5].
        Assert.Equal(Enumerable.Range(1, 8), props.props.Select(p => p.id));
        Assert.All(props.props, p => Assert.Equal(0, p.count));
        Assert.All(props.props, p => Assert.InRange(p.type, 1, 2));
    }

    [Fact]
    public async Task Buying_props_moves_coins_and_refuses_what_cannot_be_paid()
    {
        var token = (await server.LoginVisitor("shop-buy")).token!;
        var price = (await Props(token)).props[1].babyAmount;

        var bought = await server.Ok<BuyPropResponse>(ApiType.BuyProp, new { propId = 2, count = 5 }, token);
        Assert.True(bought.data);
        var after = await Props(token);
        Assert.Equal(5, after.props[1].count);
        Assert.Equal(1000 - 5 * price, after.account);

        // Too few coins gives 1100. Even at a price of 1, 999 props would cost more than the 995
        // coins left after the first purchase.
        Assert.Equal(1100, TestServer.Code(await server.Call(ApiType.BuyProp, new { propId = 2, count = 999 }, token)));
        // Zero, a negative count and an unknown prop id share code 1000, apart from the lack of
        // coins. A negative count must not pay coins back.
        Assert.Equal(1000, TestServer.Code(await server.Call(ApiType.BuyProp, new { propId = 2, count = 0 }, token)));
        Assert.Equal(1000, TestServer.Code(await server.Call(ApiType.BuyProp, new { propId = 2, count = -3 }, token)));
        Assert.Equal(1000, TestServer.Code(await server.Call(ApiType.BuyProp, new { propId = 9, count = 1 }, token)));
        // None of the four refusals may have touched the balance.
        Assert.Equal(after.account, (await Props(token)).account);
    }

    [Fact]
    public async Task Concurrent_purchases_never_spend_more_coins_than_the_player_has()
    {
        var token = (await server.LoginVisitor("shop-race")).token!;
        var price = (await Props(token)).props[5].babyAmount; // prop 6
        // Whole division gives the number of single purchases the starting 1000 coins cover. At a
        // price of 100 that is 10, so 25 calls go out, 10 succeed, 15 get 1100 and no coins
        // remain.
        var affordable = 1000 / price;

        // The calls are started together and awaited as a group so that they overlap. If the
        // balance check and the deduction were separate steps, more than the affordable number
        // could pass.
        var replies = await Task.WhenAll(Enumerable.Range(0, affordable + 15).Select(_ => server.Call(ApiType.BuyProp, new { propId = 6, count = 1 }, token)));

        Assert.Equal(affordable, replies.Count(r => TestServer.Code(r) == 200));
        Assert.All(replies.Where(r => TestServer.Code(r) != 200), r => Assert.Equal(1100, TestServer.Code(r)));
        var after = await Props(token);
        Assert.Equal(affordable, after.props[5].count);
        Assert.Equal(1000 - affordable * price, after.account);
    }

    [Fact]
    public async Task Courses_by_grade_and_buying_one()
    {
        var token = (await server.LoginVisitor("shop-course")).token!;
        var grades = (await server.Ok<GetGradeListResponse>(ApiType.GetGradeList, null, token)).data;
        Assert.Equal(Enumerable.Range(1, 9), grades.Select(g => g.grade));
        Assert.Equal("一年级", grades[0].display);

        var first = (await server.Ok<GetCourseListResponse>(ApiType.GetCourseList, new { grade = 1 }, token)).data;
        // A free course counts as bought from the start, which is why the next line looks for one
        // that is both unowned and priced.
        Assert.Contains(first, c => c.babyAmount == 0 && c.hasBought);
        var onSale = first.First(c => !c.hasBought && c.babyAmount > 0);

        var buy = await server.Ok<BuyCourseResponse>(ApiType.BuyCourse, new { courseId = onSale.id }, token);
        Assert.True(buy.data);
        Assert.False(string.IsNullOrEmpty(buy.message));
        Assert.Contains((await server.Ok<GetCourseListResponse>(ApiType.GetCourseList, new { grade = 1 }, token)).data, c => c.id == onSale.id && c.hasBought);
        Assert.Equal(1000 - onSale.babyAmount, (await Props(token)).account);
        var banks = (await server.Ok<GetBabyGradeListResponse>(ApiType.GetBabyCourseList, new { mengbaoId = onSale.mengbaoId }, token)).data;
        // Buying a course also adds a question bank with the course's id to the pet it belongs to.
        Assert.Contains(banks, b => b.id == onSale.id && b.questionCount >= 10 && b.gradeName == "一年级");

        // Buying the course again, an unknown course and grade 10, one past the last grade, all
        // give 1000.
        Assert.Equal(1000, TestServer.Code(await server.Call(ApiType.BuyCourse, new { courseId = onSale.id }, token)));
        Assert.Equal(1000, TestServer.Code(await server.Call(ApiType.BuyCourse, new { courseId = 4242 }, token)));
        Assert.Equal(1000, TestServer.Code(await server.Call(ApiType.GetCourseList, new { grade = 10 }, token)));
    }

    [Fact]
    public async Task A_course_bought_many_times_at_once_is_bought_and_paid_once()
    {
        var token = (await server.LoginVisitor("course-race")).token!;
        var course = (await server.Ok<GetCourseListResponse>(ApiType.GetCourseList, new { grade = 3 }, token)).data.First(c => c.babyAmount > 0);

        var replies = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => server.Call(ApiType.BuyCourse, new { courseId = course.id }, token)));

        // Of twelve overlapping requests one wins, and the balance below shows that the losers
        // were not charged.
        Assert.Equal(1, replies.Count(r => TestServer.Code(r) == 200));
        Assert.Equal(1000 - course.babyAmount, (await Props(token)).account);
    }

    [Fact]
    public async Task A_course_the_player_cannot_afford_is_refused_with_1100()
    {
        var token = (await server.LoginVisitor("shop-poor")).token!;
        // The purchase empties the account, so a course at any price above zero is out of reach.
        await server.Ok<BuyPropResponse>(ApiType.BuyProp, new { propId = 6, count = 10 }, token); // spends all 1000
        var course = (await server.Ok<GetCourseListResponse>(ApiType.GetCourseList, new { grade = 2 }, token)).data.First(c => c.babyAmount > 0);
        Assert.Equal(1100, TestServer.Code(await server.Call(ApiType.BuyCourse, new { courseId = course.id }, token)));
        // No course at all may be marked as bought, which also relies on grade 2 having none that
        // a new player owns.
        Assert.DoesNotContain((await server.Ok<GetCourseListResponse>(ApiType.GetCourseList, new { grade = 2 }, token)).data, c => c.hasBought);
    }

    [Fact]
    public async Task Pets_list_buy_upgrade_and_their_banks()
    {
        var token = (await server.LoginVisitor("pets")).token!;
        var list = (await server.Ok<GetBabyListResponse>(ApiType.GetBabyList, null, token)).data;
        Assert.Equal([1, 2, 3, 4, 5, 6], list.Select(p => p.id));
        // A new player already owns pet 1, so it is offered as CaptureAgain, while pet 3 is still
        // open to Capture.
        Assert.Equal((int)BabyOptionType.CaptureAgain, list[0].type);
        Assert.Equal((int)BabyOptionType.Capture, list[2].type);
        Assert.All(list, p => Assert.False(string.IsNullOrEmpty(p.captureContent)));

        // The order of these calls matters: upgrading pet 3 gives 1104 only before it is bought,
        // and buying it gives 1103 only afterwards. Pet 1, owned from the start, answers 1102
        // instead, and the unknown pet 7 answers 1101.
        Assert.Equal(1102, TestServer.Code(await server.Call(ApiType.BuyBaby, new { mengbaoId = 1 }, token)));
        Assert.Equal(1101, TestServer.Code(await server.Call(ApiType.BuyBaby, new { mengbaoId = 7 }, token)));
        Assert.Equal(1104, TestServer.Code(await server.Call(ApiType.UpgradeBaby, new { mengbaoId = 3 }, token)));
        Assert.True((await server.Ok<BuyBabyResponse>(ApiType.BuyBaby, new { mengbaoId = 3 }, token)).data);
        Assert.Equal(1103, TestServer.Code(await server.Call(ApiType.BuyBaby, new { mengbaoId = 3 }, token)));
        // What is left after paying for pet 3 does not cover pet 5.
        Assert.Equal(1100, TestServer.Code(await server.Call(ApiType.BuyBaby, new { mengbaoId = 5 }, token)));

        // Coins go straight into the store, because the starting balance is not meant to pay for
        // the upgrades that follow.
        server.Server.Store.Inventory.AddCoins((await server.Ok<GetPlayerInfoResponse>(ApiType.GetPlayerInfo, null, token)).data!.userId, 5000);
        // Pet 1 starts at level 1, so four upgrades bring it to level 5, the top; the next attempt
        // gives 1105.
        for (var level = 2; level <= 5; level++)
        {
            Assert.True((await server.Ok<UpgradeBabyResponse>(ApiType.UpgradeBaby, new { mengbaoId = 1 }, token)).data);
        }
        Assert.Equal(1105, TestServer.Code(await server.Call(ApiType.UpgradeBaby, new { mengbaoId = 1 }, token)));

        var captured = (await server.Ok<GetQuestionListResponse>(ApiType.GetQuestionList, null, token)).data;
        // Pets 1 and 2 were owned at login and pet 3 was bought above; the refused purchases added
        // nothing.
        Assert.Equal([1, 2, 3], captured.Select(q => q.id));
        Assert.Equal(5, captured[0].myLevel);
        Assert.True(captured[0].questionCount >= 10);
        // A pet bought without a course has no questions, and its bank list is empty below,
        // whereas pet 1 comes with one bank.
        Assert.Equal(0, captured[2].questionCount);

        Assert.Single((await server.Ok<GetBabyGradeListResponse>(ApiType.GetBabyCourseList, new { mengbaoId = 1 }, token)).data);
        Assert.Empty((await server.Ok<GetBabyGradeListResponse>(ApiType.GetBabyCourseList, new { mengbaoId = 3 }, token)).data);
        Assert.Equal(1101, TestServer.Code(await server.Call(ApiType.GetBabyCourseList, new { mengbaoId = 0 }, token)));
    }
}
