/*
 * Exercises the resource manager from address to release: it builds bundle addresses, loads the
 * manifest and the listed bundles, finds assets by key and unloads them again. Most tests write
 * small bundles with TestBundles, load them through ResourceRig and check three things: the
 * callbacks, the assets and the log. LoadManifest has to succeed before LoadAllBundles can. Tests
 * about unloading or single assets skip both and put an opened bundle in with Add.
 */
using Mengbao.Client.Resources;
using Mengbao.Client.Tests.Core;
using Mengbao.Engine.Assets;
using Mengbao.Engine.Audio;
using Mengbao.Engine.Platform;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Templates;
using static Mengbao.Client.Tests.Resources.TestBundles;

namespace Mengbao.Client.Tests.Resources;

public class ResourceManagerTests
{
    /// <summary>
    /// A plain path becomes a file address with its space escaped as %20, an address that already
    /// has a scheme keeps it, and a slash at the end is not doubled. The device alone decides
    /// between the Android and the IOS folder.
    /// </summary>
    [Theory]
    [InlineData("file:///x", false, "file:///x/Android/AssetBundles")]
    [InlineData("/tmp/data", false, "file:///tmp/data/Android/AssetBundles")]
    [InlineData("/tmp/my data", false, "file:///tmp/my%20data/Android/AssetBundles")]
    [InlineData("http://127.0.0.1:8080/bundles/", false, "http://127.0.0.1:8080/bundles/Android/AssetBundles")]
    [InlineData("https://cdn.example/b", true, "https://cdn.example/b/IOS/AssetBundles")]
    public void The_location_is_the_platform_bundle_folder_below_the_base_as_an_absolute_uri(string baseLocation, bool ios, string expected)
    {
        var services = new AppServices(new AppPaths(Path.GetTempPath(), Path.GetTempPath(), ""), new MemoryPackagedData(),
            new Preferences(), new RecordingUrlLauncher(), new MemoryClipboard(), new FixedDeviceInfo("d", ios));
        var rm = new ResourceRig(services).Resources;

        rm.AssetBundleUrl = baseLocation;

        // The property does not read back what was assigned: the setter's value comes out
        // completed with the platform folder.
        Assert.Equal(expected, rm.AssetBundleUrl);
        // The manifest's bundle has the same name as its folder, so the name stands twice at the
        // end of the address.
        Assert.Equal(expected + "/AssetBundles", rm.GetBundleUri("AssetBundles"));
        Assert.Equal(expected + "/sound/bg", rm.GetBundleUri("sound/bg"));
    }

