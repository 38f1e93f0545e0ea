using Mengbao.Engine.UI;

namespace Mengbao.Engine.Runtime;

/// <summary>
/// A named node of the object tree: a tag, an active flag, a parent, ordered children (the order is
/// the drawing order), components and a rect transform. Main thread only. An object is "live" when
/// it belongs to a <see cref="World"/>; hooks of its components run only while it is live and active.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<GameObject> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    public GameObject(string name = "GameObject", GameObject? parent = null)
    {
        Name = name;
        Transform = new RectTransform(this);
        if (parent != null) SetParent(parent);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public RectTransform Transform { get; }

    public GameObject? Parent { get; private set; }

    public IReadOnlyList<GameObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The world this object's root is placed in; null while detached.</summary>
    public World? World { get; private set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, every ancestor active, and placed in a world.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? World?.RootIndex(this) ?? 0;

    public GameObject Root
    {
        get
        {
            var o = this;
            while (o.Parent != null) o = o.Parent;
            return o;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: detach) at <paramref name="index"/>
    /// (-1: last). The rect transform keeps its anchored values, as layout-driven UI expects.
    /// </summary>
    public void SetParent(GameObject? newParent, int index = -1)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        for (var p = newParent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be its own ancestor");

        if (Parent != null) Parent.children.Remove(this);
        else World?.RemoveRoot(this);

        Parent = newParent;
        if (newParent != null)
        {
            if (index < 0 || index > newParent.children.Count) newParent.children.Add(this);
            else newParent.children.Insert(index, this);
            SetWorld(newParent.World);
        }
        else
        {
            SetWorld(null);
        }
        RefreshActive();
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { World?.MoveRoot(this, index); return; }
        var list = Parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component made elsewhere (templates build them before attaching).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null && component.GameObject != this)
            throw new InvalidOperationException("Component already belongs to another object");
        component.GameObject = this;
        components.Add(component);
        if (ActiveInHierarchy) World!.Lifecycle.Activate(component);
        return component;
    }

    /// <summary>Removes and destroys one component.</summary>
    public void RemoveComponent(Component component)
    {
        if (!components.Remove(component)) return;
        World?.Lifecycle.Destroy(component, wasActive: ActiveInHierarchy);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t) results.Add(t);
    }

    /// <summary>Depth-first, this object first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    public void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(results);
        foreach (var child in children) child.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by a "/"-separated path of names, e.g. "Panel/OkButton".</summary>
    public GameObject? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            foreach (var c in node.children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>First descendant (depth-first, this object included) with the given name.</summary>
    public GameObject? FindDeep(string name)
    {
        if (Name == name) return this;
        foreach (var c in children)
        {
            var f = c.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// Destroys the object and its subtree. In a world the removal happens at the end of the
    /// current frame (the object stays readable until then); detached objects go at once.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        if (World != null) World.ScheduleDestroy(this);
        else DestroyNow();
    }

    internal void DestroyNow()
    {
        IsDestroyed = true;
        var world = World;
        if (Parent != null) Parent.children.Remove(this);
        else world?.RemoveRoot(this);
        Parent = null;
        if (world != null) DestroySubtree(world, ActiveInHierarchy);
        SetWorld(null);
    }

    private void DestroySubtree(World world, bool wasActive)
    {
        ActiveInHierarchy = false;
        foreach (var c in components) world.Lifecycle.Destroy(c, wasActive);
        foreach (var child in children)
        {
            child.IsDestroyed = true;
            child.DestroySubtree(world, child.ActiveInHierarchy);
        }
    }

    internal void AttachToWorld(World? world)
    {
        SetWorld(world);
        RefreshActive();
    }

    private void SetWorld(World? world)
    {
        if (World == world) return;
        World = world;
        foreach (var c in children) c.SetWorld(world);
    }

    internal void RefreshActive()
    {
        var shouldBe = activeSelf && World != null && !IsDestroyed && (Parent == null || Parent.ActiveInHierarchy);
        if (shouldBe == ActiveInHierarchy)
        {
            // Children may still differ (e.g. when re-parented under an active object).
            if (shouldBe) foreach (var c in children) c.RefreshActive();
            return;
        }
        ActiveInHierarchy = shouldBe;
        if (shouldBe)
        {
            // Awake and OnEnable run parent first, in component order, like a template coming alive.
            for (var i = 0; i < components.Count; i++) World!.Lifecycle.Activate(components[i]);
            for (var i = 0; i < children.Count; i++) children[i].RefreshActive();
        }
        else
        {
            for (var i = 0; i < children.Count; i++) children[i].RefreshActive();
            for (var i = 0; i < components.Count; i++) Lifecycle.Deactivate(components[i]);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!ActiveInHierarchy) return;
        if (c.Enabled) World!.Lifecycle.Activate(c);
        else Lifecycle.Deactivate(c);
    }

    public override string ToString() => Name;
}
