using Mengbao.Client.Core;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Templates;

namespace Mengbao.Client.Resources.Pools;

/// <summary>
/// Keeps, per <see cref="PoolType"/>, a stock of inactive item objects made from the component
/// templates, hands them out (<see cref="Pop"/>) and takes them back (<see cref="Push"/>), so lists
/// rebuilt often make no new objects. An exhausted pool grows. Free items wait under a holder object
/// per pool, a child of this object. Placed in the first scene. Main thread only.
/// </summary>
public class PoolManager : SceneSingleton<PoolManager>
{
    public readonly Dictionary<PoolType, int> poolDefaultCountDict = new()
    {
        [PoolType.PropFlash] = 4,
        [PoolType.PropBattle] = 4,
        [PoolType.QuestionOption] = 8,
        [PoolType.Question] = 2,
        [PoolType.QuestionItem] = 20,
        [PoolType.QuestionItemContainer] = 2,
        [PoolType.MessageItem] = 15,
        [PoolType.AddonShopItem2] = 15,
        [PoolType.GradeLabelItem] = 15,
        [PoolType.AddonItemRawImage] = 15,
        [PoolType.ActorBaby] = 6,
        [PoolType.CaptureGradeItem] = 15,
        [PoolType.RoomItem] = 10,
        [PoolType.BattleGradeItem] = 10,
        [PoolType.RoomItem2] = 10,
        [PoolType.FriendOnlineItem] = 10,
        [PoolType.TopAwardItem] = 10,
        [PoolType.MyAwardItem] = 10,
    };

    private readonly Dictionary<PoolType, List<GameObject>> pools = [];
    private readonly Dictionary<PoolType, List<GameObject>> activePools = [];
    private readonly Dictionary<PoolType, GameObject> poolRootDict = [];
    private readonly string logHead = LogHeader.Red.Format("PoolManager");

    public void Init() => Create();

    /// <summary>Creates every pool with its stock; does nothing while pools exist.</summary>
    public void Create()
    {
        if (poolRootDict.Count > 0) return;
        foreach (var name in Enum.GetNames<PoolType>()) CreatePool(Enum.Parse<PoolType>(name));
    }

    /// <summary>The new free list of <paramref name="pt"/>, or an empty list when the pool has one already.</summary>
    public List<GameObject> CreatePool(PoolType pt)
    {
        Log.Info("{0} CreatePool:{1}", logHead, pt);
        if (!poolRootDict.ContainsKey(pt)) poolRootDict[pt] = new GameObject(pt.ToString(), GameObject);
        if (pools.ContainsKey(pt)) return [];
        var list = CreateObjList(pt);
        pools[pt] = list;
        return list;
    }

    public List<GameObject> CreateObjList(PoolType pt)
    {
        var count = poolDefaultCountDict.GetValueOrDefault(pt);
        var list = new List<GameObject>(count);
        for (var i = 0; i < count; i++) list.Add(CreateObj(pt));
        return list;
    }

    /// <summary>One new inactive item under the pool's holder; an empty object when the template cannot be loaded.</summary>
    public GameObject CreateObj(PoolType pt)
    {
        if (!poolRootDict.TryGetValue(pt, out var holder)) holder = poolRootDict[pt] = new GameObject(pt.ToString(), GameObject);
        var key = DynamicResourceDefs.PoolResourceDict.GetValueOrDefault(pt, "");
        Log.Info("{0} CreateObj:{1}", logHead, key);
        var template = ResourceManager.Instance?.LoadAsset<Template>(key);
        GameObject item;
        if (template != null && Host is { } host)
        {
            item = host.Templates.Instantiate(template, holder);
        }
        else
        {
            Log.Error("{0} CreateObj: no template {1}", logHead, key);
            item = new GameObject(pt.ToString(), holder);
        }
        item.SetActive(false);
        return item;
    }

    /// <summary>An item of <paramref name="pt"/>, active, under <paramref name="parent"/> (null: the scene root).</summary>
    public GameObject Pop(PoolType pt, GameObject? parent)
    {
        Log.Info("{0} Pop:{1}", logHead, pt);
        GameObject item;
        if (!pools.TryGetValue(pt, out var free))
        {
            free = CreatePool(pt);
            if (free.Count == 0) free = pools[pt];
        }
        if (free.Count > 0)
        {
            item = free[0];
            free.RemoveAt(0);
        }
        else
        {
            item = CreateObj(pt);
        }
        if (!activePools.TryGetValue(pt, out var active)) activePools[pt] = active = [];
        active.Add(item);
        if (parent != null) item.SetParent(parent);
        else World?.AddRoot(item);
        item.SetActive(true);
        return item;
    }

    public T? Pop<T>(PoolType pt, GameObject? parent) where T : class => Pop(pt, parent).GetComponent<T>();

    /// <summary>Takes one item back: inactive, last in the free list, under the pool's holder. An item already free is not listed again.</summary>
    public void Push(PoolType pt, GameObject? item)
    {
        if (pools.Count == 0 || item == null || item.IsDestroyed) return;
        Log.Info("{0} Push:{1} name:{2}", logHead, pt, item.Name);
        if (poolRootDict.TryGetValue(pt, out var holder)) item.SetParent(holder);
        if (pools.TryGetValue(pt, out var free) && activePools.TryGetValue(pt, out var active))
        {
            // A second push of the same item must not list it twice, or two lists would get one object.
            if (!free.Contains(item)) free.Add(item);
            item.SetActive(false);
            active.Remove(item);
        }
        else
        {
            item.SetActive(false);
        }
    }

    /// <summary>Takes back every handed-out item of <paramref name="pt"/>; they stay under their current parents.</summary>
    public void Pushs(PoolType pt)
    {
        if (!activePools.TryGetValue(pt, out var active)) return;
        pools.TryGetValue(pt, out var free);
        while (active.Count > 0)
        {
            var item = active[0];
            free?.Add(item);
            item.SetActive(false);
            active.RemoveAt(0);
        }
    }

    public List<GameObject> GetActivePool(PoolType pt) => activePools.TryGetValue(pt, out var active) ? active : [];

    public void AddActivePool(PoolType pt, GameObject item)
    {
        if (!activePools.TryGetValue(pt, out var active)) activePools[pt] = active = [];
        active.Add(item);
    }

    /// <summary>Number of free items of <paramref name="pt"/> (0 before the pool exists).</summary>
    public int FreeCount(PoolType pt) => pools.TryGetValue(pt, out var free) ? free.Count : 0;

    /// <summary>The free items of <paramref name="pt"/>, first = next handed out.</summary>
    public IReadOnlyList<GameObject> GetFreePool(PoolType pt) => pools.TryGetValue(pt, out var free) ? free : [];

    /// <summary>The holder of <paramref name="pt"/>'s free items, or null before the pool exists.</summary>
    public GameObject? GetPoolRoot(PoolType pt) => poolRootDict.GetValueOrDefault(pt);

    /// <summary>Forgets every pool; the objects stay alive where they are, and a later <see cref="Create"/> makes new stocks.</summary>
    public void Clear()
    {
        pools.Clear();
        activePools.Clear();
        poolRootDict.Clear();
    }
}
