using Mengbao.Client.Http;
using Mengbao.Client.Session;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Core.Scene;

/// <summary>
/// The loading scene, whose loader loads every asset bundle. When the loader reports success it goes to
/// the main frame with the stored login (raising <see cref="EventDef.HttpLogin"/> as the server would),
/// or to the login screen when no token is stored or an error is pending; a failure stays here.
/// </summary>
public sealed class LoadingSceneState() : ISceneState("LoadingSceneState", "LoadingScene")
{
    public override void OnEnter()
    {
        base.OnEnter();
        EventManager.Instance.Register(EventDef.BaseLoadingComplete, OnLoadingComplete, "");
    }

    private bool OnLoadingComplete(object?[] args)
    {
        if (args.Length == 0 || args[0] is not true) return true;
        var session = LocalManager.Instance;
        var token = session?.AccessToken ?? "";
        if (token.Length == 0 || ErrorHandleManager.Instance.IsError)
        {
            SceneController?.SetState(new LoginSceneState());
            return true;
        }

        var stored = new LoginResponse
        {
            code = (int)ResponseCode.SUCCESS,
            ApiType = ApiType.Login,
            data = new LoginData { token = token, parent = session!.Parent },
        };
        EventManager.Instance.Send(EventDef.HttpLogin, stored);
        SceneController?.SetState(new MainFrameSceneState());
        return true;
    }
}
