namespace Mengbao.Engine.Templates;

/// <summary>
/// A parsed object-tree template (see docs/templates.md), instantiated into copies by a
/// <see cref="TemplateInstantiator"/>. Immutable and safe to share; parse once, instantiate often.
/// </summary>
public sealed class Template
{
    internal Template(string source, TemplateNode root)
    {
        Source = source;
        Root = root;
    }

    /// <summary>Where the template came from, used in error messages.</summary>
    public string Source { get; }

    public TemplateNode Root { get; }

    public string Name => Root.Name;

    /// <summary>Parses template JSON; throws <see cref="TemplateException"/> saying where it is wrong.</summary>
    public static Template Parse(string json, string source = "template") =>
        new(source, TemplateReader.ReadTemplate(json, source));
}