    [Fact]
    public void Every_bundle_loads_from_a_folder_and_its_assets_are_found_by_key()
    {
        using var log = new LogCapture();
        // One bundle for each group of asset kinds, and a template bundle that depends on
        // image/border, so that one load passes through all of them.
        using var bundles = new TestBundles()
            .Bundle("image/border", Sprite("Board", 40, 30, new NineSlice(1, 2, 3, 4)), Sprite("dot"),
                (new BundleAsset("title", BundleFormat.KindSprite, "title.png", 120, 60, PixelsPerUnit: 2f), TestBundles.Png(120, 60)))
            .Bundle("sound/bg", Sound("MainBgm"))
            .Bundle("font", Font("NotoSansSC-Regular", [1, 2, 3]), Data("TextStyle-Blue", "{\"color\":\"蓝\"}"),
                Sheet("DigitSprites", new SpriteFrame(33, 0, 0, 10, 20), new SpriteFrame(35, 10, 0, 10, 20)))
            .Bundle("prefab/pre_ui/mainui", ["image/border"], Template("MainViewUI"))
            .WriteManifest();
        var rig = new ResourceRig();
        var rm = rig.Resources;

        var (manifest, all) = rig.LoadEverything(bundles.Root);

        // Each list holds the values its callback received, so a single true also proves that the
        // callback came only once.
        Assert.Equal([true], manifest);
        Assert.Equal([true], all);
        // The manifest keeps the order in which the bundles were added, not an alphabetical one.
        Assert.Equal(["image/border", "sound/bg", "font", "prefab/pre_ui/mainui"], rm.Manifest!.AllBundles);
        // The manifest's own bundle is kept and counted like the others.
        Assert.NotNull(rm.GetBundleCounter("AssetBundles"));

        var board = rm.LoadAsset<Sprite>("image/border/Board")!;
        Assert.Equal(new System.Numerics.Vector2(40, 30), board.NaturalSize);
        Assert.Equal(new System.Numerics.Vector4(1, 2, 3, 4), board.Border);
        // A picture drawn at twice its size keeps its canvas size.
        Assert.Equal(new System.Numerics.Vector2(60, 30), rm.LoadAsset<Sprite>("image/border/title")!.NaturalSize);
        // The bundle and the asset name may also be given apart, and both ways lead to the same
        // sprite object.
        Assert.Same(board, rm.LoadAsset<Sprite>("image/border", "Board"));
        Assert.Equal(441, rm.LoadAsset<AudioClip>("sound/bg/MainBgm")!.FrameCount);
        // The type asked for decides the form: the font comes as raw bytes, and the text style
        // below as a string.
        Assert.Equal([1, 2, 3], rm.LoadAsset<byte[]>("font/NotoSansSC-Regular"));
        Assert.Equal("{\"color\":\"蓝\"}", rm.LoadAsset<string>("font/TextStyle-Blue"));
        Assert.Equal("MainViewUI", rm.LoadAsset<Template>("prefab/pre_ui/mainui/MainViewUI")!.Name);
        Assert.Contains(" LoadAsset with bundle:prefab/pre_ui/mainui assetName:MainViewUI", log.Lines.Last());

        var digits = FontHelper.LoadDigitSprites()!;
        // The sheet has frames 33 and 35 only. The list is indexed by frame number, so it is 35 +
        // 1 = 36 long and empty where no frame exists, as at 34.
        Assert.Equal(36, digits.Count);
        Assert.Equal(new Engine.Mathematics.Rect(10, 0, 10, 20), digits[35]!.Source);
        Assert.Null(digits[34]);

        // Wrong kind, missing asset, unknown bundle, key without a bundle: nothing.
        Assert.Null(rm.LoadAsset<AudioClip>("image/border/Board"));
        Assert.Null(rm.LoadAsset<Sprite>("image/border/Nope"));
        Assert.Null(rm.LoadAsset<Sprite>("image/actors/duck-left"));
        Assert.Null(rm.LoadAsset<Sprite>("Board"));
    }

    [Fact]
    public void The_engine_resolves_template_asset_keys_through_the_manager()
    {
        using var bundles = new TestBundles().Bundle("image/border", Sprite("Board")).WriteManifest();
        var rig = new ResourceRig();
        rig.LoadEverything(bundles.Root);
        var template = Engine.Templates.Template.Parse("""{ "name": "Panel", "components": [ { "Image": { "Sprite": "image/border/Board" } } ] }""");
        // The component type has to be registered before a template that names "Image" can be
        // instantiated.
        rig.Host.Host.Components.Register<Engine.UI.Image>();

        var panel = rig.Host.Host.Templates.Instantiate(template);

        // The same object as from LoadAsset, so the engine's lookup goes through the manager and
        // does not decode a picture of its own.
        Assert.Same(rig.Resources.LoadAsset<Sprite>("image/border/Board"), panel.GetComponent<Engine.UI.Image>()!.Sprite);
    }

    [Fact]
    public void A_dependency_is_downloaded_once_and_its_own_turn_ends_without_a_callback()
    {
        using var log = new LogCapture();
        using var bundles = new TestBundles()
            .Bundle("prefab/pre_ui/component", ["image/button", "sound/small"], Template("XButton"))
            .Bundle("image/button", Sprite("close"))
            .Bundle("sound/small", Sound("Tap"))
            .WriteManifest();
        var rig = new ResourceRig();
        rig.Resources.AssetBundleUrl = bundles.Root;
        // The dependencies are listed in the manifest, so it has to be loaded before the first
        // bundle is asked for.
        rig.Run(rig.Resources.LoadManifest(_ => { }));

        var calls = new List<bool>();
        rig.Run(rig.Resources.LoadAsset("prefab/pre_ui/component", calls.Add));
        // One call for each of the two dependencies and one for the bundle itself.
        Assert.Equal([true, true, true], calls);

        rig.Run(rig.Resources.LoadAsset("image/button", calls.Add));
        // The bundle is already there from its time as a dependency, so asking for it ends without
        // a callback and the count stays at 3. A caller that waits for the callback would wait in
        // vain.
        Assert.Equal(3, calls.Count);

        var all = new List<bool>();
        rig.Run(rig.Resources.LoadAllBundles(all.Add));
        // LoadAllBundles still reports once, although its bundles were loaded before.
        Assert.Equal([true], all);
        var downloads = log.Lines.Where(l => l.Contains(" LoadBundle from ")).ToList();
        // Four downloads: the manifest and three bundles. The log has one line for asking and
        // another, with "from", for a real download, which lets the two be counted apart.
        Assert.Equal(4, downloads.Count);
        Assert.Single(downloads, l => l.EndsWith("/Android/AssetBundles/image/button"));
        // The bundle was asked for three times but, as the line above shows, downloaded once.
        Assert.Equal(3, log.Lines.Count(l => l.EndsWith(" LoadBundle image/button")));
    }

