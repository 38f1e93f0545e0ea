using Mengbao.Client.Resources;
using Mengbao.Client.Resources.Pools;
using Mengbao.Engine.Audio;
using Mengbao.Engine.Runtime;

namespace Mengbao.Client.UI;

/// <summary>
/// The UI services that the first scene holds, placed by code on a "Services" root of their own, for a world
/// that shows views without that scene (the dialog preview, test rigs): resources, sound, the view manager
/// and the pools. Main thread only.
/// </summary>
public sealed class UiServices
{
    private UiServices(GameObject root, IAudioDevice audio)
    {
        Root = root;
        Resources = root.AddComponent<ResourceManager>();
        Sound = root.AddComponent(new SoundManager(audio));
        Views = root.AddComponent<UIManager>();
        Pools = root.AddComponent<PoolManager>();
        Views.Init();
    }

    public GameObject Root { get; }

    public ResourceManager Resources { get; }

    public SoundManager Sound { get; }

    public UIManager Views { get; }

    public PoolManager Pools { get; }

    /// <summary>Places the services in <paramref name="world"/>; the sound manager plays through <paramref name="audio"/>.</summary>
    public static UiServices Place(World world, IAudioDevice audio) => new(world.CreateRoot("Services"), audio);

    /// <summary>Places the stretched "UIEntryPoint" canvas the view manager opens views under.</summary>
    public static GameObject PlaceEntryPoint(World world)
    {
        var entry = world.CreateRoot("UIEntryPoint");
        entry.Tag = UIManager.EntryPointTag;
        entry.Transform.Stretch();
        return entry;
    }
}
