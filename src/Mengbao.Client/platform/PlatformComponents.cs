using Mengbao.Client.Platform.Voice;
using Mengbao.Engine.Audio;
using Mengbao.Engine.Templates;

namespace Mengbao.Client.Platform;

/// <summary>The platform services that scenes and templates place: the social SDK, the video player and the voice chat.</summary>
public static class PlatformComponents
{
    /// <summary>Registers them; the voice chat takes its microphone and speaker from <paramref name="voiceAudio"/>.</summary>
    public static ComponentRegistry Register(ComponentRegistry registry, IVoiceAudio voiceAudio) =>
        registry
            .Register<SocialDesktopSdk>()
            .Register<DesktopVideoPlayer>()
            .Register(nameof(VoiceChat), typeof(VoiceChat), () => new VoiceChat(voiceAudio));
}
