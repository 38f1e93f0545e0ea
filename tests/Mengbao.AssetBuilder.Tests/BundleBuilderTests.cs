/*
 * Runs the whole bundle build on small source trees and checks both the report and the bundles
 * read back through the engine's BundleFile. Each test fills its own SourceTree, builds one or
 * more times and then opens the output, so writer and reader are tested against each other. The
 * cases cover references between bundles, refused and missing sources, picture conversion,
 * incremental rebuilding and error reports. Most sources use names from the default key list,
 * because a source outside it is refused.
 */
using Mengbao.AssetBuilder.Catalog;
using Mengbao.Engine.Assets;

namespace Mengbao.AssetBuilder.Tests;

public class BundleBuilderTests
{
    [Fact]
    public void ManifestListsBuiltBundlesWithTheBundlesTheirTemplatesReference()
    {
        using var tree = new SourceTree();
        tree.Write("image/button/wechat.svg", SourceTree.Square);
        tree.Write("image/border/bg-blue.svg", SourceTree.Square);
        tree.Write("sound/small/Tap.json", SourceTree.Chime);
        // references by key, in nested objects and arrays; a near-miss and a plain word are no references
        tree.Write("prefab/pre_ui/mainui/LoginViewUI.json", """
            { "name": "LoginViewUI", "children": [
              { "name": "WxButton", "image": { "sprite": "image/button/wechat" }, "sound": "sound/small/Tap" },
              { "name": "Other", "list": [ "image/button/wechat2", "image/border" ] },
              { "name": "Missing", "sprite": "image/decoration/head" } ] }
            """);
        // templates may carry comments and trailing commas, as the engine's reader allows
        tree.Write("prefab/pre_ui/component/Head.json", """
            { // the head block
              "name": "Head", "sprite": "image/border/bg-blue", }
            """);

        var report = tree.Build();

        // The reasons go into the message, so a failed build shows its cause and not just a false
        // value.
        Assert.True(report.Succeeded, string.Join("; ", report.Errors.Concat(report.Refused)));
        // The manifest is stored as a bundle of its own, yet it is not among the names it lists.
        using var manifestBundle = BundleFile.Open(tree.BundlePath(BundleFormat.ManifestBundleName));
        Assert.Equal(BundleFormat.ManifestBundleName, manifestBundle.Name);
        var manifest = manifestBundle.ReadManifest()!;
        Assert.Equal(["image/border", "image/button", "prefab/pre_ui/component", "prefab/pre_ui/mainui", "sound/small"], manifest.AllBundleNames);
        // Only whole keys count: wechat2 is no key and image/border names a bundle, so
        // image/border is absent although it was built. The decoration reference adds nothing
        // either, as no bundle was built for it.
        Assert.Equal(["image/button", "sound/small"], manifest.GetDependencies("prefab/pre_ui/mainui"));
        Assert.Equal(["image/border"], manifest.GetDependencies("prefab/pre_ui/component"));
        Assert.Empty(manifest.GetDependencies("image/button"));
        foreach (var name in manifest.AllBundleNames)
        {
            using var bundle = BundleFile.Open(tree.BundlePath(name));
            Assert.Equal(name, bundle.Name);
        }
        using var mainui = BundleFile.Open(tree.BundlePath("prefab/pre_ui/mainui"));
        Assert.Equal(BundleFormat.KindTemplate, mainui.Find("LoginViewUI")!.Kind);
    }

    /// <summary>
    /// Each row gives a path, its content and a part of the expected reason. The PNG row relies on
    /// the wechat.svg that the test writes first: two sources for one key are refused whatever the
    /// second one contains.
    /// </summary>
    public static TheoryData<string, string, string> RefusedSources => new()
    {
        { "image/button/wechat-big.svg", SourceTree.Square, "image/button/wechat-big is not an asset key" },
        { "image/buttons/wechat.svg", SourceTree.Square, "image/buttons/wechat is not an asset key" },
        { "image/button/Wechat.svg", SourceTree.Square, "image/button/Wechat is not an asset key" },
        { "image/button/qq.slice.json", """{"left":1,"bottom":1,"right":1,"top":1}""", "nine-slice borders without a picture" },
        { "image/button/wechat.png", "not used", "already comes from" },
        { "loose.json", "{}", "not in a bundle folder" },
    };

    [Theory]
    [MemberData(nameof(RefusedSources))]
    public void SourceOutsideTheKeyListIsRefusedAndNothingIsWritten(string path, string content, string reason)
    {
        using var tree = new SourceTree();
        tree.Write("image/button/wechat.svg", SourceTree.Square);
        tree.Write(path, content);

        var report = tree.Build();

        Assert.False(report.Succeeded);
        // Path and reason must stand in the same refusal, so an unrelated refusal cannot satisfy
        // the test.
        Assert.Contains(report.Refused, r => r.Contains(path, StringComparison.Ordinal) && r.Contains(reason, StringComparison.Ordinal));
        // The valid wechat.svg is not built either: a single refused source stops the build before
        // the output folder is made.
        Assert.False(Directory.Exists(tree.Output));
    }

