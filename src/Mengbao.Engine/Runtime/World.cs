using Mengbao.Engine.Hosting;
using Mengbao.Engine.Tween;

namespace Mengbao.Engine.Runtime;

/// <summary>
/// The live object tree: the root objects of the loaded scene and of the objects kept across scene
/// changes, in drawing order, with the clock, timers, tweens and random generator its components use.
/// Main thread only.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> roots = [];
    private readonly List<GameObject> pendingDestroy = [];
    private readonly HashSet<GameObject> survivors = [];

    /// <summary>A world with its own clock and random generator; a host passes its own.</summary>
    public World(Clock? clock = null, SharedRandom? random = null)
    {
        Lifecycle = new Lifecycle(this);
        Clock = clock ?? new Clock();
        Random = random ?? new SharedRandom();
        Timers = new TimerQueue(Clock);
        Tweens = new TweenRunner(Clock, Random);
    }

    internal Lifecycle Lifecycle { get; }

    public Clock Clock { get; }

    public SharedRandom Random { get; }

    public TimerQueue Timers { get; }

    public TweenRunner Tweens { get; }

    /// <summary>
    /// The host that runs this world and the services it offers (templates, UI, input, textures, the main
    /// loop, application services), or null for a world made without one; callers say what they do then.
    /// </summary>
    public EngineHost? Host { get; internal set; }

    /// <summary>
    /// Receives the failure of one component's Start or Update, of one timer or of one tween, so that the rest of
    /// the frame still runs (the host logs it). Without a handler failures propagate out of the frame.
    /// </summary>
    public Action<Exception>? ErrorHandler
    {
        get;
        set
        {
            field = value;
            Timers.ErrorHandler = value;
            Tweens.ErrorHandler = value;
        }
    }

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Places a detached object as the last root; its components wake up if it is active.</summary>
    public GameObject AddRoot(GameObject root)
    {
        if (root.Parent != null) root.SetParent(null);
        if (root.World == this) return root;
        if (root.World != null) root.World.RemoveRoot(root);
        roots.Add(root);
        root.AttachToWorld(this);
        return root;
    }

    /// <summary>Creates an empty active root object.</summary>
    public GameObject CreateRoot(string name) => AddRoot(new GameObject(name));

    /// <summary>Marks a root so that scene changes leave it in place.</summary>
    public void KeepAcrossScenes(GameObject obj) => survivors.Add(obj.Root);

    public bool SurvivesSceneChange(GameObject obj) => survivors.Contains(obj.Root);

    /// <summary>Destroys every root that is not kept across scenes (used by scene loading).</summary>
    public void DestroySceneRoots()
    {
        for (var i = roots.Count - 1; i >= 0; i--)
            if (!survivors.Contains(roots[i])) roots[i].Destroy();
    }

    /// <summary>First active object of type <typeparamref name="T"/> found depth-first, roots in order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) r.CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>First active object with <paramref name="tag"/>, depth-first.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var r in roots)
        {
            var f = FindTag(r, tag);
            if (f != null) return f;
        }
        return null;
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var r in roots) CollectTag(r, tag, list);
        return list;
    }

    /// <summary>First active object named <paramref name="name"/>, depth-first.</summary>
    public GameObject? Find(string name)
    {
        foreach (var r in roots)
        {
            var f = FindName(r, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Runs Start/Update of every active component, then removes what was destroyed.</summary>
    public void Update()
    {
        Lifecycle.UpdateAll();
        FlushDestroyed();
    }

    /// <summary>Completes the destruction of objects destroyed during this frame.</summary>
    public void FlushDestroyed()
    {
        // Destroy hooks may destroy more objects; keep going until none are left.
        while (pendingDestroy.Count > 0)
        {
            var obj = pendingDestroy[^1];
            pendingDestroy.RemoveAt(pendingDestroy.Count - 1);
            survivors.Remove(obj);
            if (obj.World == this) obj.DestroyNow();
        }
    }

    internal void ScheduleDestroy(GameObject obj) => pendingDestroy.Add(obj);

    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);

    internal int RootIndex(GameObject obj) => roots.IndexOf(obj);

    internal void MoveRoot(GameObject obj, int index)
    {
        if (!roots.Remove(obj)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    private static GameObject? FindTag(GameObject o, string tag)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Tag == tag) return o;
        foreach (var c in o.Children)
        {
            var f = FindTag(c, tag);
            if (f != null) return f;
        }
        return null;
    }

    private static void CollectTag(GameObject o, string tag, List<GameObject> list)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.Tag == tag) list.Add(o);
        foreach (var c in o.Children) CollectTag(c, tag, list);
    }

    private static GameObject? FindName(GameObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Children)
        {
            var f = FindName(c, name);
            if (f != null) return f;
        }
        return null;
    }
}
