/*
 * Drives the login view through its buttons and watches what leaves it: login requests,
 * authorizations started on a fake social SDK, and the prompt shown before the parent route. Open
 * prepares the tagged root with the SDK on it, steps a frame and then opens the view. Tests that
 * need a real login or version reply start the rig with its server; the others raise replies by
 * hand or need none.
 */
using Mengbao.Client.Core;
using Mengbao.Client.Platform;
using Mengbao.Client.Session;
using Mengbao.Client.Tests.Core;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Lobby;

public sealed class LoginViewTests : IDisposable
{
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// The root, its tag and the SDK exist before the view opens, so the installed apps are already
    /// settled when the buttons are first shown. The SDK is returned so that a test can read what
    /// was authorized.
    /// </summary>
    private static (LoginViewUI View, FakeSocialSdk Sdk) Open(LobbyRig rig, bool wechat = false, bool qq = false)
    {
        var root = rig.Ui.World.CreateRoot("GameLoop");
        root.Tag = LoginViewUI.RootTag;
        var sdk = root.AddComponent(new FakeSocialSdk { WeChatInstalled = wechat, QQInstalled = qq });
        root.AddComponent<ThirtySupporter>();
        rig.Ui.Host.Step();
        rig.Scene = "LoginScene";
        return (rig.Views.OpenUI<LoginViewUI>()!, sdk);
    }

    /// <summary>
    /// Relies on the search passing over inactive objects: the view has an AppleButton, yet it is
    /// inactive and appears in none of the expected lists.
    /// </summary>
    private static string Shown(LoginViewUI view) =>
        string.Join(",", view.GameObject.GetComponentsInChildren<Button>().Select(b => b.GameObject.Name));

    /// <summary>
    /// Each installed app adds its own button, while an apple reply leaves the visitor button
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "VisitorButton,ComboModeButton")]
    [InlineData(true, true, false, "VisitorButton,WechatButton,QQButton,ComboModeButton")]
    [InlineData(true, false, false, "VisitorButton,WechatButton,ComboModeButton")]
    [InlineData(false, false, true, "VisitorButton")]
    public async Task The_buttons_shown_follow_the_installed_apps_and_the_version_reply(bool wechat, bool qq, bool apple, string shown)
    {
        await using var rig = await LobbyRig.StartAsync(withServer: false);
        var (view, _) = Open(rig, wechat, qq);

        // The other rows raise nothing, so they describe the view before any version reply.
        if (apple) LobbyRig.Raise(ApiType.GetVersion, new VersionResponse { data = new VersionData { apple = true } });

        Assert.Equal(shown, Shown(view));
        Assert.False(view.AppleButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public async Task The_version_check_is_sent_on_the_frame_after_the_one_that_opens_the_view()
    {
        await using var rig = await LobbyRig.StartAsync();
        Open(rig);
        // Open steps its frame before opening the view, so no frame has passed since then and the
        // count is still 0.
        Assert.Equal(0, rig.Count(EventDef.HttpGetVersion));

        rig.Ui.Host.Step();
        Assert.Equal(1, rig.Count(EventDef.HttpGetVersion));
    }

    [Fact]
    public async Task A_visitor_tap_logs_in_once_however_fast_it_is_repeated()
    {
        await using var rig = await LobbyRig.StartAsync();
        var (view, _) = Open(rig);

        rig.Ui.Click(view.VisitorButton!.GameObject);
        // No time passes between the two taps, so the second must be swallowed and the login count
        // stays at 1.
        rig.Ui.Click(view.VisitorButton.GameObject);
        Assert.Equal(1, rig.Count(EventDef.HttpLogin));
        var login = rig.Last<LoginResponse>(EventDef.HttpLogin)!;
        Assert.Equal(200, login.code);
        Assert.False(login.data!.parent);
        Assert.Equal(login.data.token, rig.Session.AccessToken);
        Assert.True(rig.Session.TokenFile!.Exists);

        // After 0.7 seconds the same button answers again, which shows that the guard is a pause
        // and not a permanent lock.
        rig.Ui.Host.StepSeconds(0.7f);
        rig.Ui.Click(view.VisitorButton.GameObject);
        Assert.Equal(2, rig.Count(EventDef.HttpLogin));
    }

    [Fact]
    public async Task The_outside_routes_start_their_authorizations_and_the_other_button_swaps_the_panels()
    {
        await using var rig = await LobbyRig.StartAsync(withServer: false);
        var (view, sdk) = Open(rig, wechat: true, qq: true);

        rig.Ui.Click(view.WechatButton!.GameObject);
        rig.Ui.Click(view.QQButton!.GameObject);
        // Both taps came without a pause and both went through, so the guard against repeats is
        // not shared between buttons.
        Assert.Equal([SocialPlatform.WeChat, SocialPlatform.QQ], sdk.Authorized);

        // Sets the panels by hand to the state in which the other button matters: apple panel
        // shown, other panel hidden.
        view.AppleButtonContainer!.SetActive(true);
        view.OtherButtonContainer!.SetActive(false);
        rig.Ui.Click(view.OtherButton!.GameObject);
        Assert.False(view.AppleButtonContainer.ActiveSelf);
        Assert.True(view.OtherButtonContainer.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_parent_route_explains_itself_first_and_then_authorizes_whatever_the_answer(bool okay)
    {
        await using var rig = await LobbyRig.StartAsync(withServer: false);
        var (view, sdk) = Open(rig, wechat: true);

        rig.Ui.Click(view.ComboModeButton!.GameObject);
        var modal = rig.Views.FindUI<CommonModal>()!;
        Assert.True(modal.IsShown);
        Assert.Equal(ModalDefs.ParentLogin, modal.HintText!.Value);
        // Nothing may start while the prompt is still open.
        Assert.Empty(sdk.Authorized);

        // Okay and exit lead to the same single authorization; the prompt informs and does not let
        // the user cancel.
        rig.Ui.Click(okay ? modal.OkButton!.GameObject : modal.ExitButton!);
        Assert.False(modal.IsShown);
        Assert.Equal([SocialPlatform.WeChat], sdk.Authorized);
    }
}
