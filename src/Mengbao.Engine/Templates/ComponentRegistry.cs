using Mengbao.Engine.Runtime;

namespace Mengbao.Engine.Templates;

/// <summary>
/// The component types templates may name, each registered by its assembly with a plain call
/// (<c>registry.Register&lt;Image&gt;()</c>). Main thread only.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Func<Component>> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);

    /// <summary>Registers <typeparamref name="T"/> under its class name (or <paramref name="name"/>).</summary>
    public ComponentRegistry Register<T>(string? name = null) where T : Component, new() =>
        Register(name ?? typeof(T).Name, typeof(T), static () => new T());

    /// <summary>Registers a type with its own factory.</summary>
    public ComponentRegistry Register(string name, Type type, Func<Component> factory)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component", nameof(type));
        if (types.TryGetValue(name, out var existing) && existing != type)
            throw new InvalidOperationException($"Component name '{name}' is already registered for {existing}");
        factories[name] = factory;
        types[name] = type;
        return this;
    }

    public bool TryGetType(string name, out Type type) => types.TryGetValue(name, out type!);

    /// <summary>Creates a new, detached component of the registered type.</summary>
    public Component Create(string name) =>
        factories.TryGetValue(name, out var f) ? f() : throw new KeyNotFoundException($"Unknown component type '{name}'");
}
