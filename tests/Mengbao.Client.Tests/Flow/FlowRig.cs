/*
 * Assembles a headless client in its constructor, in an order that matters: packaged data, host
 * and world, component registration, the splash scene load, and last the bundles, which go into
 * the ResourceManager found after that load. Tests then step the host through PassSplash and Reach
 * until a named state is both current and running. Session and Views read static Instance
 * properties and not anything the rig holds, so they belong to whichever world is in use.
 */
using System.Text.RegularExpressions;
using Mengbao.Client;
using Mengbao.Client.Core;
using Mengbao.Client.Core.Scene;
using Mengbao.Client.Http;
using Mengbao.Client.Resources;
using Mengbao.Client.Session;
using Mengbao.Client.Tests.Http;
using Mengbao.Client.Tests.Resources;
using Mengbao.Client.Tests.UI;
using Mengbao.Client.UI;
using Mengbao.Engine.Assets;
using Mengbao.Engine.Audio;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Platform;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Flow;

/// <summary>
/// The client started as the program starts it: the repository's splash, login and main scenes (the
/// loading scene without its loader, so tests decide how loading ends), every component registered, the
/// repository's templates and pictures as bundles. The hall is <paramref name="hallPort"/> on loopback;
/// the HTTP API points at a closed port.
/// </summary>
internal sealed partial class FlowRig
{
    /// <summary>
    /// Has the node tagged UIEntryPoint but nothing that ends loading, so the client waits here
    /// until a test sends BaseLoadingComplete.
    /// </summary>
    private const string LoadingStandIn = """
        { "roots": [ { "name": "Canvas", "rect": { "stretch": true },
          "children": [ { "name": "UIEntryPoint", "tag": "UIEntryPoint", "rect": { "stretch": true } } ] } ] }
        """;

    public FlowRig(int hallPort, string? dataDirectory = null)
    {
        // The port is swapped in as plain text: each "17881" in the config becomes hallPort. If
        // the config stopped containing that number, Replace would change nothing and the client
        // would use the configured port.
        var config = File.ReadAllText(Path.Combine(UiRig.RepoRoot, "assets", "resources", "Config.json")).Replace("17881", hallPort.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var packaged = new MemoryPackagedData()
            .AddResource(GameLoop.ConfigPath, config)
            .AddResource(HttpManager.Config, HttpTestContext.ShippedConfig("http://127.0.0.1:" + FakeApiServer.FreePort() + "/api"))
            .AddScene("LoadingScene", LoadingStandIn);
        foreach (var scene in new[] { "SplashScene", "LoginScene", "MainScene" })
            packaged.AddScene(scene, File.ReadAllText(Path.Combine(UiRig.RepoRoot, "assets", "scenes", scene + ".json")));
        // The pictures the build packages beside the scenes: a PNG of each SVG's size and its sidecar.
        foreach (var svg in Directory.GetFiles(Path.Combine(UiRig.RepoRoot, "assets", "packaged"), "*.svg"))
        {
            // Sizes here must be whole numbers: width="64" parses, while width="64.5" passes the
            // pattern but makes int.Parse throw, as does an SVG the pattern does not match.
            var m = SizePattern().Match(File.ReadAllText(svg));
            var name = "Packaged/" + Path.GetFileNameWithoutExtension(svg);
            packaged.Add(name + ".png", TestBundles.Png(int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value)));
            // The slice sidecar is optional; a picture without one is packaged as the PNG alone.
            if (File.Exists(Path.ChangeExtension(svg, ".slice.json"))) packaged.Add(name + ".slice.json", File.ReadAllText(Path.ChangeExtension(svg, ".slice.json")));
        }

        Host = new HeadlessHost(AppServices.CreateForTests(packaged, dataDirectory));
        // Installed before the scene load, so singleton lookups made while the scene comes up
        // search this host's world.
        SceneSingletons.Use(Host.World);
        // The error handler is static and keeps its last error between tests. A leftover error
        // would send a client with a stored token to the login screen.
        ErrorHandleManager.Instance.LastError = null;
        ClientComponents.Register(Host.Host.Components, new RecordingAudioDevice());

        var load = Host.Host.Scenes.LoadSceneAsync("SplashScene");
        // One step is enough to complete the load; the assertion below shows the load's own error
        // if it did not succeed.
        Host.Step();
        Assert.True(load.Succeeded, load.Error);
        Root = Host.World.FindObjectOfType<GameLoop>()!;
        AddBundles(ResourceManager.Instance!);
    }

