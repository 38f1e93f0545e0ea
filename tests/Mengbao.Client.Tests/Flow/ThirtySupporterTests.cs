/*
 * Checks how ThirtySupporter turns sign-in results into login requests and share replies into
 * clipboard text, working with the desktop SDK component on the same root object. The constructor
 * prepares the host, the events, the HTTP settings and both components; a test then calls Start,
 * and only afterwards triggers an authorization, an SDK callback or an event. Results are read at
 * the outer edges: the request bodies recorded by FakeApiServer, the clipboard, the notices and
 * the preferences. xUnit creates a new instance per test case, so server and host are not shared.
 */
using System.Text.Json;
using Mengbao.Client.Core;
using Mengbao.Client.Http;
using Mengbao.Client.Platform;
using Mengbao.Client.Session;
using Mengbao.Client.Tests.Http;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Platform;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Flow;

public class ThirtySupporterTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the server is already listening when
    /// its address goes into the HTTP settings.
    /// </summary>
    private readonly FakeApiServer api = new();
    private readonly HeadlessHost host;
    private readonly SocialDesktopSdk sdk;
    private readonly ThirtySupporter supporter;

    public ThirtySupporterTests()
    {
        // The device id is fixed because it becomes part of the test authorization's openId,
        // "desktop-wx-dev-7".
        host = new HeadlessHost(AppServices.CreateForTests(deviceId: "dev-7"));
        SceneSingletons.Use(host.World);
        EventManager.Instance.Init();
        ErrorHandleManager.Instance.LastError = null;
        HttpManager.Instance.LoadConfig(HttpTestContext.ShippedConfig(api.BaseUrl));
        var root = host.World.CreateRoot("GameLoop");
        sdk = root.AddComponent<SocialDesktopSdk>();
        supporter = root.AddComponent<ThirtySupporter>();
        // Expected again as the copied link when a share reply describes a mini program.
        supporter.WebSiteUrl = "https://mengbao.example";
    }

    public void Dispose() => api.Dispose();

    /// <summary>
    /// Runs the first step of the world. The SDK mode and the Apple factory are set before it, so
    /// the components find them in place when they start; without a fake the supporter keeps its
    /// own factory.
    /// </summary>
    private void Start(bool localServer, AppleSignIn? apple = null)
    {
        sdk.TestAuthorizations = localServer;
        if (apple != null) supporter.AppleSignInFactory = () => apple;
        host.Step();
    }

    /// <summary>
    /// Parses the login requests in order of arrival. Tests call it directly after a handler
    /// returns, without stepping, so they rely on the request having been sent and recorded within
    /// that call.
    /// </summary>
    private List<JsonElement> LoginBodies() =>
        [.. api.Requests.Where(r => r.Path.EndsWith("/login", StringComparison.Ordinal)).Select(r => JsonDocument.Parse(r.BodyText).RootElement)];

    [Fact]
    public void Desktop_reports_WeChat_and_QQ_missing_and_a_started_authorization_fails_without_a_login()
    {
        Start(localServer: false);

        Assert.False(supporter.IsWeiChatInstalled());
        Assert.False(supporter.IsQQtInstalled());
        Assert.False(supporter.IsSupportsAppleLogin());
        Assert.False(supporter.CheckUpAppleLogin());
        supporter.StartWXAuthorize();
        supporter.StartQQAuthorize();
        // Three frames give a delayed authorization result time to arrive; even then no request of
        // any kind may have been made.
        host.StepFrames(3);

        Assert.Empty(api.Requests);
    }

    [Theory]
    [InlineData(false, "wx")]
    [InlineData(true, "parent")]
    public void A_local_server_test_authorization_logs_in_with_the_route_that_started_it(bool parent, string type)
    {
        Start(localServer: true);
        Assert.True(supporter.IsWeiChatInstalled());
        Assert.False(supporter.IsQQtInstalled());

        if (parent) supporter.StartParentWXAuthorize();
        else supporter.StartWXAuthorize();
        // Starting an authorization sends nothing yet; its result and the login come with the next
        // step.
        Assert.Empty(api.Requests);
        host.Step();

        var body = Assert.Single(LoginBodies());
        // Both routes end in the same WeChat result, so the type can only come from the route
        // remembered at the start: "wx" or "parent".
        Assert.Equal(type, body.GetProperty("type").GetString());
        Assert.Equal("desktop-wx-dev-7", body.GetProperty("openId").GetString());
        Assert.StartsWith("desktop-test-", body.GetProperty("accessToken").GetString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Auth_results_an_unrecorded_wechat_result_is_wx_an_empty_table_sends_nothing_a_missing_table_uses_the_stored_data()
    {
        Start(localServer: true);
        var handler = sdk.AuthHandler!;
        var table = new Dictionary<string, object?> { ["token"] = "tk", ["userID"] = "u1" };

        // Of these six results only 99 and 103 log in. 100 has an empty table, 101 was cancelled,
        // 102 failed, and 104 has no table while nothing is stored yet. No route was recorded for
        // 99, so its type falls back to "wx".
        handler(99, SocialResponseState.Success, SocialPlatform.WeChat, table);
        handler(100, SocialResponseState.Success, SocialPlatform.WeChat, new Dictionary<string, object?>());
        handler(101, SocialResponseState.Cancel, SocialPlatform.WeChat, table);
        handler(102, SocialResponseState.Fail, SocialPlatform.QQ, table);
        handler(103, SocialResponseState.Success, SocialPlatform.QQ, table);
        handler(104, SocialResponseState.Success, SocialPlatform.WeChat, null);

        var bodies = LoginBodies();
        Assert.Equal(2, bodies.Count);
        Assert.Equal(("wx", "tk", "u1"), (bodies[0].GetProperty("type").GetString(), bodies[0].GetProperty("accessToken").GetString(), bodies[0].GetProperty("openId").GetString()));
        Assert.Equal("qq", bodies[1].GetProperty("type").GetString());

        // Stored authorization data stands in for a missing table once a WeChat authorization succeeded.
        supporter.StartWXAuthorize();
        host.Step();
        handler(105, SocialResponseState.Success, SocialPlatform.WeChat, null);
        // Two logins from before, one from the authorization just completed and one from result
        // 105, which fell back on the stored data, make four.
        Assert.Equal(4, LoginBodies().Count);
    }

    /// <summary>
    /// Pairs each reply with the link expected on the clipboard; null means that nothing is copied
    /// and no notice appears.
    /// </summary>
    public static TheoryData<AbstractResponse, string?> Shares => new()
    {
        { new FriendShareResponse { data = new FriendShareData { url = "https://a.example/f", title = "t" } }, "https://a.example/f" },
        { new DownloadShareResponse { data = new DownloadShareData { url = "https://a.example/d" } }, "https://a.example/d" },
        { new MinipShareResponse { data = new MinipShareData { url = "https://a.example/m" } }, "https://a.example/m" },
        // A mini program share carries the product site as its link.
        { new MinipShareResponse { data = new MinipShareData { appid = "wx1", path = "/p", url = "https://a.example/ignored" } }, "https://mengbao.example" },
        { new MinipShareResponse { data = new MinipShareData { title = "nothing to share" } }, null },
    };

    [Theory]
    [MemberData(nameof(Shares))]
    public void A_share_reply_copies_the_page_link_and_says_so(AbstractResponse reply, string? copied)
    {
        Start(localServer: false);
        var notices = new List<string>();
        sdk.Notice = notices.Add;
        // The reply's type picks the event it is sent under. The last arm takes everything else,
        // so a new kind of reply added to Shares needs its own arm or it goes out as a mini
        // program share.
        var evt = reply switch
        {
            FriendShareResponse => EventDef.HttpFriendShare,
            DownloadShareResponse => EventDef.HttpDownloadShare,
            _ => EventDef.HttpMinipShare,
        };

        EventManager.Instance.Send(evt, reply);

        // A host whose clipboard was not written reads as an empty string, so an expected null is
        // compared as "".
        Assert.Equal(copied ?? "", host.Services.Clipboard.GetText());
        Assert.Equal(copied == null ? [] : [SocialDesktopSdk.CopiedNotice], notices);
    }

    [Fact]
    public void A_parent_share_reply_is_shared_like_a_mini_program_reply()
    {
        Start(localServer: false);
        sdk.Notice = _ => { };

        // Uses the same response type as a mini program share; only the event differs.
        EventManager.Instance.Send(EventDef.HttpParentShare, new MinipShareResponse { data = new MinipShareData { url = "https://a.example/p" } });

        Assert.Equal("https://a.example/p", host.Services.Clipboard.GetText());
    }

    [Fact]
    public void Apple_a_credential_not_found_is_forgotten_and_a_sign_in_stores_the_user_and_logs_in()
    {
        var apple = new FakeAppleSignIn { State = AppleCredentialState.NotFound };
        host.Services.Preferences.SetString(ThirtySupporter.AppleUserIdKey, "old-user");
        Start(localServer: false, apple);

        Assert.True(supporter.IsSupportsAppleLogin());
        Assert.False(supporter.CheckUpAppleLogin());
        // The stored id has been asked about exactly once by now, but the fake holds its answer
        // until its next Update. The key is therefore still present, and the following step
        // delivers NotFound and removes it.
        Assert.Equal(["old-user"], apple.AskedFor);
        Assert.True(host.Services.Preferences.HasKey(ThirtySupporter.AppleUserIdKey));
        host.Step();
        Assert.False(host.Services.Preferences.HasKey(ThirtySupporter.AppleUserIdKey));

        // The fake queues this success as well, so the user id is stored and the login sent during
        // the next step.
        supporter.SignInWithApple();
        host.Step();
        Assert.Equal("apple-user", host.Services.Preferences.GetString(ThirtySupporter.AppleUserIdKey));
        var body = Assert.Single(LoginBodies());
        // The fake hands over the identity token as UTF-8 bytes; it has to reach the server as the
        // text "identity", with the user id as openId.
        Assert.Equal(("apple", "identity", "apple-user"), (body.GetProperty("type").GetString(), body.GetProperty("accessToken").GetString(), body.GetProperty("openId").GetString()));
    }
}
