using Mengbao.Client.Resources.Pools;
using Mengbao.Engine.Audio;
using Mengbao.Engine.Templates;

namespace Mengbao.Client.Resources;

/// <summary>The components of the resource services that scenes and templates place, the pools and list generators among them.</summary>
public static class ResourceComponents
{
    /// <summary>Registers them; the sound manager takes its sources from <paramref name="audio"/>.</summary>
    public static ComponentRegistry Register(ComponentRegistry registry, IAudioDevice audio) =>
        registry
            .Register<ResourceManager>()
            .Register(nameof(SoundManager), typeof(SoundManager), () => new SoundManager(audio))
            .Register<HeadController>()
            .Register<CameraUtil>()
            .Register<TextProFontController>()
            .Register<PoolManager>()
            .Register<PrefabCreator>()
            .Register<PooledPrefabCreator>()
            .Register<DynamicPrefabGenerator>();
}
