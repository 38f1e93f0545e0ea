using Mengbao.Client.Platform;
using Mengbao.Client.Session;
using Mengbao.Engine.Templates;

namespace Mengbao.Client.Core.Scene;

/// <summary>The components of the scene flow that the scenes place: the splash, the loader, the login and sharing integration beside its SDK, the voice chat, and link labels.</summary>
public static class SceneComponents
{
    public static ComponentRegistry Register(ComponentRegistry registry) =>
        registry
            .Register<Splash>()
            .Register<Loading>()
            .Register<ThirtySupporter>()
            .Register<SocialDesktopSdk>()
            .Register<LoopbackVoiceChat>()
            .Register<LinkOpener>();
}
