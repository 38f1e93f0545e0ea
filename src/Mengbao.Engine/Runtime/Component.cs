using Mengbao.Engine.Hosting;

namespace Mengbao.Engine.Runtime;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Hooks run on the main thread only:
/// <see cref="Awake"/> once when the object is first active in a world, <see cref="OnEnable"/> /
/// <see cref="OnDisable"/> whenever the component becomes active or inactive, <see cref="Start"/> once
/// before its first <see cref="Update"/>, <see cref="Update"/> every frame while active, and
/// <see cref="OnDestroy"/> once when destroyed (only if it was awoken).
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    /// <summary>The object this component is attached to; set before any hook runs.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    /// <summary>The object's rect transform.</summary>
    public Mengbao.Engine.UI.RectTransform RectTransform => GameObject.Transform;

    /// <summary>The world the object lives in, or null while it is detached.</summary>
    public World? World => GameObject.World;

    /// <summary>The host running the object's world, or null while detached or in a world without a host.</summary>
    public EngineHost? Host => GameObject.World?.Host;

    public string Name => GameObject.Name;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }
    internal bool Destroyed { get; set; }

    /// <summary>True when enabled and the object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && GameObject.ActiveInHierarchy && !Destroyed;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject.OnComponentEnabledChanged(this);
        }
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
}
