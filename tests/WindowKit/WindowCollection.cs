namespace Mengbao.WindowKit;

/// <summary>Window tests share one test display (an X server, or none: headless) and run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<TestDisplay>
{
    public const string Name = "window";
}
