namespace Mengbao.Desktop.Tests.Window;

/// <summary>Window tests share one X display and run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "window";
}
