using Mengbao.Engine.Runtime;

namespace Mengbao.Client.Resources.Pools;

/// <summary>
/// Base of the screens' list fillers: drives the <see cref="DynamicPrefabGenerator"/> on the same object
/// and hands back the item component of type <typeparamref name="T"/> of every item, in item order.
/// A filler sets <see cref="Count"/>, calls <see cref="Setup"/>, then fills each controller. Main thread only.
/// </summary>
public abstract class DynamicPrefabGeneratorUser<T> : Component where T : class
{
    public DynamicPrefabGenerator? Proxy;

    public List<T> ItemControllerList = [];

    public int Count
    {
        get => Proxy?.Count ?? 0;
        set
        {
            if (Proxy != null) Proxy.Count = value;
        }
    }

    protected override void Awake() => Proxy ??= GetComponent<DynamicPrefabGenerator>();

    public virtual void Setup()
    {
        Proxy ??= GetComponent<DynamicPrefabGenerator>();
        if (Proxy == null) return;
        Proxy.Setup();
        ItemControllerList = [];
        foreach (var item in Proxy.ItemList)
        {
            var controller = item.GetComponent<T>();
            if (controller != null) ItemControllerList.Add(controller);
        }
    }

    public virtual void Cleanup()
    {
        Proxy?.Cleanup();
        ItemControllerList.Clear();
    }
}
