/*
 * Walks the client from the splash through loading to the login screen or the main frame, and
 * back. Each test builds a FlowRig, passes the splash and then plays the outside world by sending
 * events: BaseLoadingComplete ends loading, HttpLogin and HttpLogout act as server replies. What
 * the session and error handler hold when loading ends decides the next state: a token without a
 * recorded error leads to the main frame, anything else here to login. Such values are therefore
 * set between PassSplash and LoadingEnds.
 */
using System.Net;
using System.Net.Sockets;
using Mengbao.Client.Core;
using Mengbao.Client.Http;
using Mengbao.Client.Lobby;
using Mengbao.Client.Session;
using Mengbao.Client.Tests.Http;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Flow;

/// <summary>The scenes from the splash to the lobby and back, with the real scenes, states and views.</summary>
public class SceneFlowTests
{
    /// <summary>
    /// Does the job of the loader that the rig leaves out of the loading scene; the flag says
    /// whether loading succeeded.
    /// </summary>
    private static void LoadingEnds(FlowRig rig, bool success) => EventManager.Instance.Send(EventDef.BaseLoadingComplete, success);

    [Fact]
    public void Without_a_token_the_login_screen_opens_a_login_reaches_the_main_view_and_logging_out_returns_to_login_and_back()
    {
        // Nothing is expected to listen on this port, so the main view has to open without a hall
        // connection.
        var rig = new FlowRig(FakeApiServer.FreePort());
        Assert.Null(rig.StateName);
        rig.PassSplash();
        Assert.Equal("LoadingScene", rig.Host.Host.Scenes.ActiveSceneName);

        LoadingEnds(rig, true);
        rig.Reach("LoginSceneState");
        Assert.True(rig.Views.IsShow<LoginViewUI>());
        Assert.True(ErrorHandleManager.Instance.IsLoginState);

        EventManager.Instance.Send(EventDef.HttpLogin, FlowRig.Login("token-1", parent: false));
        rig.Reach("MainFrameSceneState");
        Assert.True(rig.Views.IsShow<MainViewUI>());
        Assert.False(rig.Views.IsShow<LoginViewUI>());
        Assert.Equal("token-1", rig.Session.AccessToken);
        Assert.True(ErrorHandleManager.Instance.IsMainState);

        EventManager.Instance.Send(EventDef.HttpLogout, new LogoutResponse { code = 200, ApiType = ApiType.Logout });
        rig.Reach("LoginSceneState");
        Assert.True(rig.Views.IsShow<LoginViewUI>());
        Assert.False(rig.Views.IsShow<MainViewUI>());

        // A second round with another token shows that the login scene still reacts to a login
        // after it has been left and entered again.
        EventManager.Instance.Send(EventDef.HttpLogin, FlowRig.Login("token-2", parent: false));
        rig.Reach("MainFrameSceneState");
        Assert.True(rig.Views.IsShow<MainViewUI>());
    }

    [Fact]
    public void A_stored_token_goes_from_loading_straight_to_the_main_view_and_connects_the_hall()
    {
        // Port 0 lets the system choose. The listener has to be started before the rig is built,
        // because the rig writes the chosen port into the client's config.
        var hall = new TcpListener(IPAddress.Loopback, 0);
        hall.Start();
        try
        {
            var rig = new FlowRig(((IPEndPoint)hall.LocalEndpoint).Port);
            rig.PassSplash();
            var logins = new List<LoginResponse>();
            EventManager.Instance.Register(EventDef.HttpLogin, args => { logins.Add((LoginResponse)args[0]!); return false; }, "");
            rig.Session.AccessToken = "stored-token";

            LoadingEnds(rig, true);
            rig.Reach("MainFrameSceneState");

            Assert.True(rig.Views.IsShow<MainViewUI>());
            // Stronger than IsShow being false: no login view is found at all, not even a hidden
            // one.
            Assert.Null(rig.Views.FindUI<LoginViewUI>());
            // The test sends no HttpLogin itself. The single one recorded comes from the client,
            // which builds a login reply out of the stored token and the session's parent flag.
            var login = Assert.Single(logins);
            Assert.Equal(("stored-token", false), (login.data!.token, login.data.parent));
            // The connection may arrive after the state is entered, so up to 2000 ms are allowed
            // for it. A pending connection is proof enough; nobody accepts it.
            Assert.True(hall.Pending() || SpinWait.SpinUntil(hall.Pending, 2000), "the hall was not connected");
        }
        finally
        {
            hall.Stop();
        }
    }

    [Fact]
    public void A_stored_token_with_a_recorded_error_goes_to_the_login_screen()
    {
        var rig = new FlowRig(FakeApiServer.FreePort());
        rig.PassSplash();
        rig.Session.AccessToken = "stored-token";
        // Has to come after the rig is built, since its constructor clears LastError. The token
        // alone would lead to the main frame.
        ErrorHandleManager.Instance.LastError = "服务器错误";

        LoadingEnds(rig, true);
        rig.Reach("LoginSceneState");

        Assert.True(rig.Views.IsShow<LoginViewUI>());
        Assert.Null(rig.Views.FindUI<MainViewUI>());
    }

    [Fact]
    public void A_failed_load_stays_in_the_loading_scene()
    {
        var rig = new FlowRig(FakeApiServer.FreePort());
        rig.PassSplash();

        LoadingEnds(rig, false);
        // A success sent after the failure does not move the client on either, so the first
        // completion event is the one that counts.
        LoadingEnds(rig, true);
        // Gives an unwanted transition a full second to show up before the state is checked.
        rig.Host.StepSeconds(1f);

        Assert.Equal("LoadingSceneState", rig.StateName);
        Assert.Equal("LoadingScene", rig.Host.Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_parent_enters_the_main_frame_on_the_home_land()
    {
        var rig = new FlowRig(FakeApiServer.FreePort());
        rig.PassSplash();
        rig.Session.AccessToken = "parent-token";
        // The token still leads to the main frame; this flag only changes which view opens there.
        rig.Session.Parent = true;

        LoadingEnds(rig, true);
        rig.Reach("MainFrameSceneState");

        Assert.True(rig.Views.IsShow<MainHomeLandViewUI>());
        Assert.False(rig.Views.IsShow<MainViewUI>());
    }

    [Fact]
    public void A_token_error_in_the_main_scene_returns_to_the_login_screen_and_a_later_logout_changes_nothing()
    {
        var rig = new FlowRig(FakeApiServer.FreePort());
        rig.PassSplash();
        rig.Session.AccessToken = "stale-token";
        LoadingEnds(rig, true);
        rig.Reach("MainFrameSceneState");

        ErrorHandleManager.Instance.HandleError(ResponseCode.TOKEN_NOT_EXIST, "Token不存在");
        // Sent while the return to login is already under way from the token error, so it must not
        // start a second transition.
        EventManager.Instance.Send(EventDef.HttpLogout, new LogoutResponse { code = 200, ApiType = ApiType.Logout });
        rig.Reach("LoginSceneState");

        Assert.True(rig.Views.IsShow<LoginViewUI>());
        // The token is emptied, not set to null; if it stayed, the next loading could go straight
        // back to the main frame.
        Assert.Equal("", rig.Session.AccessToken);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal("LoginSceneState", rig.StateName);
        Assert.True(rig.Views.IsShow<LoginViewUI>());
    }
}
