using Mengbao.Client.Http;

namespace Mengbao.Client.Core.Scene;

/// <summary>
/// Registers the error handling manager with the scene state machine: once notified, the manager reads
/// the current scene from the controller and sends the player back to the login scene through it.
/// </summary>
public sealed class ErrorHandleListener(ErrorHandleManager manager) : ISceneStateListener
{
    public void Notify(SceneStateController controller)
    {
        manager.CurrentSceneName = () => controller.GetCurState()?.SceneName;
        manager.EnterLoginState = () => controller.SetState(new LoginSceneState());
    }
}
