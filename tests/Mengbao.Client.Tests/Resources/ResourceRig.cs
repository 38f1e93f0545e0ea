using System.Diagnostics;
using Mengbao.Client.Core;
using Mengbao.Client.Resources;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Platform;

namespace Mengbao.Client.Tests.Resources;

/// <summary>A headless engine whose first scene holds a resource manager, with the world as the singletons' scene.</summary>
internal sealed class ResourceRig
{
    public ResourceRig(AppServices? services = null, Engine.Rendering.ITextureFactory? textures = null)
    {
        Host = new HeadlessHost(services, textures: textures);
        SceneSingletons.Use(Host.World);
        Services = Host.World.CreateRoot("Services");
        Resources = Services.AddComponent<ResourceManager>();
    }

    public HeadlessHost Host { get; }

    public Engine.Runtime.GameObject Services { get; }

    public ResourceManager Resources { get; }

    /// <summary>Steps frames until <paramref name="routine"/> has finished (downloads run off the main loop, so real time passes too).</summary>
    public void Run(Task routine)
    {
        var clock = Stopwatch.StartNew();
        while (!routine.IsCompleted)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("the routine did not finish");
            Host.Step();
            Thread.Sleep(1);
        }
        routine.GetAwaiter().GetResult();
    }

    /// <summary>Loads the manifest and every bundle from <paramref name="baseLocation"/>; the callbacks' values in order.</summary>
    public (List<bool> Manifest, List<bool> All) LoadEverything(string baseLocation)
    {
        Resources.AssetBundleUrl = baseLocation;
        var manifest = new List<bool>();
        var all = new List<bool>();
        Run(Resources.LoadManifest(manifest.Add));
        if (manifest is [true]) Run(Resources.LoadAllBundles(all.Add));
        return (manifest, all);
    }
}
