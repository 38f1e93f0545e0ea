/*
 * Builds a temporary source tree holding a font and JSON text descriptions, then checks the bundle
 * or the report that comes out. Each test adds FontBlue before it builds, so there is a font to
 * draw the pictures with. One test measures the finished pictures, one expects an error for each
 * bad description, and one sets file times to see whether a newer font causes a rebuild.
 */
using Mengbao.Engine.Assets;

namespace Mengbao.AssetBuilder.Tests;

public class TextImageTests
{
    [Fact]
    public void TextPictureUsesItsStyleAndOverrides()
    {
        using var tree = new SourceTree();
        tree.AddFont("FontBlue");
        tree.Write("image/textimage/shuang.json", """{ "text": "双", "style": "caption" }""");
        tree.Write("image/textimage/bei.json", """{ "text": "倍", "style": "caption", "size": 88 }""");

        Assert.True(tree.Build().Succeeded);

        using var bundle = BundleFile.Open(tree.BundlePath("image/textimage"));
        var small = bundle.Find("shuang")!;
        var big = bundle.Find("bei")!;
        // Drawn at twice the canvas size, so the outline stays smooth on a large window; natural size in canvas units.
        Assert.Equal(2f, small.PixelsPerUnit);
        // Height is in pixels, so at 2 pixels per unit the range of 44 to 70 units means 88 to 140
        // pixels.
        Assert.InRange(small.Height!.Value / small.PixelsPerUnit!.Value, 44, 70);
        Assert.True(big.Height / big.PixelsPerUnit > small.Height / small.PixelsPerUnit + 30);
    }

    [Theory]
    [InlineData("""{ "text": "😀" }""", "lacks the character")]
    [InlineData("""{ "text": "双", "style": "huge" }""", "unknown text style")]
    [InlineData("""{ "text": "" }""", "no text")]
    [InlineData("""{ "text": "双", "fill": ["blue"] }""", "not a colour")]
    public void UnusableTextSourceIsAnError(string json, string reason)
    {
        using var tree = new SourceTree();
        tree.AddFont("FontBlue");
        tree.Write("image/textimage/shuang.json", json);

        var report = tree.Build();

        // One error must carry both the path and the reason; two separate errors would not pass.
        Assert.Contains(report.Errors, e => e.Contains("image/textimage/shuang.json", StringComparison.Ordinal) && e.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void ChangedFontRebuildsTheTextPictures()
    {
        using var tree = new SourceTree();
        tree.AddFont("FontBlue");
        tree.Write("image/textimage/shuang.json", """{ "text": "双" }""");
        tree.Build();
        // Only the font is newer than the bundle: the description is 3 hours old, the bundle 2 and
        // the font 1. Comparing the JSON's time alone would skip the build.
        File.SetLastWriteTimeUtc(tree.BundlePath("image/textimage"), DateTime.UtcNow.AddHours(-2));
        File.SetLastWriteTimeUtc(Path.Combine(tree.Sources, "image/textimage/shuang.json"), DateTime.UtcNow.AddHours(-3));
        File.SetLastWriteTimeUtc(Path.Combine(tree.Sources, "font", "FontBlue.ttf"), DateTime.UtcNow.AddHours(-1));

        var report = tree.Build();

        Assert.Contains("image/textimage", report.Built);
    }
}
