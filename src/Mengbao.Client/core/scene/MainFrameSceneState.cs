using Mengbao.Client.Lobby;
using Mengbao.Client.Resources;
using Mengbao.Client.Resources.Pools;
using Mengbao.Client.Session;
using Mengbao.Client.UI;

namespace Mengbao.Client.Core.Scene;

/// <summary>
/// The main frame (lobby and battles): creates the object pools and opens the main view, or the home
/// land for a parent; a logout reply returns to the login scene.
/// </summary>
public sealed class MainFrameSceneState() : ISceneState("MainFrameSceneState", "MainScene")
{
    public override void OnEnter()
    {
        base.OnEnter();
        EventManager.Instance.Register(EventDef.HttpLogout, OnLogout, "");
        PoolManager.Instance?.Create();
        var views = UIManager.Instance;
        if (LocalManager.Instance is { Parent: true }) views?.OpenUI<MainHomeLandViewUI>();
        else views?.OpenUI<MainViewUI>();
        ResourceManager.Instance?.ForgetWarmPictures();
    }

    public override void OnExit()
    {
        base.OnExit();
        var views = UIManager.Instance;
        if (views == null) return;
        views.CloseUI<MainViewUI>();
        // The scene change destroys whatever is still shown under this scene's entry point without its
        // close step, which would leave its bus listeners behind; close the rest properly instead.
        views.CloseAll();
    }

    private bool OnLogout(object?[] args)
    {
        SceneController?.SetState(new LoginSceneState());
        return true;
    }
}