    [Fact]
    public void DocumentationFilesBesideSourcesAreIgnored()
    {
        using var tree = new SourceTree();
        tree.Write("font/OFL.txt", "licence");
        tree.Write("image/button/README.md", "notes");
        // This one has a picture's extension, so it is the leading dot that keeps it from being
        // refused as an unknown key.
        tree.Write("image/button/.draft.svg", SourceTree.Square);
        tree.Write("image/button/wechat.svg", SourceTree.Square);

        Assert.True(tree.Build().Succeeded);
    }

    [Fact]
    public void EveryKeyWithoutASourceIsReported()
    {
        using var tree = new SourceTree();
        tree.Write("image/button/wechat.svg", SourceTree.Square);
        tree.Write("config/FSound.json", "{}");

        var report = tree.Build();

        // Two keys have a source here, so 375 - 2 = 373 remain.
        Assert.Equal(AssetCatalog.Default.Keys.Count - 2, report.MissingKeys.Count);
        Assert.Contains("image/button/qq", report.MissingKeys);
        Assert.Contains("prefab/pre_ui/mainui/LoginViewUI", report.MissingKeys);
        Assert.DoesNotContain("image/button/wechat", report.MissingKeys);
        Assert.DoesNotContain("config/FSound", report.MissingKeys);
        // Missing keys are reported but do not fail the build, so an incomplete tree can still be
        // built.
        Assert.True(report.Succeeded);
    }

    [Fact]
    public void NineSliceSidecarIsCarriedIntoTheIndexAndAUniformMiddleIsCollapsed()
    {
        using var tree = new SourceTree();
        tree.Write("image/border/bg-blue.svg", SourceTree.Framed);
        tree.Write("image/border/bg-blue.slice.json", """{"left":6,"bottom":5,"right":7,"top":4}""");
        // The same picture without a sidecar serves as the control: it must keep its full size.
        tree.Write("image/border/bg-red-thin.svg", SourceTree.Framed);

        Assert.True(tree.Build().Succeeded);

        using var bundle = BundleFile.Open(tree.BundlePath("image/border"));
        var sliced = bundle.Find("bg-blue")!;
        // The arguments follow the sidecar's order: left, bottom, right, top.
        Assert.Equal(new NineSlice(6, 5, 7, 4), sliced.Slice);
        // The uniform middle shrinks to 2 pixels each way: 6 + 2 + 7 = 15 wide and 5 + 2 + 4 = 11
        // high. The natural size keeps the 40 by 30 of the drawing.
        Assert.Equal((15, 11, (int?)40, (int?)30), (sliced.Width, sliced.Height, sliced.NaturalWidth, sliced.NaturalHeight));
        using (var stored = SkiaSharp.SKBitmap.Decode(bundle.ReadBytes("bg-blue")))
            Assert.Equal((15, 11), (stored.Width, stored.Height));
        var plain = bundle.Find("bg-red-thin")!;
        // Natural size and slice stay null when nothing was collapsed.
        Assert.Equal((40, 30, (int?)null, (NineSlice?)null), (plain.Width, plain.Height, plain.NaturalWidth, plain.Slice));
        // The sidecar is recorded as a source of the bundle beside the pictures.
        Assert.Equal(["image/border/bg-blue.slice.json", "image/border/bg-blue.svg", "image/border/bg-red-thin.svg"], bundle.Index.Sources);
    }

    /// <summary>
    /// The picture is 40 by 30, so borders of 30 + 30 = 60 overlap; the other rows are a negative
    /// border and JSON that breaks off.
    /// </summary>
    [Theory]
    [InlineData("""{"left":30,"bottom":0,"right":30,"top":0}""")]
    [InlineData("""{"left":-1,"bottom":0,"right":0,"top":0}""")]
    [InlineData("""{"left":""")]
    public void SliceThatDoesNotFitIsAnError(string slice)
    {
        using var tree = new SourceTree();
        tree.Write("image/border/bg-blue.svg", SourceTree.Square);
        tree.Write("image/border/bg-blue.slice.json", slice);

        var report = tree.Build();

        Assert.False(report.Succeeded);
        // The error starts with the bundle's name, and that bundle is not written. Unlike a
        // refused source, this shows up in Errors.
        Assert.Contains(report.Errors, e => e.StartsWith("image/border: ", StringComparison.Ordinal));
        Assert.False(File.Exists(tree.BundlePath("image/border")));
    }

    [Fact]
    public void SvgBecomesAPngOfItsOwnSize()
    {
        using var tree = new SourceTree();
        tree.Write("image/button/wechat.svg", SourceTree.Square);
        Assert.True(tree.Build().Succeeded);

        using var bundle = BundleFile.Open(tree.BundlePath("image/button"));
        using var bitmap = SkiaSharp.SKBitmap.Decode(bundle.ReadBytes("wechat"));
        Assert.Equal((40, 30), (bitmap.Width, bitmap.Height));
        // The point (20, 15) is the middle of the 40 by 30 picture, well away from the rounded
        // corners.
        Assert.Equal(new SkiaSharp.SKColor(0x33, 0xAA, 0x88), bitmap.GetPixel(20, 15));
        Assert.Equal(0, bitmap.GetPixel(0, 0).Alpha); // rounded corner stays transparent
    }

