/*
 * Checks how HttpManager turns an operation and its arguments into an HTTP request, and how the
 * reply becomes an event, an error text or nothing. The constructor loads an API table aimed at
 * the fake server and starts recording events; a test then sets the reply, calls Request and looks
 * at server.Requests, context.Events and ErrorHandleManager. The assertions follow Request
 * directly, so they rely on the reply having been handled when it returns. HttpManager and
 * ErrorHandleManager are reached through shared instances, so a test that needs another table
 * loads it after the context is built.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Mengbao.Client.Core;
using Mengbao.Client.Http;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Http;

public sealed class HttpManagerTests : IDisposable
{
    private readonly FakeApiServer server = new();
    private readonly HttpTestContext context;

    public HttpManagerTests() => context = new HttpTestContext(server.BaseUrl);

    public void Dispose() => server.Dispose();

    private FakeApiServer.Seen LastRequest => server.Requests.Last();

    [Fact]
    public void Shipped_table_names_every_operation_once_below_one_base_address()
    {
        var api = new HttpApi();
        HttpManager.Instance.LoadConfig(HttpTestContext.ShippedConfig());
        var table = HttpManager.Instance.HttpApi!;

        // Sorting both sides makes this a set comparison: an operation without an entry fails it,
        // and so does an entry without an operation.
        Assert.Equal(Enum.GetValues<ApiType>().Order(), table.ApiDict.Keys.Order());
        Assert.Equal(table.ApiList.Count, table.ApiList.Select(a => a.Path).Distinct().Count());
        // At least two segments of lowercase letters with no leading slash, such as user/info,
        // because the base address is joined in front.
        Assert.All(table.ApiList, a => Assert.Matches("^[a-z]+(/[a-z]+)+$", a.Path));
        Assert.Equal("http://127.0.0.1:17880/api/user/login", table.Url(ApiType.Login));
        // Two reads must give the same instance, so the dictionary is not rebuilt on each access.
        Assert.Same(table.ApiDict, table.ApiDict);
        Assert.Empty(api.ApiDict);
    }

    [Fact]
    public void Requests_are_json_posts_with_os_version_and_token_headers()
    {
        context.Session.AccessToken = "T0K3N";

        HttpManager.Instance.Request(ApiType.GetPlayerInfo);

        var seen = LastRequest;
        Assert.Equal(("POST", "/api/user/info", "{}"), (seen.Method, seen.Path, seen.BodyText));
        Assert.Equal("1", seen.Headers["os"]);
        Assert.Equal("3.2", seen.Headers["version"]);
        Assert.Equal("T0K3N", seen.Headers["token"]);
        Assert.Equal("application/json", seen.Headers["content-type"]);
        Assert.Equal("application/json", seen.Headers["accept"]);
        // The body of an operation without arguments is {}, which is two bytes.
        Assert.Equal("2", seen.Headers["content-length"]);
    }

    [Fact]
    public void Login_never_carries_the_token_and_puts_open_id_and_token_in_their_places()
    {
        // A token is stored on purpose: its absence from the headers below then comes from the
        // operation being Login.
        context.Session.AccessToken = "stored";

        HttpManager.Instance.Request(ApiType.Login, LoginType.Visitor, null, null);
        var visitor = LastRequest;
        // The token is passed before the open id, while the body names openId first, so swapped
        // positions would show up in the comparison.
        HttpManager.Instance.Request(ApiType.Login, LoginType.Wx, "wx-token", "wx-user");
        var wechat = LastRequest;

        Assert.False(visitor.Headers.ContainsKey("token"));
        Assert.False(wechat.Headers.ContainsKey("token"));
        Assert.Equal("""{"type":"visitor","deviceId":"device-1","openId":null,"accessToken":null}""", visitor.BodyText);
        Assert.Equal("""{"type":"wx","deviceId":"device-1","openId":"wx-user","accessToken":"wx-token"}""", wechat.BodyText);
    }

    [Fact]
    public void Without_a_stored_token_a_request_is_still_sent_without_the_header()
    {
        // An empty token counts as none: the header is left out, not sent empty.
        context.Session.AccessToken = "";

        HttpManager.Instance.Request(ApiType.MessageBox, false, 0);

        Assert.False(LastRequest.Headers.ContainsKey("token"));
        Assert.Equal("""{"unread":false,"index":0}""", LastRequest.BodyText);
    }

    [Fact]
    public void Chinese_text_travels_as_escapes_in_an_ascii_body()
    {
        HttpManager.Instance.Request(ApiType.UpdateNickname, "萌宝\"😀");

        var body = LastRequest.Body;
        // Printable ASCII only, so the body reads the same in any ASCII-compatible encoding.
        Assert.All(body, b => Assert.InRange(b, (byte)0x20, (byte)0x7E));
        // The emoji lies outside the 16-bit range and becomes a surrogate pair, two escapes for
        // one character; the quote takes a plain backslash.
        Assert.Equal("""{"nickname":"\u840C\u5B9D\"\uD83D\uDE00"}""", Encoding.ASCII.GetString(body));
        // Parsing the body gives the nickname back unchanged, so the escaping loses nothing.
        Assert.Equal("萌宝\"😀", System.Text.Json.JsonDocument.Parse(body).RootElement.GetProperty("nickname").GetString());
    }

    [Fact]
    public void A_success_reply_raises_exactly_its_event_with_the_typed_record_and_clears_the_last_error()
    {
        // Set beforehand so that the success reply has something to clear.
        ErrorHandleManager.Instance.LastError = "earlier";
        // The keys extra and unknown belong to no record and must be skipped, nested values
        // included; grade is an explicit null.
        server.ReplyText = """{"code":200,"message":"ok","extra":1,"data":{"userId":7,"nickname":"小明","grade":null,"mengbaoIds":[1,2],"unknown":{"a":[]}}}""";

        HttpManager.Instance.Request(ApiType.GetPlayerInfo);

        var (id, payload) = Assert.Single(context.Events);
        Assert.Equal(EventDef.HttpGetPlayerInfo, id);
        var reply = Assert.IsType<GetPlayerInfoResponse>(payload);
        Assert.Equal(ApiType.GetPlayerInfo, reply.ApiType);
        Assert.Equal((200, "ok", 7, "小明"), (reply.code, reply.message, reply.data!.userId, reply.data.nickname));
        Assert.Null(reply.data.grade);
        Assert.Equal([1, 2], reply.data.mengbaoIds);
        Assert.False(ErrorHandleManager.Instance.IsError);
    }

    [Fact]
    public void An_error_code_reaches_the_error_handling_and_raises_no_event()
    {
        server.ReplyText = """{"code":1006,"message":"用户已被封禁","data":null}""";

        HttpManager.Instance.Request(ApiType.GetStory, 0, 1);

        // The list would also hold BaseHttpLost, so a refusal by the API is not reported as a lost
        // connection.
        Assert.Empty(context.Events);
        Assert.Equal("用户已被封禁", ErrorHandleManager.Instance.LastError);
        Assert.True(ErrorHandleManager.Instance.IsError);
    }

    [Fact]
    public void Parent_share_replies_decode_as_mini_program_shares_under_their_own_event()
    {
        server.ReplyText = """{"code":200,"message":"","data":{"appid":"wx1","path":"p","title":"t","text":"x","url":"u","image":"i"}}""";

        HttpManager.Instance.Request(ApiType.ParentShare);

        var (id, payload) = Assert.Single(context.Events);
        Assert.Equal(EventDef.HttpParentShare, id);
        // Pins the number behind the event name, so that moving an enum member is noticed.
        Assert.Equal(126, (int)id);
        // The record type is not named after the operation, so ApiType is what tells the receiver
        // which one was answered.
        var share = Assert.IsType<MinipShareResponse>(payload);
        Assert.Equal((ApiType.ParentShare, "wx1"), (share.ApiType, share.data!.appid));
    }

    [Fact]
    public void A_server_that_refuses_raises_http_lost_with_the_failure_text()
    {
        HttpManager.Instance.LoadConfig(HttpTestContext.ShippedConfig($"http://127.0.0.1:{FakeApiServer.FreePort()}/api"));

        HttpManager.Instance.Request(ApiType.GetPlayerInfo);

        var (id, payload) = Assert.Single(context.Events);
        Assert.Equal(EventDef.BaseHttpLost, id);
        // The payload of this event is a plain string, not a response record.
        Assert.False(string.IsNullOrEmpty(Assert.IsType<string>(payload)));
        // The context set this to null, so a transport failure goes out as an event and leaves the
        // error text alone.
        Assert.Null(ErrorHandleManager.Instance.LastError);
    }

    [Fact]
    public void A_server_that_never_answers_raises_http_lost_after_about_five_seconds()
    {
        // The listener never accepts or writes. The system still completes the connection from its
        // backlog, so the request waits for a reply and not for a connection. Port 0 lets the
        // system choose a free one.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            HttpManager.Instance.LoadConfig(HttpTestContext.ShippedConfig($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/api"));
            var clock = Stopwatch.StartNew();

            HttpManager.Instance.Request(ApiType.GetPlayerInfo);

            // The clock is read right after Request, so this measures how long the call blocks.
            // The upper bound leaves room for a slow machine.
            Assert.InRange(clock.ElapsedMilliseconds, 4500, 8000);
            Assert.Equal(EventDef.BaseHttpLost, Assert.Single(context.Events).Event);
        }
        finally
        {
            silent.Stop();
        }
    }

    [Fact]
    public void An_http_error_status_raises_http_lost()
    {
        // The body would pass as a success, so only the status 500 can be what raises the event.
        server.Reply = (500, Encoding.UTF8.GetBytes("""{"code":200,"message":"ok"}"""));

        HttpManager.Instance.Request(ApiType.GetPlayerInfo);

        Assert.Equal(EventDef.BaseHttpLost, Assert.Single(context.Events).Event);
    }

    /// <summary>
    /// Each entry breaks one thing: no JSON, nothing at all, an array at the top, a missing or
    /// mistyped code, a missing message, data of the wrong shape, or a cut-off text. 99999999999
    /// fails because it exceeds the largest 32-bit integer, 2147483647.
    /// </summary>
    public static TheoryData<string> UnreadableReplies => new()
    {
        "<html>busy</html>",
        "",
        "[1,2]",
        """{"message":"no code"}""",
        """{"code":"200","message":"code as text"}""",
        """{"code":200}""",
        """{"code":200,"message":"ok","data":"not a player"}""",
        """{"code":200,"message":"ok","data":{"userId":"seven"}}""",
        """{"code":200,"message":"ok","data":{"mengbaoIds":null}}""",
        """{"code":200,"message":"ok","data":{"userId":99999999999}}""",
        """{"code":200,"message":"ok","data":{""",
    };

    [Theory]
    [MemberData(nameof(UnreadableReplies))]
    public void An_unreadable_reply_ends_the_request_quietly_and_the_next_one_works(string reply)
    {
        ErrorHandleManager.Instance.LastError = "before";
        server.ReplyText = reply;

        HttpManager.Instance.Request(ApiType.GetPlayerInfo);

        // Neither the typed event nor BaseHttpLost is raised, and the error text set above stays
        // as it was.
        Assert.Empty(context.Events);
        Assert.Equal("before", ErrorHandleManager.Instance.LastError);

        server.ReplyText = """{"code":200,"message":"ok","data":{"userId":1}}""";
        HttpManager.Instance.Request(ApiType.GetPlayerInfo);
        // The single event in the list comes from the second request, so the bad reply left
        // nothing behind that blocks later ones.
        Assert.Equal(EventDef.HttpGetPlayerInfo, Assert.Single(context.Events).Event);
    }

    [Fact]
    public void A_reply_longer_than_four_megabytes_is_dropped()
    {
        // The padding alone is 4,194,304 characters, so the JSON around it pushes the reply over
        // the limit. The text is otherwise a valid success reply.
        var padding = new string('x', 4 * 1024 * 1024);
        server.ReplyText = """{"code":200,"message":"ok","data":{"nickname":" """ + padding + "\"}}";

        HttpManager.Instance.Request(ApiType.GetPlayerInfo);

        Assert.Empty(context.Events);
    }

    [Fact]
    public void A_request_without_a_table_entry_or_with_a_non_http_address_sends_nothing()
    {
        // Type 3 is GetPlayerInfo, which has an entry but an ftp address; Logout has no entry. The
        // two calls below cover one case each.
        HttpManager.Instance.LoadConfig("""{"BaseUrl":"ftp://127.0.0.1/api","ApiList":[{"Type":3,"Path":"user/info"}]}""");

        HttpManager.Instance.Request(ApiType.GetPlayerInfo);
        HttpManager.Instance.Request(ApiType.Logout);

        Assert.Empty(context.Events);
        Assert.Empty(server.Requests);
        Assert.Equal("ApiType:GetPlayerInfo, Path:user/info, Body:{}", HttpManager.Instance.HttpApi!.ApiDict[ApiType.GetPlayerInfo].ToString());
    }

    [Fact]
    public void Init_reads_the_packaged_table_and_survives_a_broken_one()
    {
        var packaged = (Mengbao.Engine.Platform.MemoryPackagedData)context.Host.Services.Packaged;
        packaged.AddResource(HttpManager.Config, HttpTestContext.ShippedConfig(server.BaseUrl));

        HttpManager.Instance.Init();
        HttpManager.Instance.Request(ApiType.GameRule);
        // Replaces the good table under the same key, so the second Init meets text that is not
        // JSON and must not throw.
        packaged.AddResource(HttpManager.Config, "{ not json");
        HttpManager.Instance.Init();

        Assert.Equal("/api/game/rule", Assert.Single(server.Requests).Path);
        Assert.NotNull(HttpManager.Instance.HttpApi);
    }
}
