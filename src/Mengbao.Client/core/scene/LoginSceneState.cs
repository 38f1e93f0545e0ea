using Mengbao.Client.Resources;
using Mengbao.Client.Session;
using Mengbao.Client.UI;

namespace Mengbao.Client.Core.Scene;

/// <summary>The login scene: shows the login view and goes to the main frame on the first login reply.</summary>
public sealed class LoginSceneState() : ISceneState("LoginSceneState", "LoginScene")
{
    public override void OnEnter()
    {
        base.OnEnter();
        UIManager.Instance?.OpenUI<LoginViewUI>();
        ResourceManager.Instance?.ForgetWarmPictures();
        EventManager.Instance.Register(EventDef.HttpLogin, OnLogin, "");
    }

    public override void OnExit()
    {
        base.OnExit();
        UIManager.Instance?.CloseUI<LoginViewUI>();
    }

    private bool OnLogin(object?[] args)
    {
        SceneController?.SetState(new MainFrameSceneState());
        return true;
    }
}
