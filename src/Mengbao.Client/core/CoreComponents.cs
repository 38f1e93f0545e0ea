using Mengbao.Engine.Templates;

namespace Mengbao.Client.Core;

/// <summary>The components of the application core that scenes place (the first scene holds all three).</summary>
public static class CoreComponents
{
    public static ComponentRegistry Register(ComponentRegistry registry) =>
        registry.Register<GameLoop>().Register<Loom>().Register<GlobalConfig>();
}
