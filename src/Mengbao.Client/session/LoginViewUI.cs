using Mengbao.Client.Core;
using Mengbao.Client.Http;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Session;

/// <summary>
/// The login screen: visitor, WeChat, QQ, Sign in with Apple and the parent route through WeChat. Every
/// route ends with the HTTP login reply, on which the scene state machine leaves the login state. The
/// outside routes are run by the <see cref="ThirtySupporter"/> of the root object. Main thread only.
/// </summary>
[Bind]
public class LoginViewUI : BaseUI
{
    /// <summary>Tag of the root object that carries the outside login services.</summary>
    public const string RootTag = "GameLoop";

    /// <summary>Title of the notice before a parent's WeChat login.</summary>
    public const string ParentLoginTitle = "家长登录";

    public Button? VisitorButton;

    public Button? WechatButton;

    public Button? QQButton;

    public Button? AppleButton;

    public Button? ComboModeButton;

    public Button? OtherButton;

    public GameObject? AppleButtonContainer;

    public GameObject? OtherButtonContainer;

    /// <summary>The outside login services; found on the root object when the view is created.</summary>
    public ThirtySupporter? Supporter;

    private TapGuard? tapGuard;

    public override void InitView()
    {
        Supporter ??= World?.FindWithTag(RootTag)?.GetComponent<ThirtySupporter>();
        tapGuard = new TapGuard(this);
        WireBothPanels();

        Listen(EventDef.HttpGetVersion, OnVersion);
        // The version check is a blocking request: it waits for the next frame, so the frame that opens
        // the view draws it without waiting for the server.
        if (Host is { } host) host.SyncContext.Post(_ => RequestVersion(), null);
        else RequestVersion();

        if (Supporter != null && Supporter.IsSupportsAppleLogin()) Supporter.CheckUpAppleLogin();
        else Hide(AppleButton);
        if (Supporter == null || !Supporter.IsQQtInstalled()) Hide(QQButton);
        if (Supporter == null || !Supporter.IsWeiChatInstalled()) Hide(WechatButton);
    }

    public override void OnClickMainMenu(GameObject target)
    {
        base.OnClickMainMenu(target);
        if (tapGuard != null && !tapGuard.TryPress(target)) return;
        if (Is(target, WechatButton)) Supporter?.StartWXAuthorize();
        else if (Is(target, QQButton)) Supporter?.StartQQAuthorize();
        else if (Is(target, VisitorButton)) HttpManager.Instance.Request(ApiType.Login, LoginType.Visitor, null, null);
        else if (Is(target, ComboModeButton))
        {
            UIManager.Instance?.OpenUI<CommonModal>()?.Show(ModalDefs.ParentLogin, CommonModal.ButtonStyle.Okay,
                CommonModal.CloseType.Manually, CommonModal.PositionType.Center,
                (_, _) => Supporter?.StartParentWXAuthorize(), CommonModal.InfoType.Success)?.Titled(ParentLoginTitle);
        }
        else if (Is(target, AppleButton)) Supporter?.SignInWithApple();
        else if (Is(target, OtherButton))
        {
            AppleButtonContainer?.SetActive(false);
            OtherButtonContainer?.SetActive(true);
        }
        else LogUnhandled(target);
    }

    private void RequestVersion()
    {
        if (!GameObject.IsDestroyed) HttpManager.Instance.Request(ApiType.GetVersion);
    }

    private bool OnVersion(object?[] args)
    {
        if (args.Length > 0 && args[0] is VersionResponse { data.apple: true }) Hide(ComboModeButton);
        return false;
    }

    // The base wires only the buttons that are shown at set-up, and the layout shows one panel first:
    // both are shown for the wiring, then the layout's choice is restored.
    private void WireBothPanels()
    {
        var appleShown = AppleButtonContainer?.ActiveSelf ?? false;
        var otherShown = OtherButtonContainer?.ActiveSelf ?? false;
        AppleButtonContainer?.SetActive(true);
        OtherButtonContainer?.SetActive(true);
        base.InitView();
        AppleButtonContainer?.SetActive(appleShown);
        OtherButtonContainer?.SetActive(otherShown);
    }

    private static void Hide(Button? button) => button?.GameObject.SetActive(false);

    private static bool Is(GameObject target, Component? control) => control != null && target == control.GameObject;
}
