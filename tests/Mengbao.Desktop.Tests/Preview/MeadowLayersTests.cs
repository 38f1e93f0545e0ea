using System.Numerics;
using Mengbao.Client.Core;
using Mengbao.Client.Resources;
using Mengbao.Desktop.Preview;
using Mengbao.Desktop.Tests.Window;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Platform;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Templates;
using Mengbao.Engine.UI;
using StbImageSharp;

namespace Mengbao.Desktop.Tests.Preview;

/// <summary>
/// The blue meadow in the program's own data, as each user places its layers: drawing starts at the sky (an
/// opaque picture stretched over the canvas hides what lies under it), then the three clouds and the hill
/// strip follow where the one full-screen picture had them, in canvas pixels from the top left.
/// </summary>
[Collection(PreviewCollection.Name)]
public sealed class MeadowLayersTests : IDisposable
{
    // Where the meadow's art puts each layer: the sky over the canvas; the cloud picture holds its shape two
    // units in from the left, so a cloud at (x, y) scaled k is drawn from (x - 2k, y), 240k x 130k; the hills
    // from y 488 to the bottom.
    private static readonly (string Texture, Rect Pixels)[] Layers =
    [
        ("image/decoration/meadow-sky", new Rect(0, 0, 1334, 750)),
        ("image/decoration/cloud", Cloud(360, 70, 1.1f)),
        ("image/decoration/cloud", Cloud(900, 40, 0.8f)),
        ("image/decoration/cloud", Cloud(1080, 180, 0.6f)),
        ("image/decoration/meadow-hills", new Rect(0, 488, 1334, 262)),
    ];

    private static Rect Cloud(float x, float y, float k) => new(x - 2 * k, y, 240 * k, 130 * k);

    private readonly HeadlessHost host;
    private readonly ResourceManager resources;
    private readonly GameObject entry;

    public MeadowLayersTests()
    {
        Log.UseOutput(TextWriter.Null);
        var test = AppServices.CreateForTests();
        var services = new AppServices(test.Paths, new FolderPackagedData(Data), new Preferences(),
            new RecordingUrlLauncher(), new MemoryClipboard(), new FixedDeviceInfo("meadow"));
        host = new HeadlessHost(services, textures: new DecodingTextures());
        SceneSingletons.Use(host.World);
        Client.ClientComponents.Register(host.Host.Components, new Engine.Audio.SilentAudioDevice());
        resources = host.World.CreateRoot("Services").AddComponent<ResourceManager>();
        resources.AssetBundleUrl = Data;
        var loaded = new List<bool>();
        Run(resources.LoadManifest(loaded.Add));
        Run(resources.LoadAllBundles(loaded.Add));
        Assert.Equal([true, true], loaded);
        entry = host.World.CreateRoot("Entry");
        entry.Transform.Stretch();
    }

    public void Dispose() => Log.SwitchOff();

    private static string Data => Path.Combine(ProgramRun.ProgramFolder(), "Data");

