/*
 * Checks the bundles built from the repository's real sources: fonts, text pictures, sounds and
 * sliced sprites. RealAssetsFixture runs the build once, and xUnit hands that one instance to
 * every test in the class, so the tests share its output folder and must only read from it. Each
 * test opens the bundles it needs through the fixture and compares them with AssetCatalog, with
 * decoded pixels or audio, or with the prefab templates. Strings walks template JSON and Inked
 * counts visible pixels for those checks.
 */
using Mengbao.AssetBuilder.Building;
using Mengbao.AssetBuilder.Catalog;
using Mengbao.Engine.Assets;
using Mengbao.Engine.Audio;
using SkiaSharp;

namespace Mengbao.AssetBuilder.Tests;

/// <summary>Builds the repository's own asset sources once and checks what came out.</summary>
public sealed class RealAssetsFixture : IDisposable
{
    /// <summary>
    /// Supplies the output folder alone; the sources come from the repository, so this tree's own
    /// source folder stays empty.
    /// </summary>
    private readonly SourceTree output = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the output folder's path is ready
    /// here. A build that reports errors does not throw at this point; the first test inspects the
    /// report.
    /// </summary>
    public RealAssetsFixture() => Report = new BundleBuilder(AssetCatalog.Default).Build(Repository.Bundles, output.Output);

    internal BuildReport Report { get; }

    /// <summary>
    /// The caller owns the opened file and must dispose it before the fixture deletes the folder.
    /// </summary>
    internal BundleFile Open(string bundle) => BundleFile.Open(output.BundlePath(bundle));

    public void Dispose() => output.Dispose();
}

public class RealAssetsTests(RealAssetsFixture assets) : IClassFixture<RealAssetsFixture>
{
    [Fact]
    public void RepositorySourcesBuildWithoutRefusalsOrErrors()
    {
        // Refusals and errors are joined into the failure message, so a failed run names the
        // sources at fault.
        Assert.True(assets.Report.Succeeded, string.Join("\n", assets.Report.Refused.Concat(assets.Report.Errors)));
        // only templates, which come from their own sources, may still be missing
        Assert.All(assets.Report.MissingKeys, k => Assert.StartsWith("prefab/", k, StringComparison.Ordinal));
    }

    [Fact]
    public void FontBundleHoldsTheFacesTheDigitSheetAndItsMap()
    {
        using var font = assets.Open("font");
        Assert.Equal(BundleFormat.KindFont, font.Find("NotoSansSC-Regular")!.Kind);
        Assert.Equal(BundleFormat.KindFont, font.Find("NotoSansSC-fallback-all")!.Kind);
        Assert.Equal(BundleFormat.KindFont, font.Find("FontBlue")!.Kind);
        var sheet = font.Find("DigitSprites")!;
        Assert.Equal(BundleFormat.KindSpriteSheet, sheet.Kind);
        // The range starts at 33 and has 41 entries, so the frames must be numbered 33 to 73 in
        // order without gaps.
        Assert.Equal(Enumerable.Range(33, 41), sheet.Frames!.Select(f => f.Index));
        using var bitmap = SKBitmap.Decode(font.ReadBytes("DigitSprites"));
        foreach (var frame in sheet.Frames!)
        {
            var inked = Inked(bitmap, SKRectI.Create(frame.X, frame.Y, frame.Width, frame.Height));
            // 43 lies between the green (33-42) and red (44-53) digits and belongs to no style
            Assert.True(frame.Index == 43 ? inked == 0 : inked > 40, $"picture {frame.Index}: {inked} inked pixels");
        }
        using var map = System.Text.Json.JsonDocument.Parse(font.ReadBytes("DigitSprites-map"));
        // Single also fails the test if index 69 is missing from the map or listed twice.
        var yellowFive = map.RootElement.GetProperty("sprites").EnumerateArray().Single(s => s.GetProperty("index").GetInt32() == 69);
        Assert.Equal("Yellow", yellowFive.GetProperty("style").GetString());
        Assert.Equal(5, yellowFive.GetProperty("digit").GetInt32());
    }

    [Fact]
    public void EveryTextPictureIsDrawnAndCaptionCharactersShareOneHeight()
    {
        using var text = assets.Open("image/textimage");
        // Just the catalog side is sorted, so this also demands that the bundle lists its assets
        // in ordinal order.
        Assert.Equal(AssetCatalog.Default.AssetsOf("image/textimage").Order(StringComparer.Ordinal), text.Assets.Select(a => a.Name));
        string[] caption = ["shuang", "bei", "de", "fen", "shi", "wen", "jian", "ban", "1", "0"];
        // These pictures are set side by side to form captions, so a single differing height would
        // make a line look uneven.
        Assert.Single(caption.Select(c => text.Find(c)!.Height).Distinct());
        foreach (var asset in text.Assets)
        {
            using var bitmap = SKBitmap.Decode(text.ReadBytes(asset.Name));
            Assert.Equal((asset.Width, asset.Height), (bitmap.Width, bitmap.Height));
            // More than a tenth of the area must be visible: a 100 x 50 picture needs over 500
            // inked pixels. This catches pictures that came out blank or nearly so.
            Assert.True(Inked(bitmap, SKRectI.Create(0, 0, bitmap.Width, bitmap.Height)) > bitmap.Width * bitmap.Height / 10, asset.Name);
        }
    }