    [Fact]
    public void TextInSvgIsDrawnWithOurFont()
    {
        using var tree = new SourceTree();
        tree.AddFont("NotoSansSC-Regular");
        // The named font family is meant to be absent, so the glyphs must come from a fallback,
        // which is what the test is about.
        const string label = """<svg xmlns="http://www.w3.org/2000/svg" width="120" height="40"><text x="4" y="32" font-family="Some Missing Font" font-size="30" fill="#000">鸭鸭好</text></svg>""";
        tree.Write("image/button/wechat.svg", label);
        tree.Write("image/button/qq.svg", label);

        Assert.True(tree.Build().Succeeded);

        using var bundle = BundleFile.Open(tree.BundlePath("image/button"));
        using var first = SkiaSharp.SKBitmap.Decode(bundle.ReadBytes("qq"));
        using var second = SkiaSharp.SKBitmap.Decode(bundle.ReadBytes("wechat"));
        // Counts pixels more than half opaque among the 120 * 40 = 4800, so an empty picture
        // cannot pass the equality check that follows.
        Assert.True(first.Pixels.Count(p => p.Alpha > 128) > 300, "glyphs drawn");
        Assert.Equal(first.Pixels, second.Pixels);

        // without our font the same art comes out differently (system font or missing-glyph boxes)
        using var bare = new SourceTree();
        bare.Write("image/button/qq.svg", label);
        Assert.True(bare.Build().Succeeded);
        using var bareBundle = BundleFile.Open(bare.BundlePath("image/button"));
        using var system = SkiaSharp.SKBitmap.Decode(bareBundle.ReadBytes("qq"));
        // If this fails, the equality above proves little, because the added font made no
        // difference to the drawing.
        Assert.NotEqual(first.Pixels, system.Pixels);
    }

    [Fact]
    public void UpToDateBundlesAreSkippedAndChangedOnesRebuilt()
    {
        using var tree = new SourceTree();
        tree.Write("image/button/wechat.svg", SourceTree.Square);
        var qq = tree.Write("image/button/qq.svg", SourceTree.Square);
        var tap = tree.Write("sound/small/Tap.json", SourceTree.Chime);
        tree.Write("config/FSound.json", "{}");

        var first = tree.Build();
        var second = tree.Build();
        // an edit after the last build: the source is newer than its bundle
        File.SetLastWriteTimeUtc(tree.BundlePath("sound/small"), DateTime.UtcNow.AddHours(-2));
        // The bundle is set two hours back and its source one hour back, so the source is clearly
        // newer without waiting for the clock to move on.
        File.SetLastWriteTimeUtc(tap, DateTime.UtcNow.AddHours(-1));
        var third = tree.Build();
        // Deleting a source leaves no newer file behind, so comparing the times of the remaining
        // sources would not reveal this change.
        File.Delete(qq);
        var fourth = tree.Build();
        var forced = tree.Build(force: true);

        Assert.Equal(["config", "image/button", "sound/small"], first.Built.Order());
        Assert.Empty(second.Built);
        Assert.Equal(["config", "image/button", "sound/small"], second.Skipped.Order());
        // Only the bundle with the newer source is rebuilt; the other two stay as they are.
        Assert.Equal(["sound/small"], third.Built);
        // The third build also brought sound/small up to date, so it is not built again here.
        Assert.Equal(["image/button"], fourth.Built);
        using (var button = BundleFile.Open(tree.BundlePath("image/button")))
            Assert.Equal(["wechat"], button.Assets.Select(a => a.Name));
        // Force rebuilds the three bundles even though the fourth build left them current.
        Assert.Equal(3, forced.Built.Count);
    }

    [Fact]
    public void BundleWhoseSourcesAreGoneLeavesFolderAndManifest()
    {
        using var tree = new SourceTree();
        var path = tree.Write("config/FSound.json", "{}");
        tree.Write("image/button/wechat.svg", SourceTree.Square);
        // This first build puts the config bundle on disk, so that the next one has something to
        // remove.
        tree.Build();
        File.Delete(path);

        var report = tree.Build();

        Assert.Equal(["image/button"], report.Manifest.AllBundleNames);
        // The old bundle file is deleted as well as unlisted, so no stale bundle stays in the
        // output folder.
        Assert.False(File.Exists(tree.BundlePath("config")));
    }

    [Fact]
    public void MalformedJsonSourceIsAnErrorNamingTheFile()
    {
        using var tree = new SourceTree();
        tree.Write("prefab/pre_ui/mainui/MainViewUI.json", "{ \"name\": ");

        var report = tree.Build();

        Assert.False(report.Succeeded);
        // The message must carry the path with its extension, since the key alone would not say
        // which file to mend.
        Assert.Contains(report.Errors, e => e.Contains("prefab/pre_ui/mainui/MainViewUI.json", StringComparison.Ordinal));
    }
}