    [Fact]
    public void Bundles_load_one_after_another_in_manifest_order()
    {
        using var log = new LogCapture();
        // Names without a slash, so that the part after the last slash of the logged address is
        // the whole bundle name. They are added out of alphabetical order to tell the two orders
        // apart.
        using var bundles = new TestBundles()
            .Bundle("b", Sprite("x")).Bundle("a", Sprite("y")).Bundle("c", ["a"], Sprite("z"))
            .WriteManifest();
        var rig = new ResourceRig();

        rig.LoadEverything(bundles.Root);

        var order = log.Lines.Where(l => l.Contains(" LoadBundle from ")).Select(l => l[(l.LastIndexOf('/') + 1)..]);
        // The manifest comes first. c needs a, which its own turn has already loaded, so no second
        // download of a appears.
        Assert.Equal(["AssetBundles", "b", "a", "c"], order);
    }

    [Fact]
    public void One_failing_bundle_among_many_makes_the_single_final_callback_false()
    {
        using var log = new LogCapture();
        // One bundle is listed without any content and one has content that is no bundle. They
        // stand between two good ones, to show that the load carries on after a failure.
        using var bundles = new TestBundles()
            .Bundle("image/actors", Sprite("duck-left"))
            .Listed("image/missing")
            .Listed("image/garbage", "not a zip at all"u8.ToArray())
            .Bundle("sound/bg", Sound("MainBgm"))
            .WriteManifest();
        var rig = new ResourceRig();

        var (manifest, all) = rig.LoadEverything(bundles.Root);

        Assert.Equal([true], manifest);
        // One final false for the whole load. It does not say which bundle failed; that is found
        // in the log.
        Assert.Equal([false], all);
        Assert.NotNull(rig.Resources.LoadAsset<Sprite>("image/actors/duck-left"));
        Assert.NotNull(rig.Resources.LoadAsset<AudioClip>("sound/bg/MainBgm"));
        // A failed bundle leaves no entry behind, neither after a failed download nor after
        // unreadable content.
        Assert.Null(rig.Resources.GetBundleCounter("image/missing"));
        Assert.Null(rig.Resources.GetBundleCounter("image/garbage"));
        var uri = rig.Resources.GetBundleUri("image/missing");
        Assert.Contains("ERROR Error loading asset bundle image/missing from uri " + uri, log.Lines);
        Assert.Contains(log.Lines, l => l.StartsWith("ERROR Error loading asset bundle image/garbage from uri "));
    }

    [Fact]
    public void Bundle_names_that_leave_the_bundle_folder_are_refused()
    {
        using var log = new LogCapture();
        // The outside name is given real bytes, so that a missing file is not what makes the load
        // fail.
        using var bundles = new TestBundles().Listed("../outside", "x"u8.ToArray()).Bundle("ok", Sprite("x")).WriteManifest();
        var rig = new ResourceRig();

        var (_, all) = rig.LoadEverything(bundles.Root);

        Assert.Equal([false], all);
        Assert.NotNull(rig.Resources.GetBundleCounter("ok"));
        // The name must be turned down before any address is fetched, so no download line may
        // mention it.
        Assert.DoesNotContain(log.Lines, l => l.Contains(" LoadBundle from ") && l.Contains("outside"));
    }

    [Fact]
    public void A_dependency_cycle_loads_each_bundle_once()
    {
        // Each bundle names the other as a dependency. Loading dependencies first without
        // remembering what is under way would never end.
        using var bundles = new TestBundles().Bundle("a", ["b"], Sprite("x")).Bundle("b", ["a"], Sprite("y")).WriteManifest();
        var rig = new ResourceRig();

        var (_, all) = rig.LoadEverything(bundles.Root);

        Assert.Equal([true], all);
        Assert.NotNull(rig.Resources.LoadAsset<Sprite>("a/x"));
        Assert.NotNull(rig.Resources.LoadAsset<Sprite>("b/y"));
    }

