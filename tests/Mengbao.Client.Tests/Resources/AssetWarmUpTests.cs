/*
 * Checks that assets reachable from a list of start keys are prepared ahead and then handed out by
 * the resource manager. The manager tests set WarmAssets before LoadEverything, then call
 * LoadAsset and read from RecordingTextures which route each picture took: FromDecoded for one
 * decoded ahead, FromBytes for one decoded on request. The other tests call AssetWarmUp directly
 * on opened bundles, to pin down which keys Collect follows and where it stops.
 */
using System.Text;
using Mengbao.Client.Resources;
using Mengbao.Client.Tests.Core;
using Mengbao.Engine.Assets;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Rendering;
using static Mengbao.Client.Tests.Resources.TestBundles;

namespace Mengbao.Client.Tests.Resources;

/// <summary>The first screen's pictures decoded on worker threads while the bundles load.</summary>
public class AssetWarmUpTests
{
    private static (BundleAsset, byte[]) TemplateOf(string name, string text) =>
        (new BundleAsset(name, BundleFormat.KindTemplate, name + ".json"), Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The start template reaches Board directly and Bg and dot through Item. Nothing names
    /// "unused", so it shows the ordinary route, and the three bytes of "Bad" are no picture, so
    /// decoding it fails.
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
        var textures = new RecordingTextures();
        var rig = new ResourceRig(textures: textures);
        // The keys must be set before LoadEverything, because the decoding ahead happens during
        // that load.
        rig.Resources.WarmAssets = ["prefab/pre_ui/mainui/MainViewUI"];
        var main = Environment.CurrentManagedThreadId;

        Assert.Equal([true], rig.LoadEverything(bundles.Root).All);
        var board = rig.Resources.LoadAsset<Sprite>("image/border/Board")!;
        Assert.NotNull(rig.Resources.LoadAsset<Sprite>("image/deco/Bg"));
        Assert.NotNull(rig.Resources.LoadAsset<Sprite>("image/border/dot"));

        // The order is that of the three LoadAsset calls above, since a name is noted when its
        // texture is made and not when its picture is decoded. Board is named twice in the view
        // but appears once.
        Assert.Equal(["image/border/Board", "image/deco/Bg", "image/border/dot"], textures.FromDecoded);
        Assert.Empty(textures.FromBytes);
        // Decoded holds the id of the thread behind each decode, so the test's own thread must be
        // missing from it.
        Assert.DoesNotContain(main, textures.Decoded);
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
        var textures = new RecordingTextures();
        var rig = new ResourceRig(textures: textures);
        rig.Resources.WarmAssets = ["prefab/pre_ui/mainui/MainViewUI"];
        rig.LoadEverything(bundles.Root);

        // The failure ahead stays silent for the caller. Only this request decodes the bytes again
        // on the ordinary route, fails and writes the log line.
        Assert.Null(rig.Resources.LoadAsset<Sprite>("image/border/Bad"));
        Assert.Contains(log.Lines, l => l.Contains("LoadAsset image/border/Bad failed"));
        // Board was named by the template and would come from the decoded pictures. After this
        // call it has to be decoded from its bytes.
        rig.Resources.ForgetWarmAssets();
        Assert.NotNull(rig.Resources.LoadAsset<Sprite>("image/border/Board"));

        // Bad is listed although it failed, because RecordingTextures notes the name before it
        // decodes.
        Assert.Equal(["image/border/Bad", "image/border/Board"], textures.FromBytes);
        Assert.Empty(textures.FromDecoded);
    }

