using Mengbao.Client.Core;
using Mengbao.Client.Core.Scene;
using Mengbao.Client.Gameplay;
using Mengbao.Client.Lobby;
using Mengbao.Client.Net;
using Mengbao.Client.Platform;
using Mengbao.Client.Resources;
using Mengbao.Client.Session;
using Mengbao.Client.UI;
using Mengbao.Engine.Audio;
using Mengbao.Engine.Templates;

namespace Mengbao.Client;

/// <summary>
/// The client's composition root: every component its scenes and templates may name. Each folder registers
/// the types it holds, once, so the program, the dialog preview and the test rigs place the same client.
/// </summary>
public static class ClientComponents
{
    /// <summary>
    /// Registers them; the sound manager takes its sources from <paramref name="audio"/> and the voice chat its
    /// microphone and speaker from <paramref name="voiceAudio"/> (none when null).
    /// </summary>
    public static ComponentRegistry Register(ComponentRegistry registry, IAudioDevice audio, IVoiceAudio? voiceAudio = null)
    {
        CoreComponents.Register(registry);
        SceneComponents.Register(registry);
        NetComponents.Register(registry);
        SessionComponents.Register(registry);
        ResourceComponents.Register(registry, audio);
        PlatformComponents.Register(registry, voiceAudio ?? new NoVoiceAudio("no sound devices"));
        UiComponents.Register(registry);
        LobbyComponents.Register(registry);
        GameplayComponents.Register(registry);
        return registry;
    }
}
