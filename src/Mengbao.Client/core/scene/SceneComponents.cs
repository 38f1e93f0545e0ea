using Mengbao.Engine.Templates;

namespace Mengbao.Client.Core.Scene;

/// <summary>The components of the scene flow that the scenes place: the splash and the loader.</summary>
public static class SceneComponents
{
    public static ComponentRegistry Register(ComponentRegistry registry) =>
        registry.Register<Splash>().Register<Loading>();
}
