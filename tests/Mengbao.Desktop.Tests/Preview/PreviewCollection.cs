namespace Mengbao.Desktop.Tests.Preview;

/// <summary>
/// Tests that build the client's scene over the packaged data: they share the client's process-wide log and
/// scene singletons, so they run one at a time.
/// </summary>
[CollectionDefinition(Name)]
public sealed class PreviewCollection
{
    public const string Name = "Preview";
}
