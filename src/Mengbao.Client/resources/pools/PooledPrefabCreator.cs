using Mengbao.Engine.Runtime;

namespace Mengbao.Client.Resources.Pools;

/// <summary>Takes each item from the pool <see cref="Pool"/> and pushes it back when given back.</summary>
public class PooledPrefabCreator : AbstractPrefabCreator
{
    public PoolType Pool;

    public override GameObject Setup() =>
        PoolManager.Instance?.Pop(Pool, null) ?? new GameObject(Pool.ToString());

    public override void Cleanup(GameObject item)
    {
        var pools = PoolManager.Instance;
        if (pools != null) pools.Push(Pool, item);
        else item.Destroy();
    }
}
