using Mengbao.Engine.Runtime;
using Mengbao.Engine.Templates;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Resources.Pools;

/// <summary>
/// Fills its list container with <see cref="Count"/> items, copied from <see cref="Prefab"/> or taken
/// from the pool <see cref="PoolType"/> when <see cref="Pooling"/> is set. Each <see cref="Setup"/>
/// first gives back the items of the previous one. Main thread only.
/// </summary>
public class DynamicPrefabGenerator : Component
{
    public enum Layout
    {
        HorizontalOrVertical = 0,
        Grid = 1,
    }

    public Template? Prefab;

    public PoolType PoolType;

    public bool Pooling;

    public Layout LayoutType;

    public AbstractPrefabCreator? PrefabCreator;

    public int Count;

    /// <summary>Fill the container by itself when it first becomes active.</summary>
    public bool AutoGenerate;

    public LayoutGroup? layout;

    public List<GameObject> ItemList = [];

    private bool generated;

    public void Init()
    {
        layout ??= (LayoutGroup?)GetComponent<HorizontalOrVerticalLayoutGroup>() ?? GetComponent<GridLayoutGroup>();
        if (Pooling)
        {
            var pooled = GetComponent<PooledPrefabCreator>() ?? GameObject.AddComponent<PooledPrefabCreator>();
            pooled.Pool = PoolType;
            PrefabCreator = pooled;
        }
        else
        {
            var plain = GetComponent<PrefabCreator>() ?? GameObject.AddComponent<PrefabCreator>();
            plain.Prefab = Prefab;
            PrefabCreator = plain;
        }
    }

    public void Setup()
    {
        Init();
        Cleanup();
        var container = layout?.GameObject ?? GameObject;
        for (var i = 0; i < Count; i++)
        {
            var item = PrefabCreator!.Setup();
            item.SetParent(container);
            if (container.Parent != null) container.SetAsLastSibling();
            ItemList.Add(item);
        }
    }

    public void Cleanup()
    {
        Init();
        foreach (var item in ItemList) PrefabCreator!.Cleanup(item);
        ItemList.Clear();
    }

    protected override void OnEnable()
    {
        if (generated || !AutoGenerate) return;
        generated = true;
        Setup();
    }
}
