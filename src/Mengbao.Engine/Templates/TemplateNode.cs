namespace Mengbao.Engine.Templates;

/// <summary>One object of a parsed template: what the JSON says, not yet instantiated. Immutable.</summary>
public sealed class TemplateNode
{
    internal TemplateNode(string name, string tag, bool active, RectData rect,
        IReadOnlyList<ComponentData> components, IReadOnlyList<TemplateNode> children)
    {
        Name = name;
        Tag = tag;
        Active = active;
        Rect = rect;
        Components = components;
        Children = children;
    }

    public string Name { get; }

    public string Tag { get; }

    public bool Active { get; }

    public RectData Rect { get; }

    public IReadOnlyList<ComponentData> Components { get; }

    public IReadOnlyList<TemplateNode> Children { get; }
}
