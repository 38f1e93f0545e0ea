/*
 * Checks how ErrorHandleManager answers an error code and its message in different scenes: with
 * prompts, a return to login, a request to quit, or only a record of the error. ClientFixture sets
 * up the client; most tests then call HandleError and read the recorded views, session and host.
 * Others answer a prompt and follow the result to the browser, a fake API or a fake socket server,
 * and one enters through a hall event instead. The managers are reached through static instances,
 * so each test applies its settings after creating the fixture.
 */
using Mengbao.Client.Http;
using Mengbao.Client.Session;
using Mengbao.Client.Tests.Connections;
using Mengbao.Client.Tests.Http;
using Mengbao.Engine.Platform;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Session;

public class ErrorHandleManagerTests
{
    private const string Main = ErrorHandleManager.MainSceneName;
    private const string LoginScene = ErrorHandleManager.LoginSceneName;
    /// <summary>
    /// This scene is neither the main nor the login one. Its rows expect no prompt, login request
    /// or quit, whatever the code.
    /// </summary>
    private const string Loading = "LoadingScene";

    // Expected prompts, "|"-joined: text = single-text notice, confirm1 = message box with Okay,
    // confirm2 = with Okay and Cancel; then whether the login state was requested (and the stored
    // login cleared) and whether the application was asked to quit.
    [Theory]
    [InlineData(Main, 1001, "", true, false)]
    [InlineData(Main, 1002, "", true, false)]
    [InlineData(Main, 1007, "", false, true)]
    [InlineData(Main, 1009, "text|confirm1", false, false)]
    [InlineData(Main, 1100, "confirm2", false, false)]
    [InlineData(Main, 1117, "confirm2", false, false)]
    [InlineData(Main, 1114, "text", false, false)]
    [InlineData(Main, 2001, "text", false, false)]
    [InlineData(Main, 4321, "text", false, false)]
    [InlineData(LoginScene, 1001, "", false, false)]
    [InlineData(LoginScene, 1007, "", false, false)]
    [InlineData(LoginScene, 1009, "confirm1", false, false)]
    [InlineData(LoginScene, 1100, "", false, false)]
    [InlineData(LoginScene, 1114, "confirm1", false, false)]
    [InlineData(LoginScene, 4321, "", false, false)]
    [InlineData(Loading, 1001, "", false, false)]
    [InlineData(Loading, 1007, "", false, false)]
    [InlineData(Loading, 1009, "", false, false)]
    [InlineData(Loading, 1100, "", false, false)]
    [InlineData(Loading, 1114, "", false, false)]
    [InlineData(Loading, 4321, "", false, false)]
    public void Each_code_leads_to_its_prompt_or_recovery_in_each_scene(string scene, int code, string prompts, bool toLogin, bool quits)
    {
        using var client = new ClientFixture();
        // Logging in first gives the session a token and a token file, so the assertions can tell
        // a cleared login from a kept one.
        client.Login("tQ7x");
        client.Scene = scene;

        ErrorHandleManager.Instance.HandleError((ResponseCode)code, "服务器说");

        // For example, "text|confirm1" becomes "text:服务器说" and "confirm1:服务器说". Empty prompts need
        // their own branch, because splitting an empty string gives one empty item and would
        // expect ":服务器说".
        var expected = prompts.Length == 0 ? [] : prompts.Split('|').Select(p => p + ":服务器说").ToArray();
        Assert.Equal(expected, client.Views.Calls);
        Assert.Equal(toLogin ? 1 : 0, client.LoginRequests);
        Assert.Equal(toLogin ? "" : "tQ7x", client.Session.AccessToken);
        // The token file must disappear exactly when the login is requested. Code 1007 in the main
        // scene asks to quit but keeps the stored login.
        Assert.Equal(!toLogin, File.Exists(client.Session.TokenFile!.FilePath));
        Assert.Equal(quits, client.Host.Services.Application.QuitRequested);
        // The error is recorded in every row, including those where the user sees nothing.
        Assert.Equal("服务器说", ErrorHandleManager.Instance.LastError);
        Assert.True(ErrorHandleManager.Instance.IsError);
    }