    public HeadlessHost Host { get; }

    public GameLoop Root { get; }

    public SceneStateController Controller => Root.SceneStateController!;

    public LocalManager Session => LocalManager.Instance!;

    public UIManager Views => UIManager.Instance!;

    /// <summary>
    /// Null until the first state is set, which is still the case right after the constructor.
    /// </summary>
    public string? StateName => Controller.GetCurState()?.StateName;

    /// <summary>Steps until the splash has ended and the loading state is entered.</summary>
    public void PassSplash() => Assert.True(Host.RunUntil(() => StateName == "LoadingSceneState" && Controller.IsRunning, 5f));

    /// <summary>Steps until <paramref name="state"/> is current and entered.</summary>
    public void Reach(string state) => Assert.True(Host.RunUntil(() => StateName == state && Controller.IsRunning, 5f), "state is " + StateName);

    /// <summary>
    /// Builds the reply directly, without a server. Tests send it as an HttpLogin event, and the
    /// client goes on as if the API had answered.
    /// </summary>
    public static LoginResponse Login(string token, bool parent) =>
        new() { code = 200, ApiType = ApiType.Login, data = new LoginData { token = token, parent = parent, userId = 7 } };

    private void AddBundles(ResourceManager resources)
    {
        var templates = Path.Combine(UiRig.RepoRoot, "assets", "bundles", "prefab", "pre_ui");
        // One bundle per folder: a folder x holding a.json becomes the bundle "prefab/pre_ui/x"
        // with a template asset named a.
        foreach (var folder in Directory.GetDirectories(templates))
            Add(resources, "prefab/pre_ui/" + Path.GetFileName(folder), [.. Directory.GetFiles(folder, "*.json").Select(f =>
                (new BundleAsset(Path.GetFileNameWithoutExtension(f), BundleFormat.KindTemplate, Path.GetFileName(f)), File.ReadAllBytes(f)))]);
        foreach (var dir in Directory.GetDirectories(Path.Combine(UiRig.RepoRoot, "assets", "bundles", "image")))
        {
            // Text pictures are a JSON line each; drawn pictures an SVG (its sidecars are JSON too).
            var sources = Path.GetFileName(dir) == "textimage" ? Directory.GetFiles(dir, "*.json") : Directory.GetFiles(dir, "*.svg");
            Add(resources, "image/" + Path.GetFileName(dir), [.. sources.Select(svg =>
            {
                // Only the size is taken from the source, and the PNG is generated to match.
                // width="12.8" height="20" gives 12 by 20, because the cast drops the fraction; a
                // source without a match, such as a JSON text picture, gets 4 by 4.
                var m = SizePattern().Match(File.ReadAllText(svg));
                var (w, h) = m.Success ? ((int)double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture),
                    (int)double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)) : (4, 4);
                var name = Path.GetFileNameWithoutExtension(svg);
                return (new BundleAsset(name, BundleFormat.KindSprite, name + ".png", w, h), TestBundles.Png(w, h));
            })]);
        }
        Add(resources, "sound/small", [TestBundles.Sound("Tap"), TestBundles.Sound("Cancel"), TestBundles.Sound("Confirm")]);
    }

    private void Add(ResourceManager resources, string bundle, List<(BundleAsset, byte[])> assets)
    {
        // BundleWriter writes to a path, so the bundle takes a detour through a temporary file.
        // The random name keeps calls apart, and since the bundle is made from bytes read into
        // memory, the file can be deleted at once, also when writing or loading throws.
        var path = Path.Combine(Path.GetTempPath(), "mengbao-flow-" + Guid.NewGuid().ToString("N"));
        try
        {
            BundleWriter.Write(path, bundle, assets, []);
            resources.Add(bundle, AssetBundle.FromBytes(File.ReadAllBytes(path), Host.Host.Textures));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Matches only when height follows width after a single space. With the attributes in another
    /// order there is no match, and the two callers react differently: one throws, the other falls
    /// back to 4 by 4.
    /// </summary>
    [GeneratedRegex("width=\"([0-9.]+)\" height=\"([0-9.]+)\"")]
    private static partial Regex SizePattern();
}
