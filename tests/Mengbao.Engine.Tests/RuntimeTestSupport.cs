using Mengbao.Engine.Runtime;

namespace Mengbao.Engine.Tests;

/// <summary>A component that writes every hook it receives, with its object's name, into a shared log.</summary>
public sealed class HookRecorder : Component
{
    public List<string> Log { get; set; } = [];

    protected internal override void Awake() => Log.Add($"{Name}.Awake");
    protected internal override void OnEnable() => Log.Add($"{Name}.OnEnable");
    protected internal override void Start() => Log.Add($"{Name}.Start");
    protected internal override void Update() => Log.Add($"{Name}.Update");
    protected internal override void OnDisable() => Log.Add($"{Name}.OnDisable");
    protected internal override void OnDestroy() => Log.Add($"{Name}.OnDestroy");
}
