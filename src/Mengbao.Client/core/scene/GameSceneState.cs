using Mengbao.Client.Resources.Pools;

namespace Mengbao.Client.Core.Scene;

/// <summary>A battle scene of its own. No transition leads here; leaving it would clear the object pools.</summary>
public sealed class GameSceneState() : ISceneState("GameSceneState", "GameScene")
{
    public override void OnExit()
    {
        base.OnExit();
        PoolManager.Instance?.Clear();
    }
}
