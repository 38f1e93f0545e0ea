using Mengbao.Client.Core;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Templates;

namespace Mengbao.Client.Resources.Pools;

/// <summary>Makes each item as a fresh copy of <see cref="Prefab"/> and destroys it when given back.</summary>
public class PrefabCreator : AbstractPrefabCreator
{
    public Template? Prefab;

    public override GameObject Setup()
    {
        if (Prefab == null || Host is not { } host)
        {
            Log.Error("PrefabCreator on " + Name + ": no item template");
            return new GameObject("Item");
        }
        return host.Templates.Instantiate(Prefab);
    }

    public override void Cleanup(GameObject item) => item.Destroy();
}