    [Fact]
    public void SoundBundlesHoldMusicInOggVorbisAndEffectsInWav()
    {
        foreach (var bundle in new[] { "sound/bg", "sound/mediem", "sound/small" })
        {
            using var sounds = assets.Open(bundle);
            Assert.Equal(AssetCatalog.Default.AssetsOf(bundle).Order(StringComparer.Ordinal), sounds.Assets.Select(a => a.Name));
            Assert.All(sounds.Assets, a =>
            {
                var clip = AudioClip.FromBytes(sounds.ReadBytes(a.Name)!, a.Name);
                // Both directions are checked: background music must be compressed, and clips in
                // the other two bundles must not be.
                Assert.Equal(bundle == "sound/bg", clip.IsCompressed);
                // The length a clip announces must equal what decoding really yields.
                Assert.Equal(clip.FrameCount, clip.DecodeAll().Length);
            });
        }
    }

    [Fact]
    public void Pictures_with_a_collapsed_middle_are_drawn_sliced_wherever_a_template_shows_them()
    {
        // Holds keys in the form bundle/asset, the same text a template uses to name a sprite, so
        // the lookup below is a plain string match.
        var collapsed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var bundle in AssetCatalog.Default.Bundles.Where(b => b.StartsWith("image/", StringComparison.Ordinal)))
        {
            using var file = assets.Open(bundle);
            // A recorded natural width marks a picture whose stored size differs from its original
            // one; this test takes that as the sign of a collapsed middle.
            collapsed.UnionWith(file.Assets.Where(a => a.NaturalWidth is not null).Select(a => bundle + "/" + a.Name));
        }
        // Guards against an empty set, with which the loop below would check nothing and pass.
        Assert.Contains("image/border/bg-white-question", collapsed);

        var uses = 0;
        foreach (var path in Directory.EnumerateFiles(Path.Combine(Repository.Bundles, "prefab"), "*.json", SearchOption.AllDirectories))
        {
            using var template = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path), TemplateReferences.TemplateJson);
            foreach (var (owner, field, value, key) in Strings(template.RootElement, null))
            {
                if (!collapsed.Contains(key)) continue;
                uses++;
                // A missing Type stays null and fails the check below, where the message shows it
                // as Simple.
                var type = value.TryGetProperty("Type", out var t) ? t.GetString() : null;
                // Owner, field and type must all match, so a collapsed picture named by any other
                // component or field fails even if it is sliced there.
                Assert.True((owner, field, type) == ("Image", "Sprite", "Sliced"), $"{Path.GetFileName(path)}: {key} is the {field} of {owner} drawn {type ?? "Simple"}");
            }
        }
        // If the key format or the template layout changed, no string would match and the loop
        // would pass unchecked; the minimum count prevents that.
        Assert.True(uses > 50, $"only {uses} uses found");
    }

    // Every string field of every object: the name the object has in its parent, the field, the object and the text.
    private static IEnumerable<(string? Owner, string Field, System.Text.Json.JsonElement Object, string Text)> Strings(System.Text.Json.JsonElement element, string? name)
    {
        // Items take over the name of their array. A string directly inside an array has no field
        // name and is not returned, because the recursive call ends at the object check below.
        if (element.ValueKind == System.Text.Json.JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
                foreach (var found in Strings(item, name))
                    yield return found;
        }
        if (element.ValueKind != System.Text.Json.JsonValueKind.Object)
            yield break;
        foreach (var property in element.EnumerateObject())
        {
            // For {"Image": {"Sprite": "image/border/Board", "Type": "Sliced"}} this yields
            // (Image, Sprite, object, image/border/Board) and then (Image, Type, object, Sliced).
            // The object goes along so the caller can look at sibling fields; it is usable only
            // while its JsonDocument is open.
            if (property.Value.ValueKind == System.Text.Json.JsonValueKind.String)
                yield return (name, property.Name, element, property.Value.GetString()!);
            else
                foreach (var found in Strings(property.Value, property.Name))
                    yield return found;
        }
    }

    /// <summary>
    /// Counts pixels that are more than half opaque, so faint antialiased edges do not count as
    /// ink. Right and bottom are exclusive, and the area must lie inside the bitmap.
    /// </summary>
    private static int Inked(SKBitmap bitmap, SKRectI area)
    {
        var count = 0;
        for (var y = area.Top; y < area.Bottom; y++)
            for (var x = area.Left; x < area.Right; x++)
                if (bitmap.GetPixel(x, y).Alpha > 128)
                    count++;
        return count;
    }
}