    public static TheoryData<string, float> Views => new()
    {
        { BundleDefs.ASSET_PREFAB_PRE_UI_MAINUI_MAINVIEWUI, 1 },
        { BundleDefs.ASSET_PREFAB_PRE_UI_MAINUI_MAINSEARCHVIEWUI, 1 },
        { BundleDefs.ASSET_PREFAB_PRE_UI_MAINUI_MAINROOMVIEWUI, 1 },
        { BundleDefs.ASSET_PREFAB_PRE_UI_MAINUI_BATTLEINFO2POPUP, 1 },
        { BundleDefs.ASSET_PREFAB_PRE_UI_MAINUI_BATTLEVIEW2UI, 1 },
        // The parental question's meadow is drawn at twice the size about the canvas centre.
        { BundleDefs.ASSET_PREFAB_PRE_UI_MAINUI_PARENTALANSWERUI, 2 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_view_draws_the_meadow_from_its_sky_with_the_clouds_and_hills_where_the_art_has_them(string view, float zoom)
    {
        // A screen already shown under the view (a full-canvas fill), which the view's sky hides.
        var under = new GameObject("Under", entry);
        under.Transform.Stretch();
        under.AddComponent(new Image { Color = Color.White });
        host.Host.Templates.Instantiate(resources.LoadAsset<Template>(view)!, entry);
        AssertMeadowFirst(zoom, 1);
    }

    [Theory]
    [InlineData("MainScene")]
    [InlineData("LoginScene")]
    public void A_scene_draws_the_meadow_first_with_its_layers_in_place(string scene)
    {
        var definition = SceneDefinition.Parse(File.ReadAllText(Path.Combine(Data, "Scenes", scene + ".json")), scene + ".json");
        foreach (var root in host.Host.Templates.InstantiateScene(definition)) host.World.AddRoot(root);
        AssertMeadowFirst(1, 0);
    }

    [Fact]
    public void The_preview_backdrop_is_the_meadow_and_takes_the_pointer_under_its_layers()
    {
        var sky = MeadowBackdrop.Place(entry, resources);
        AssertMeadowFirst(1, 0);
        Assert.True(sky.GetComponent<Image>()!.RaycastTarget);
        Assert.All(sky.Children, layer => Assert.False(layer.GetComponent<Image>()!.RaycastTarget));
    }

    private void AssertMeadowFirst(float zoom, int first)
    {
        host.Step();
        var list = host.Host.Ui.BuildDrawList();
        Assert.Equal(first, list.FirstVisible());
        var commands = list.Commands;
        Assert.True(first + Layers.Length <= commands.Length, $"only {commands.Length} commands");
        for (var i = 0; i < Layers.Length; i++)
        {
            ref readonly var c = ref commands[first + i];
            Assert.Equal(Layers[i].Texture, c.Texture?.Name);
            var expected = Zoomed(Layers[i].Pixels, zoom);
            var drawn = Pixels(c);
            Assert.True(Near(expected, drawn), $"layer {i} ({Layers[i].Texture}) is drawn at {drawn}, not at {expected}");
        }
    }

    /// <summary>A rectangle of canvas pixels scaled by <paramref name="zoom"/> about the canvas centre.</summary>
    private static Rect Zoomed(Rect r, float zoom) =>
        new(667 + (r.XMin - 667) * zoom, 375 + (r.YMin - 375) * zoom, r.Width * zoom, r.Height * zoom);

    /// <summary>Where a command draws, in canvas pixels from the top left (the canvas is y up about its centre).</summary>
    private static Rect Pixels(in DrawCommand c)
    {
        var a = Vector2.Transform(c.Destination.Min, c.Matrix);
        var b = Vector2.Transform(c.Destination.Max, c.Matrix);
        var left = MathF.Min(a.X, b.X) + 667;
        var top = 375 - MathF.Max(a.Y, b.Y);
        return new Rect(left, top, MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private static bool Near(Rect a, Rect b) =>
        MathF.Abs(a.XMin - b.XMin) < 0.01f && MathF.Abs(a.YMin - b.YMin) < 0.01f
        && MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;

    private void Run(Task routine)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!routine.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step();
            Thread.Sleep(1);
        }
        routine.GetAwaiter().GetResult();
    }

    /// <summary>Headless textures that know, as the window's do, whether every pixel is opaque.</summary>
    private sealed class DecodingTextures : ITextureFactory
    {
        private readonly HeadlessTextureFactory headless = new();

        public Texture Create(ReadOnlySpan<byte> encoded, string name) => Create(Decode(encoded, name));

        public DecodedPicture Decode(ReadOnlySpan<byte> encoded, string name)
        {
            var image = ImageResult.FromMemory(encoded.ToArray(), ColorComponents.RedGreenBlueAlpha);
            var opaque = true;
            for (var i = 3; i < image.Data.Length && opaque; i += 4) opaque = image.Data[i] == 255;
            return new DecodedPicture(name, image.Width, image.Height, image.Data) { IsOpaque = opaque };
        }

        public Texture Create(DecodedPicture picture) => headless.Create(picture);
    }
}