    [Fact]
    public void A_sound_among_the_keys_is_read_ahead_and_plays_as_one_read_on_request_and_a_broken_one_is_still_reported()
    {
        using var log = new LogCapture();
        using var bundles = new TestBundles()
            .Bundle("sound/bg", Sound("MainBgm", frames: 4410), (new BundleAsset("Bad", BundleFormat.KindAudio, "Bad.wav"), "RIFF...."u8.ToArray()))
            .WriteManifest();
        var warmed = new ResourceRig(textures: new RecordingTextures());
        warmed.Resources.WarmAssets = ["sound/bg/MainBgm", "sound/bg/Bad"];
        warmed.LoadEverything(bundles.Root);
        // The second rig gets no WarmAssets, so its clip is read on request and serves as the
        // yardstick for the warmed one.
        var cold = new ResourceRig(textures: new RecordingTextures());
        cold.LoadEverything(bundles.Root);

        var clip = warmed.Resources.LoadAsset<Engine.Audio.AudioClip>("sound/bg/MainBgm")!;
        var expected = cold.Resources.LoadAsset<Engine.Audio.AudioClip>("sound/bg/MainBgm")!;
        Assert.Equal((expected.Name, expected.SampleRate, expected.Channels, expected.FrameCount), (clip.Name, clip.SampleRate, clip.Channels, clip.FrameCount));
        // A second request must return the same clip object, not another copy made from the data
        // read ahead.
        Assert.Same(clip, warmed.Resources.LoadAsset<Engine.Audio.AudioClip>("sound/bg/MainBgm"));
        Assert.Null(warmed.Resources.LoadAsset<Engine.Audio.AudioClip>("sound/bg/Bad"));
        Assert.Contains(log.Lines, l => l.Contains("LoadAsset sound/bg/Bad failed"));
    }

    [Fact]
    public void Following_templates_stops_at_the_picture_bound_and_at_templates_already_seen()
    {
        // Two templates that name each other and many pictures.
        var pictures = Enumerable.Range(0, AssetWarmUp.MaxPictures + 10).Select(i => Sprite("p" + i)).ToArray();
        var names = string.Join(",", pictures.Select((_, i) => $"\"k{i}\": \"image/many/p{i}\""));
        using var bundles = new TestBundles()
            .Bundle("image/many", pictures)
            .Bundle("prefab/t", TemplateOf("A", "{ \"next\": \"prefab/t/B\", " + names + " }"), TemplateOf("B", """{ "back": "prefab/t/A" }"""))
            .WriteManifest();
        // Collect takes opened bundles by name, so the test opens them itself and needs no
        // manager. The bundle name is the part of a key before the asset: "image/many/p0" is p0 in
        // "image/many".
        var opened = new Dictionary<string, AssetBundle>
        {
            ["image/many"] = AssetBundle.FromBytes(bundles.BytesOf("image/many"), new HeadlessTextureFactory()),
            ["prefab/t"] = AssetBundle.FromBytes(bundles.BytesOf("prefab/t"), new HeadlessTextureFactory()),
        };

        // The walk goes from B to A, and A names B again before its pictures. Without a memory of
        // visited templates this would go round for ever.
        var found = AssetWarmUp.Collect(opened, ["prefab/t/B"]);

        Assert.Equal(AssetWarmUp.MaxPictures, found.Count);
        // Pictures are taken in the order the template names them, so the ones past the bound are
        // the last ones.
        Assert.Equal("p0", found[0].Asset);
        Assert.Equal(found.Count, found.Select(f => f.Asset).Distinct().Count());
    }

    [Fact]
    public void Keys_are_the_templates_string_values_and_a_broken_template_stops_nothing()
    {
        // A key in a comment or as a property name is no reference; an escaped one is; a broken template is left
        // to the main loop, which reports it where it is asked for.
        using var bundles = new TestBundles()
            .Bundle("image/few", Sprite("named"), Sprite("commented"), Sprite("escaped"), Sprite("key"))
            .Bundle("prefab/t", TemplateOf("A", """
                // "image/few/commented"
                { "image/few/key": 1, "Sprite": "image/few/named", "Other": "image\/few\/escaped", }
                """), TemplateOf("Broken", """{ "Sprite": "image/few/named" """))
            .WriteManifest();
        var opened = new Dictionary<string, AssetBundle>
        {
            ["image/few"] = AssetBundle.FromBytes(bundles.BytesOf("image/few"), new HeadlessTextureFactory()),
            ["prefab/t"] = AssetBundle.FromBytes(bundles.BytesOf("prefab/t"), new HeadlessTextureFactory()),
        };

        // JSON reads "\/" as a plain slash, so the escaped value becomes "image/few/escaped". The
        // template also has a comment and a trailing comma, which must not make it unreadable.
        Assert.Equal(["named", "escaped"], AssetWarmUp.Collect(opened, ["prefab/t/A"]).Select(f => f.Asset));
        // There is nothing to compare here: the test passes when Start returns without throwing on
        // a template that lacks its closing brace.
        AssetWarmUp.Start(opened, ["prefab/t/Broken"], new HeadlessTextureFactory());
    }
}
