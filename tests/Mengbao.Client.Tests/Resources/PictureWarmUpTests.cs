/*
 * Checks that pictures named by a start template are decoded on other threads while bundles load,
 * and that the main thread then only makes textures of them. The first tests set WarmTemplates,
 * load everything and ask the manager for sprites. CountingTextures sits between the manager and
 * the headless factory and shows which route each picture took. The last test calls
 * PictureWarmUp.Collect directly, to check the picture bound and templates that name each other.
 */
using System.Collections.Concurrent;
using System.Text;
using Mengbao.Client.Resources;
using Mengbao.Client.Tests.Core;
using Mengbao.Engine.Assets;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Rendering;
using static Mengbao.Client.Tests.Resources.TestBundles;

namespace Mengbao.Client.Tests.Resources;

/// <summary>The first screen's pictures decoded on worker threads while the bundles load.</summary>
public class PictureWarmUpTests
{
    /// <summary>
    /// Pairs the index entry of a template with its JSON as UTF-8 bytes, the form in which a bundle
    /// takes an asset.
    /// </summary>
    private static (BundleAsset, byte[]) TemplateOf(string name, string text) =>
        (new BundleAsset(name, BundleFormat.KindTemplate, name + ".json"), Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Board is named by the view, Bg and dot only by Item, and "unused" by nothing. "Bad" holds
    /// three bytes that cannot be decoded.
    /// </summary>
    private static TestBundles Screen() => new TestBundles()
        .Bundle("image/border", Sprite("Board", 40, 30, new NineSlice(1, 2, 3, 4)), Sprite("dot"), Sprite("unused"),
            (new BundleAsset("Bad", BundleFormat.KindSprite, "Bad.png"), [1, 2, 3]))
        .Bundle("image/deco", Sprite("Bg", 16, 9))
        // The view names a picture twice, a key of nothing, and an item template that names two more.
        .Bundle("prefab/pre_ui/component", TemplateOf("Item", """{ "Image": { "Sprite": "image/deco/Bg" }, "Other": "image/border/dot" }"""))
        .Bundle("prefab/pre_ui/mainui", TemplateOf("MainViewUI",
            """{ "a": "image/border/Board", "b": "no/such/key", "c": "prefab/pre_ui/component/Item", "d": "image/border/Board", "e": "image/border/Bad" }"""))
        .WriteManifest();

    [Fact]
    public void The_pictures_a_first_template_names_are_decoded_off_the_main_loop_and_only_uploaded_there()
    {
        using var bundles = Screen();
        var textures = new CountingTextures();
        var rig = new ResourceRig(textures: textures);
        // Has to be set before the load below, during which the pictures are decoded.
        rig.Resources.WarmTemplates = ["prefab/pre_ui/mainui/MainViewUI"];
        var main = Environment.CurrentManagedThreadId;

        Assert.Equal([true], rig.LoadEverything(bundles.Root).All);
        var board = rig.Resources.LoadAsset<Sprite>("image/border/Board")!;
        Assert.NotNull(rig.Resources.LoadAsset<Sprite>("image/deco/Bg"));
        Assert.NotNull(rig.Resources.LoadAsset<Sprite>("image/border/dot"));

        // Names are noted when textures are made, so they follow the three requests above,
        // whatever order the workers finished in.
        Assert.Equal(["image/border/Board", "image/deco/Bg", "image/border/dot"], textures.FromDecoded);
        // An entry here would mean that a picture was decoded a second time on request.
        Assert.Empty(textures.FromBytes);
        Assert.DoesNotContain(main, textures.DecodeThreads);
        // The nine-slice border comes with the bundle's index entry and must survive the route
        // through a decoded picture.
        Assert.Equal(new System.Numerics.Vector4(1, 2, 3, 4), board.Border);
        // A picture no template names is decoded when it is asked for, as before.
        Assert.NotNull(rig.Resources.LoadAsset<Sprite>("image/border/unused"));
        Assert.Equal(["image/border/unused"], textures.FromBytes);
    }

    [Fact]
    public void A_picture_that_failed_ahead_is_decoded_again_and_reported_and_forgotten_ones_are_decoded_when_asked_for()
    {
        using var log = new LogCapture();
        using var bundles = Screen();
        var textures = new CountingTextures();
        var rig = new ResourceRig(textures: textures);
        rig.Resources.WarmTemplates = ["prefab/pre_ui/mainui/MainViewUI"];
        rig.LoadEverything(bundles.Root);

        // The early failure is kept from the caller until this request, which tries the bytes
        // again and reports the error.
        Assert.Null(rig.Resources.LoadAsset<Sprite>("image/border/Bad"));
        Assert.Contains(log.Lines, l => l.Contains("LoadAsset image/border/Bad failed"));
        // Drops the pictures decoded ahead, so Board below takes the route through its bytes
        // although the template named it.
        rig.Resources.ForgetWarmPictures();
        Assert.NotNull(rig.Resources.LoadAsset<Sprite>("image/border/Board"));

        // CountingTextures adds the name before decoding, so the failed Bad is listed too.
        Assert.Equal(["image/border/Bad", "image/border/Board"], textures.FromBytes);
        Assert.Empty(textures.FromDecoded);
    }

    [Fact]
    public void Following_templates_stops_at_the_picture_bound_and_at_templates_already_seen()
    {
        // Two templates that name each other and many pictures.
        var pictures = Enumerable.Range(0, PictureWarmUp.MaxPictures + 10).Select(i => Sprite("p" + i)).ToArray();
        var names = string.Join(",", pictures.Select((_, i) => $"\"k{i}\": \"image/many/p{i}\""));
        using var bundles = new TestBundles()
            .Bundle("image/many", pictures)
            .Bundle("prefab/t", TemplateOf("A", "{ \"next\": \"prefab/t/B\", " + names + " }"), TemplateOf("B", """{ "back": "prefab/t/A" }"""))
            .WriteManifest();
        var opened = new Dictionary<string, AssetBundle>
        {
            ["image/many"] = AssetBundle.FromBytes(bundles.BytesOf("image/many"), new HeadlessTextureFactory()),
            ["prefab/t"] = AssetBundle.FromBytes(bundles.BytesOf("prefab/t"), new HeadlessTextureFactory()),
        };

        // Starting at B also checks that templates are followed: B names no picture, only A. A
        // names B in turn, which must not be visited again.
        var found = PictureWarmUp.Collect(opened, ["prefab/t/B"]);

        Assert.Equal(PictureWarmUp.MaxPictures, found.Count);
        // The pictures keep the order of the template's keys, so p0 comes first and the surplus at
        // the end is left out.
        Assert.Equal("p0", found[0].Asset);
        // No picture may take up two places within the bound.
        Assert.Equal(found.Count, found.Select(f => f.Asset).Distinct().Count());
    }

    /// <summary>Headless textures, noting which were made from pictures decoded ahead and which from bytes.</summary>
    private sealed class CountingTextures : ITextureFactory
    {
        private readonly HeadlessTextureFactory inner = new();

        /// <summary>
        /// Decode can run on several threads at once, so this needs a concurrent collection. The
        /// two lists below are filled while textures are made, which these tests expect on the main
        /// thread.
        /// </summary>
        public ConcurrentBag<int> DecodeThreads { get; } = [];

        public List<string> FromDecoded { get; } = [];

        public List<string> FromBytes { get; } = [];

        /// <summary>
        /// The route for pictures that were not decoded ahead. The name is added first, so that a
        /// failing decode leaves a trace.
        /// </summary>
        public Texture Create(ReadOnlySpan<byte> encoded, string name)
        {
            FromBytes.Add(name);
            return inner.Create(encoded, name);
        }

        public DecodedPicture Decode(ReadOnlySpan<byte> encoded, string name)
        {
            DecodeThreads.Add(Environment.CurrentManagedThreadId);
            return inner.Decode(encoded, name);
        }

        /// <summary>
        /// The route for pictures decoded ahead: only the texture is made here, and the name comes
        /// from the picture itself.
        /// </summary>
        public Texture Create(DecodedPicture picture)
        {
            FromDecoded.Add(picture.Name);
            return inner.Create(picture);
        }
    }
}
