using System.Reflection;

namespace Mengbao.Engine.Templates;

/// <summary>
/// The settable members of one component type: public instance fields and public properties with a
/// public setter, found once per type. Names match exactly, else case-insensitively when that is unambiguous.
/// </summary>
internal sealed class ComponentFields
{
    private readonly Dictionary<string, Member> exact = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Member?> folded = new(StringComparer.OrdinalIgnoreCase);

    public ComponentFields(Type type)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        foreach (var f in type.GetFields(flags))
            if (!f.IsInitOnly) Add(new Member(f.Name, f.FieldType, f.SetValue));
        foreach (var p in type.GetProperties(flags))
            if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                Add(new Member(p.Name, p.PropertyType, p.SetValue));
    }

    public Member? Find(string name) =>
        exact.TryGetValue(name, out var m) ? m : folded.GetValueOrDefault(name);

    private void Add(Member m)
    {
        exact.TryAdd(m.Name, m);
        // Two members that differ only in case cannot be told apart without the exact spelling.
        folded[m.Name] = folded.ContainsKey(m.Name) ? null : m;
    }

    internal sealed record Member(string Name, Type Type, Action<object, object?> Set);
}
