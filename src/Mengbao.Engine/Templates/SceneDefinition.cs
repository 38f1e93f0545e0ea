namespace Mengbao.Engine.Templates;

/// <summary>
/// A parsed scene: <c>{ "roots": [ object, ... ] }</c>, each root in the template object format.
/// References in a scene start with the name of a root ("GameLoop/Audio").
/// </summary>
public sealed class SceneDefinition
{
    internal SceneDefinition(string source, IReadOnlyList<TemplateNode> roots)
    {
        Source = source;
        Roots = roots;
    }

    public string Source { get; }

    public IReadOnlyList<TemplateNode> Roots { get; }

    /// <summary>Parses scene JSON; throws <see cref="TemplateException"/> saying where it is wrong.</summary>
    public static SceneDefinition Parse(string json, string source = "scene") =>
        new(source, TemplateReader.ReadScene(json, source));
}
