namespace Mengbao.Client.Core.Scene;

/// <summary>Told of the scene state machine it is registered with, once, at registration. Main thread only.</summary>
public interface ISceneStateListener
{
    void Notify(SceneStateController controller);
}