    [Fact]
    public void The_manifest_fails_when_its_bundle_is_missing_or_holds_no_manifest_and_loads_only_once()
    {
        using var log = new LogCapture();
        // The folder is empty at first, so the first attempt fails because there is no manifest
        // bundle to fetch.
        using var bundles = new TestBundles();
        var rig = new ResourceRig();
        var results = new List<bool>();
        rig.Resources.AssetBundleUrl = bundles.Root;

        rig.Run(rig.Resources.LoadManifest(results.Add));
        // Now a readable bundle lies at the manifest's place, and an asset has the right name but
        // is a sprite. The kind must be checked as well as the name.
        BundleWriter.Write(bundles.PathOf("AssetBundles"), "AssetBundles", [Sprite("AssetBundleManifest")], []);
        rig.Run(rig.Resources.LoadManifest(results.Add));
        Assert.Equal([false, false], results);
        Assert.Equal(2, log.Lines.Count(l => l == "ERROR <color=cyan>[ResourceManager]</Color> Init fails to fetch manifest in AssetBundleManifest"));
        // The bundle without a manifest is not kept, which leaves the way free for the next
        // attempt.
        Assert.Null(rig.Resources.GetBundleCounter("AssetBundles"));

        bundles.Bundle("x", Sprite("y")).WriteManifest();
        rig.Run(rig.Resources.LoadManifest(results.Add));
        rig.Run(rig.Resources.LoadManifest(results.Add));
        // The third attempt succeeds. The fourth adds nothing, since a loaded manifest ends the
        // call without a callback.
        Assert.Equal([false, false, true], results);
    }

    [Fact]
    public void Loading_all_bundles_without_a_manifest_reports_failure()
    {
        var rig = new ResourceRig();
        var all = new List<bool>();

        // Without a manifest there is no list of bundles, so the callback gets false and nothing
        // is thrown.
        rig.Run(rig.Resources.LoadAllBundles(all.Add));

        Assert.Equal([false], all);
    }

    /// <summary>
    /// The last argument is the counting flag. With it, a counter of 2 goes to 1 and the bundle
    /// stays, then to 0 and it is released. Without it, the bundle is released at once, even with a
    /// counter of 5.
    /// </summary>
    [Fact]
    public void UnloadAsset_counts_down_only_with_the_flag_and_releases_at_zero()
    {
        using var bundles = new TestBundles().Bundle("image/dot", Sprite("dot"));
        var rm = new ResourceRig().Resources;
        // A released bundle cannot be added again, so each round opens a new one from the same
        // bytes.
        AssetBundle Fresh() => AssetBundle.FromBytes(bundles.BytesOf("image/dot"), new Engine.Hosting.HeadlessTextureFactory());

        rm.Add("image/dot", Fresh());
        Assert.Equal(0, rm.GetBundleCounter("image/dot")!.counter);
        // A bundle that was just added has counter 0, so a single counted unload is enough to
        // release it.
        rm.UnloadAsset("image/dot", true, true);
        Assert.Null(rm.GetBundleCounter("image/dot"));

        rm.Add("image/dot", Fresh());
        rm.GetBundleCounter("image/dot")!.counter = 2;
        rm.UnloadAsset("image/dot", false, true);
        Assert.Equal(1, rm.GetBundleCounter("image/dot")!.counter);
        Assert.NotNull(rm.LoadAsset<Sprite>("image/dot/dot"));
        rm.UnloadAsset("image/dot", false, true);
        Assert.Null(rm.GetBundleCounter("image/dot"));
        Assert.Null(rm.LoadAsset<Sprite>("image/dot/dot"));

        rm.Add("image/dot", Fresh());
        rm.GetBundleCounter("image/dot")!.counter = 5;
        rm.UnloadAsset("image/dot", false, false);
        Assert.Null(rm.GetBundleCounter("image/dot"));

        // Unloading a name that was never added must do nothing and not throw.
        rm.UnloadAsset("never/loaded", true, true);
    }