    [Theory]
    [InlineData(1001)]
    [InlineData(1002)]
    public void A_token_error_in_the_main_scene_closes_the_hall_as_a_logout_does(int code)
    {
        using var client = new ClientFixture();
        using var server = new FakeSocketServer();
        // The port is set before Login so that the connection Accept takes is made to the fake
        // server.
        client.Net.ServerPort = server.Port;
        client.Login("tQ7x");
        server.Accept();
        client.Net.SendHallJoin();
        // Reading the join message proves the connection works and removes it from the stream, so
        // the later read meets the end of the stream instead of this message.
        Assert.Equal("tQ7x", server.Read<HallProto.ReqMessage>().ReqJoin!.Token);
        // Watching starts before the error, so a push that still got through would be recorded.
        var pushes = client.Watch(Mengbao.Client.Core.EventDef.HallNotifyFriendOnline);

        ErrorHandleManager.Instance.HandleError((ResponseCode)code, "登录过期");
        client.Host.StepFrames(3);

        // The server sees the connection end, and a push sent after the error reaches nobody.
        Assert.Throws<EndOfStreamException>(() => server.Read<HallProto.ReqMessage>());
        // Depending on timing, this send either succeeds locally or meets a reset connection. Both
        // are accepted, since the check is that no push arrives in the frames that follow.
        try
        {
            server.Send(new HallProto.ResMessage { Proto = (int)HallProto.ProtoEnum.NotifyFriendOnline, NotifyFriendOnline = new HallProto.NotifyFriendOnline { UserId = 3 } });
        }
        catch (System.Net.Sockets.SocketException)
        {
            // Already reset by the client.
        }
        client.Host.StepFrames(10);
        Assert.Empty(pushes);
        Assert.Equal(1, client.LoginRequests);
    }

    [Theory]
    [InlineData(Main)]
    [InlineData(LoginScene)]
    public void Okay_on_the_version_prompt_opens_the_download_page_and_the_client_keeps_running(string scene)
    {
        using var client = new ClientFixture { Scene = scene };
        ErrorHandleManager.Instance.HandleError(ResponseCode.VERSION_NEED_UPGRADE, "请升级");
        // Answer acts as the user's choice on the recorded prompt, so the assertions below test
        // the callback handed over with it.
        client.Views.Answer(okay: true);

        var browser = (RecordingUrlLauncher)client.Host.Services.Urls;
        Assert.Equal(["https://mengbao.example/web/app/download"], browser.Opened);
        Assert.False(client.Host.Services.Application.QuitRequested);
    }

    [Fact]
    public void Without_a_site_setting_the_download_page_is_on_the_host_of_the_api()
    {
        using var client = new ClientFixture();
        // With no site setting, the page address takes the scheme, host and port of the API
        // address, and /web/app/download replaces its /api path.
        ErrorHandleManager.Instance.WebSiteUrl = null;
        HttpManager.Instance.LoadConfig(HttpTestContext.ShippedConfig("http://127.0.0.1:17880/api"));
        Assert.Equal("http://127.0.0.1:17880/web/app/download", ErrorHandleManager.Instance.DownloadPageUrl);
    }

    [Theory]
    [InlineData(1100, ApiType.ParentShare)]
    [InlineData(1117, ApiType.MinipShare)]
    public void Okay_on_a_coin_prompt_asks_for_its_share_and_cancel_asks_nothing(int code, ApiType share)
    {
        using var client = new ClientFixture();
        using var api = new FakeApiServer();
        HttpManager.Instance.LoadConfig(HttpTestContext.ShippedConfig(api.BaseUrl));
        // The expected path comes from the client's own API table, so the test checks which share
        // is requested without repeating its route.
        var path = new Uri(HttpManager.Instance.HttpApi!.Url(share)).AbsolutePath;

        ErrorHandleManager.Instance.HandleError((ResponseCode)code, "币不够");
        client.Views.Answer(okay: false);
        // This check must come before the second prompt, because the server's request list keeps
        // growing. The final comparison then also proves that Okay sent exactly one request.
        Assert.Empty(api.Requests);

        ErrorHandleManager.Instance.HandleError((ResponseCode)code, "币不够");
        client.Views.Answer(okay: true);
        Assert.Equal([path], api.Requests.Select(r => r.Path));
    }

    [Fact]
    public void A_hall_error_reply_reaches_the_error_handling_through_the_session_store()
    {
        using var client = new ClientFixture();
        // The reply is sent as an event, without calling HandleError, so the test fails if nothing
        // forwards its message to the error handling. The single notice matches the row for code
        // 2001 above.
        Mengbao.Client.Core.EventManager.Instance.Send(Mengbao.Client.Core.EventDef.HallResError, new HallProto.ResMessage
        {
            Proto = (int)HallProto.ProtoEnum.ResError,
            ResError = new HallProto.ResError { Code = 2001, Message = "至少需要捕获2个萌宝才可以出征" },
        });
        Assert.Equal(["text:至少需要捕获2个萌宝才可以出征"], client.Views.Calls);
    }
}
