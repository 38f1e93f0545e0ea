using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.RegularExpressions;
using Mengbao.Client;
using Mengbao.Client.Core;
using Mengbao.Client.Resources;
using Mengbao.Client.Resources.Pools;
using Mengbao.Client.UI;
using Mengbao.Engine.Assets;
using Mengbao.Engine.Audio;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Runtime;
using Bundles = Mengbao.Client.Tests.Resources.TestBundles;

namespace Mengbao.Client.Tests.UI;

/// <summary>
/// A headless game with every client component registered, the UI services in its first scene (resources, sound, view manager, pools), a
/// "UIEntryPoint" canvas, and the repository's view and component templates loaded as bundles, with
/// every picture of the art folders as a sprite of its drawn size. Extra templates can be added per test.
/// </summary>
internal sealed partial class UiRig
{
    public static readonly string RepoRoot = FindRepoRoot();

    public UiRig(params (string Key, string Json)[] extraTemplates)
    {
        Host = new HeadlessHost();
        SceneSingletons.Use(Host.World);
        EventManager.Instance.Init();
        ClientComponents.Register(Host.Host.Components, Audio);
        var services = UiServices.Place(Host.World, Audio);
        (Services, Resources, Sound, Views, Pools) = (services.Root, services.Resources, services.Sound, services.Views, services.Pools);
        EntryPoint = UiServices.PlaceEntryPoint(Host.World);
        LoadBundles(extraTemplates);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public RecordingAudioDevice Audio { get; } = new();

    public GameObject Services { get; }

    public ResourceManager Resources { get; }

    public SoundManager Sound { get; }

    public UIManager Views { get; }

    public PoolManager Pools { get; }

    public GameObject EntryPoint { get; }

    /// <summary>Presses and releases the pointer at the centre of <paramref name="target"/>, as the mouse would.</summary>
    public void Click(GameObject target)
    {
        Host.Host.Ui.UpdateLayout();
        var centre = target.Transform.CanvasBounds.Center;
        var window = Host.Host.Ui.Canvas.CanvasToWindow(centre);
        Host.Input.PointerPosition = window;
        Host.Input.PointerHeld = false;
        Host.Step();
        Host.Input.PointerHeld = true;
        Host.Step();
        Host.Input.PointerHeld = false;
        Host.Step();
    }

    /// <summary>Moves the pointer to canvas point <paramref name="canvas"/> without pressing.</summary>
    public void PointAt(Vector2 canvas, bool held)
    {
        Host.Input.PointerPosition = Host.Host.Ui.Canvas.CanvasToWindow(canvas);
        Host.Input.PointerHeld = held;
        Host.Step();
    }

    private void LoadBundles((string Key, string Json)[] extra)
    {
        foreach (var (bundle, assets) in BundleAssets(extra)) Add(bundle, assets);
    }

    /// <summary>
    /// The bundles the UI needs, by bundle name: the repository's view and component templates (with
    /// <paramref name="extra"/> added or replacing, or left out where its text is empty), every picture of the art folders as a sprite of its
    /// drawn size, the three control sounds and the two verdict sounds.
    /// </summary>
    public static Dictionary<string, List<(BundleAsset, byte[])>> BundleAssets(params (string Key, string Json)[] extra)
    {
        var bundles = new Dictionary<string, List<(BundleAsset, byte[])>>(StringComparer.Ordinal);
        foreach (var folder in new[] { "mainui", "component" })
        {
            var list = bundles["prefab/pre_ui/" + folder] = [];
            var dir = Path.Combine(RepoRoot, "assets", "bundles", "prefab", "pre_ui", folder);
            foreach (var file in Directory.GetFiles(dir, "*.json"))
                list.Add(Template(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file)));
        }
        foreach (var (key, json) in extra)
        {
            var slash = key.LastIndexOf('/');
            var bundle = key[..slash];
            if (!bundles.TryGetValue(bundle, out var list)) bundles[bundle] = list = [];
            list.RemoveAll(a => a.Item1.Name == key[(slash + 1)..]);
            // An empty text leaves the template out, for a view that cannot be made.
            if (json.Length > 0) list.Add(Template(key[(slash + 1)..], Encoding.UTF8.GetBytes(json)));
        }

        var images = Path.Combine(RepoRoot, "assets", "bundles", "image");
        foreach (var dir in Directory.GetDirectories(images))
        {
            var assets = bundles["image/" + Path.GetFileName(dir)] = [];
            foreach (var svg in Directory.GetFiles(dir, "*.svg"))
            {
                var (w, h) = SvgSize(File.ReadAllText(svg));
                var name = Path.GetFileNameWithoutExtension(svg);
                assets.Add((new BundleAsset(name, BundleFormat.KindSprite, name + ".png", w, h), Bundles.Png(w, h)));
            }
        }
        bundles["sound/small"] = [Bundles.Sound("Tap"), Bundles.Sound("Cancel"), Bundles.Sound("Confirm")];
        bundles["sound/mediem"] = [Bundles.Sound("AnswerWin"), Bundles.Sound("AnswerLose")];
        return bundles;
    }

    private void Add(string bundle, List<(BundleAsset, byte[])> assets)
    {
        var path = Path.Combine(Path.GetTempPath(), "mengbao-ui-" + Guid.NewGuid().ToString("N"));
        try
        {
            BundleWriter.Write(path, bundle, assets, []);
            Resources.Add(bundle, AssetBundle.FromBytes(File.ReadAllBytes(path), Host.Host.Textures));
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static (BundleAsset, byte[]) Template(string name, byte[] json) =>
        (new BundleAsset(name, BundleFormat.KindTemplate, name + ".json"), json);

    private static (int, int) SvgSize(string svg)
    {
        var m = SizePattern().Match(svg);
        return m.Success ? ((int)double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture),
            (int)double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)) : (4, 4);
    }

    [GeneratedRegex("width=\"([0-9.]+)\" height=\"([0-9.]+)\"")]
    private static partial Regex SizePattern();

    // Builds may put the test binaries anywhere (an artifacts folder), so the search starts at this source file.
    private static string FindRepoRoot([CallerFilePath] string source = "")
    {
        foreach (var start in new[] { Path.GetDirectoryName(source) ?? "", AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Mengbao.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + source);
    }
}