    /// <summary>
    /// The recorded size counts only if both sides pass. In the third case the height of 200 would
    /// do, but 60 is less than the texture's 70, so both sides fall back to 70 x 78.
    /// </summary>
    [Theory]
    // a picture stored with its middle collapsed lays out at the size the index records
    [InlineData(600, 200, 600f, 200f)]
    // an older index records none; a natural size smaller than the texture or beyond any picture is a lie
    [InlineData(null, null, 70f, 78f)]
    [InlineData(60, 200, 70f, 78f)]
    [InlineData(600, 100000, 70f, 78f)]
    public void A_sliced_sprite_lays_out_at_its_natural_size_and_slices_its_texture_in_texture_pixels(int? naturalWidth, int? naturalHeight, float width, float height)
    {
        var slice = new NineSlice(34, 42, 34, 34);
        var asset = new BundleAsset("bg-white-question", BundleFormat.KindSprite, "q.png", 70, 78, slice, NaturalWidth: naturalWidth, NaturalHeight: naturalHeight);
        using var bundles = new TestBundles().Bundle("image/border", (asset, TestBundles.Png(70, 78)));
        var bundle = AssetBundle.FromBytes(bundles.BytesOf("image/border"), new Engine.Hosting.HeadlessTextureFactory());

        var sprite = bundle.LoadAsset<Sprite>("bg-white-question")!;

        Assert.Equal(new System.Numerics.Vector2(width, height), sprite.NaturalSize);
        // Source and border stay in texture pixels whatever the natural size is, because they say
        // which part of the picture is drawn. Only the layout uses the larger size.
        Assert.Equal(new Engine.Mathematics.Rect(0, 0, 70, 78), sprite.Source);
        Assert.Equal(new System.Numerics.Vector4(34, 42, 34, 34), sprite.Border);
        var image = new Engine.Runtime.GameObject("Panel").AddComponent<Engine.UI.Image>();
        image.Sprite = sprite;
        // The image must take its size from the sprite's natural size and not from the texture.
        image.SetNativeSize();
        Assert.Equal(new System.Numerics.Vector2(width, height), image.RectTransform.Size);
    }

    [Fact]
    public void A_sprite_kept_after_an_unload_without_all_objects_stays_usable()
    {
        using var bundles = new TestBundles().Bundle("image/dot", Sprite("dot", 8, 8));
        var rm = new ResourceRig().Resources;
        var bundle = AssetBundle.FromBytes(bundles.BytesOf("image/dot"), new Engine.Hosting.HeadlessTextureFactory());
        rm.Add("image/dot", bundle);
        var sprite = rm.LoadAsset<Sprite>("image/dot/dot")!;

        // Both flags are off: the bundle goes at once, but objects already loaded from it are left
        // alone.
        rm.UnloadAsset("image/dot", false, false);

        Assert.Equal(8, sprite.Texture.Width);
        // The bundle itself is emptied, so a new request could not find the sprite, while the one
        // held above still has its texture.
        Assert.False(bundle.Contains("dot"));
    }

    [Fact]
    public void A_broken_asset_is_logged_and_yields_nothing()
    {
        using var log = new LogCapture();
        using var bundles = new TestBundles().Bundle("sound/bg",
            (new BundleAsset("Bad", BundleFormat.KindAudio, "Bad.wav"), "RIFF...."u8.ToArray()),
            (new BundleAsset("BadPicture", BundleFormat.KindSprite, "BadPicture.png"), [1, 2, 3]));
        var rm = new ResourceRig().Resources;
        // Opening the bundle succeeds in spite of the broken contents, because an asset is decoded
        // only when it is asked for.
        rm.Add("sound/bg", AssetBundle.FromBytes(bundles.BytesOf("sound/bg"), new Engine.Hosting.HeadlessTextureFactory()));

        Assert.Null(rm.LoadAsset<AudioClip>("sound/bg/Bad"));
        Assert.Null(rm.LoadAsset<Sprite>("sound/bg/BadPicture"));
        // The log line gives the whole key, so a broken asset can be found by bundle and name.
        Assert.Contains(log.Lines, l => l.StartsWith("ERROR <color=cyan>[ResourceManager]</Color> LoadAsset sound/bg/Bad failed"));
    }

    [Fact]
    public void Destroying_the_manager_abandons_a_load_without_calling_back()
    {
        using var bundles = new TestBundles().Bundle("x", Sprite("y")).WriteManifest();
        var rig = new ResourceRig();
        rig.Resources.AssetBundleUrl = bundles.Root;
        var results = new List<bool>();

        // The load is created while the manager still lives, and the manager is destroyed before
        // the load is run to its end.
        var routine = rig.Resources.LoadManifest(results.Add);
        rig.Services.Destroy();
        rig.Run(routine);

        // Neither true nor false is reported, so a caller that is being torn down too is not
        // called. Run must still come to an end.
        Assert.Empty(results);
    }
}
