/*
 * Drives a running server over HTTP to check who may log in and what a token then allows. xUnit
 * builds a new instance for each test case, so InitializeAsync and DisposeAsync give every case
 * its own server, with no players or tokens carried over. Most tests log in, take the token from
 * the reply and pass it to Call, whose raw JSON is checked by code, or to Ok, which returns a
 * typed reply. Among the refusals, 1000 marks unusable parameters, 1002 an absent token and 1001 a
 * token that is unknown or ended.
 */
using Mengbao.Protocol.Http;

namespace Mengbao.Server.Tests;

public sealed class LoginAndTokenTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body, so tests can use it
    /// without a null check.
    /// </summary>
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task Visitor_login_makes_a_new_player_once_and_issues_fresh_tokens()
    {
        var first = await server.LoginVisitor("device-a");
        // The same device id must lead back to the same player, yet with a different token.
        var again = await server.LoginVisitor("device-a");
        var other = await server.LoginVisitor("device-b");

        Assert.Equal(first.userId, again.userId);
        Assert.NotEqual(first.userId, other.userId);
        Assert.NotEqual(first.token, again.token);
        Assert.Matches("^[0-9a-f]{32}$", first.token);
        Assert.False(first.parent);
        Assert.Equal(1000, first.account);
        Assert.Equal(1, first.rank);
        Assert.StartsWith(server.Server.BaseAddress, first.avatar);

        // Uses the token from before the second login, so a later login must leave earlier tokens
        // working.
        var info = (await server.Ok<GetPlayerInfoResponse>(ApiType.GetPlayerInfo, null, first.token)).data!;
        Assert.Null(info.grade);
        Assert.Equal(2, info.mengbaoCount);
        Assert.Equal(2, info.courseCount);
        Assert.Equal([1, 2], info.mengbaoIds);
        Assert.Equal(first.userNumber, info.userNumber);
    }

    [Fact]
    public async Task Raw_reply_carries_the_envelope_and_a_null_grade()
    {
        var login = await server.LoginVisitor("device-raw");
        var reply = await server.Call(ApiType.GetPlayerInfo, new { }, login.token);
        Assert.Equal(200, (int)reply["code"]!);
        Assert.Equal("success", (string)reply["message"]!);
        var data = reply["data"]!.AsObject();
        // Asserting the key as well as the value tells a grade sent as null from a grade left out,
        // which a typed reply would not distinguish.
        Assert.True(data.ContainsKey("grade"));
        Assert.Null(data["grade"]);
    }

    /// <summary>
    /// Null and empty device ids are refused alike, as is an unknown type. The parent row is well
    /// formed but its open id leads to no child, hence a code of its own.
    /// </summary>
    public static TheoryData<object, int> BadLogins => new()
    {
        { new { type = "visitor", deviceId = (string?)null }, 1000 },
        { new { type = "visitor", deviceId = "" }, 1000 },
        { new { type = "wx", openId = (string?)null, accessToken = "t" }, 1000 },
        { new { type = "carrier-pigeon", deviceId = "d" }, 1000 },
        { new { type = "parent", openId = "nobody-bound", accessToken = "t" }, 1114 },
    };

    [Theory]
    [MemberData(nameof(BadLogins))]
    public async Task Unusable_logins_are_refused_with_their_code(object body, int code)
    {
        Assert.Equal(code, TestServer.Code(await server.Call(ApiType.Login, body)));
    }

    [Fact]
    public async Task Open_id_logins_and_the_parent_of_a_wechat_child()
    {
        var wx = (await server.Ok<LoginResponse>(ApiType.Login, new { type = "wx", deviceId = "d", openId = "wx-open-1", accessToken = "t" }, null)).data!;
        // The same open id under another login type must give another player, so the type is part
        // of what identifies an account.
        var qq = (await server.Ok<LoginResponse>(ApiType.Login, new { type = "qq", deviceId = "d", openId = "wx-open-1", accessToken = "t" }, null)).data!;
        Assert.NotEqual(wx.userId, qq.userId);

        // A parent login with the child's own wx open id lands on the child's account, with the
        // parent flag set.
        var parent = (await server.Ok<LoginResponse>(ApiType.Login, new { type = "parent", deviceId = "d", openId = "wx-open-1", accessToken = "t" }, null)).data!;
        Assert.True(parent.parent);
        Assert.Equal(wx.userId, parent.userId);

        // The binding is written straight to the store; afterwards an open id that never logged in
        // itself leads to the qq player.
        server.Server.Store.Accounts.BindParent("grown-up", qq.userId);
        var bound = (await server.Ok<LoginResponse>(ApiType.Login, new { type = "parent", deviceId = "d", openId = "grown-up", accessToken = "t" }, null)).data!;
        Assert.Equal(qq.userId, bound.userId);
    }

    /// <summary>
    /// Each row is listen address, test mode and expected code. Listening on all interfaces outside
    /// test mode refuses social logins with 1004; either loopback or test mode is enough to accept
    /// them.
    /// </summary>
    public static TheoryData<string, bool, int> TestAuthorizationServers => new()
    {
        { "0.0.0.0", false, 1004 },
        { "127.0.0.1", false, 200 },
        { "0.0.0.0", true, 200 },
    };

    [Theory]
    [MemberData(nameof(TestAuthorizationServers))]
    public async Task Social_logins_on_trust_only_on_a_loopback_server_or_in_test_mode(string listen, bool testMode, int code)
    {
        var data = Path.Combine(Path.GetTempPath(), "mengbao-auth-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the server before the finally clause deletes its data
            // folder, so files are not removed under a running server.
            await using (var other = await TestServer.StartAsync(data, testMode: testMode, listen: System.Net.IPAddress.Parse(listen)))
            {
                // Order matters: the wx login creates the account that the parent login, sent last
                // with the same open id, has to find. Sent first, it would get 1114 instead of
                // 200.
                foreach (var type in new[] { "wx", "qq", "apple", "parent" })
                {
                    var reply = await other.Call(ApiType.Login, new { type, deviceId = "d", openId = "wx-open-1", accessToken = "anything" });
                    Assert.True(TestServer.Code(reply) == code, $"{type}: {reply.ToJsonString()}");
                }
                // Visitor logins must work in every row, including the one that refuses the social
                // types.
                Assert.NotNull((await other.LoginVisitor("visitor-anywhere")).token);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Rows come from the enum itself, so a newly added operation is tested for its token check
    /// without editing this list.
    /// </summary>
    public static TheoryData<ApiType> EveryOperationButLogin =>
        new(Enum.GetValues<ApiType>().Where(t => t is not (ApiType.Login or ApiType.GetVersion)));

    [Fact]
    public async Task The_version_check_answers_before_login()
    {
        Assert.Equal(200, TestServer.Code(await server.Call(ApiType.GetVersion, new { })));
        Assert.Equal(200, TestServer.Code(await server.Call(ApiType.GetVersion, new { }, token: "")));
    }

    [Theory]
    [MemberData(nameof(EveryOperationButLogin))]
    public async Task Every_operation_but_login_checks_the_token(ApiType type)
    {
        // The empty body matters: the token must be checked before the parameters, or operations
        // that need some would answer 1000.
        Assert.Equal(1002, TestServer.Code(await server.Call(type, new { })));
        Assert.Equal(1002, TestServer.Code(await server.Call(type, new { }, token: "")));
        // Has the shape of an issued token, 32 lowercase hex digits, but was never issued, so it
        // gets 1001 rather than 1002.
        Assert.Equal(1001, TestServer.Code(await server.Call(type, new { }, token: "0123456789abcdef0123456789abcdef")));
    }

    [Fact]
    public async Task Logout_ends_the_token_only()
    {
        var a = await server.LoginVisitor("device-logout");
        // A second token for the same player shows that logout ends one token and not the player's
        // other sessions.
        var b = await server.LoginVisitor("device-logout");
        var logout = await server.Ok<LogoutResponse>(ApiType.Logout, null, a.token);
        Assert.Equal("", logout.data);
        Assert.Equal(1001, TestServer.Code(await server.Call(ApiType.GetPlayerInfo, null, a.token)));
        await server.Ok<GetPlayerInfoResponse>(ApiType.GetPlayerInfo, null, b.token);
    }

    [Fact]
    public async Task Bodies_that_are_not_json_or_have_wrong_types_are_parameter_errors()
    {
        var login = await server.LoginVisitor("device-bad-body");
        // Built by hand to send text that is not valid JSON. The token is genuine, so the refusal
        // comes from the body and not from the token check.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/prop/buy") { Content = new StringContent("{not json", System.Text.Encoding.ASCII, "application/json") };
        request.Headers.Add("token", login.token);
        using var response = await server.Http.SendAsync(request);
        Assert.Contains("\"code\":1000", await response.Content.ReadAsStringAsync());
        // Valid JSON this time, but with a word where the id should be a number; it must end in
        // the same code.
        Assert.Equal(1000, TestServer.Code(await server.Call(ApiType.BuyProp, new { propId = "two", count = 1 }, login.token)));
    }
}
