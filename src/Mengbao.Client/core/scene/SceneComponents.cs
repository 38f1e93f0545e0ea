using Mengbao.Client.Platform;
using Mengbao.Client.Platform.Voice;
using Mengbao.Client.Session;
using Mengbao.Engine.Audio;
using Mengbao.Engine.Templates;

namespace Mengbao.Client.Core.Scene;

/// <summary>The components of the scene flow that the scenes place: the splash, the loader, the login and sharing integration beside its SDK, the voice chat, and link labels.</summary>
public static class SceneComponents
{
    public static ComponentRegistry Register(ComponentRegistry registry) => Register(registry, new NoVoiceAudio("no sound devices"));

    /// <summary>Registers them; the voice chat takes its microphone and speaker from <paramref name="voiceAudio"/>.</summary>
    public static ComponentRegistry Register(ComponentRegistry registry, IVoiceAudio voiceAudio) =>
        registry
            .Register<Splash>()
            .Register<Loading>()
            .Register<ThirtySupporter>()
            .Register<SocialDesktopSdk>()
            .Register(nameof(VoiceChat), typeof(VoiceChat), () => new VoiceChat(voiceAudio))
            .Register<LinkOpener>();
}
