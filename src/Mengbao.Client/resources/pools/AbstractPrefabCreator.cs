using Mengbao.Engine.Runtime;

namespace Mengbao.Client.Resources.Pools;

/// <summary>Makes list items and takes them back, either as fresh copies or from a pool. Main thread only.</summary>
public abstract class AbstractPrefabCreator : Component
{
    /// <summary>A new item object, not yet under the list.</summary>
    public abstract GameObject Setup();

    /// <summary>Gives an item back (destroyed, or returned to its pool).</summary>
    public abstract void Cleanup(GameObject item);
}
