/*
 * Runs PackagedBuilder.Build on small folders of SVG pictures and checks both the names it returns
 * and the files it leaves behind. Every test works in its own SourceTree, a temporary folder that
 * holds the output and is deleted when the test ends. The first test is one long sequence: each
 * build starts from the files and write times the previous step left, so its steps cannot be
 * reordered. The last test reads the repository's own pictures but still writes to the temporary
 * folder.
 */
using Mengbao.AssetBuilder.Building;
using Mengbao.AssetBuilder.Converters;

namespace Mengbao.AssetBuilder.Tests;

public class PackagedBuilderTests
{
    [Fact]
    public void Renders_pictures_with_their_sidecars_and_rebuilds_only_what_changed()
    {
        using var tree = new SourceTree();
        var packaged = Path.Combine(tree.Root, "packaged");
        Directory.CreateDirectory(packaged);
        File.WriteAllText(Path.Combine(packaged, "bar.svg"), SourceTree.Square);
        File.WriteAllText(Path.Combine(packaged, "bar.slice.json"), """{"left":8,"bottom":6,"right":8,"top":6}""");
        // The replacement widens both the svg and its rect, so this picture is 50 x 30 and differs
        // from bar.
        File.WriteAllText(Path.Combine(packaged, "sky.svg"), SourceTree.Square.Replace("40", "50"));
        File.WriteAllText(Path.Combine(packaged, "notes.txt"), "not a picture");
        var output = Path.Combine(tree.Output, PackagedBuilder.OutputFolder);

        // The returned names must come in this order, and notes.txt must not be among them.
        Assert.Equal(["bar", "sky"], PackagedBuilder.Build(packaged, tree.Sources, tree.Output, force: false));
        using (var bar = Png.Decode(File.ReadAllBytes(Path.Combine(output, "bar.png")), "bar"))
            Assert.Equal((40, 30), (bar.Width, bar.Height));
        Assert.Equal(File.ReadAllText(Path.Combine(packaged, "bar.slice.json")), File.ReadAllText(Path.Combine(output, "bar.slice.json")));
        Assert.Equal(["bar.png", "bar.slice.json", "sky.png"], Directory.GetFiles(output).Select(Path.GetFileName).Order());

        Assert.Empty(PackagedBuilder.Build(packaged, tree.Sources, tree.Output, force: false));

        // A newer sidecar rebuilds its picture; a removed sidecar or source removes its copies.
        File.SetLastWriteTimeUtc(Path.Combine(packaged, "bar.slice.json"), DateTime.UtcNow.AddMinutes(1));
        // With its source gone, sky must not be reported as built; the listing after the next
        // build shows its png is gone too.
        File.Delete(Path.Combine(packaged, "sky.svg"));
        Assert.Equal(["bar"], PackagedBuilder.Build(packaged, tree.Sources, tree.Output, force: false));
        // Deleting the sidecar leaves the svg's own write time alone, yet bar must be rebuilt,
        // because the slice borders were an input to it.
        File.Delete(Path.Combine(packaged, "bar.slice.json"));
        Assert.Equal(["bar"], PackagedBuilder.Build(packaged, tree.Sources, tree.Output, force: false));
        Assert.Equal(["bar.png"], Directory.GetFiles(output).Select(Path.GetFileName));

        Assert.Equal(["bar"], PackagedBuilder.Build(packaged, tree.Sources, tree.Output, force: true));
    }

    [Fact]
    public void A_sidecar_that_does_not_fit_its_picture_fails_the_build()
    {
        using var tree = new SourceTree();
        var packaged = Path.Combine(tree.Root, "packaged");
        Directory.CreateDirectory(packaged);
        File.WriteAllText(Path.Combine(packaged, "bar.svg"), SourceTree.Square);
        // Left and right borders add up to 60 pixels, but the picture is 40 wide.
        File.WriteAllText(Path.Combine(packaged, "bar.slice.json"), """{"left":30,"bottom":0,"right":30,"top":0}""");

        Assert.Throws<InvalidDataException>(() => PackagedBuilder.Build(packaged, tree.Sources, tree.Output, force: false));
    }

    [Fact]
    public void The_repository_pictures_render()
    {
        using var tree = new SourceTree();
        var packaged = Path.Combine(Repository.Root, "assets", "packaged");

        var built = PackagedBuilder.Build(packaged, Repository.Bundles, tree.Output, force: true);

        // One name per svg is expected, so a picture skipped without an error shows up as a wrong
        // count.
        Assert.Equal(Directory.GetFiles(packaged, "*.svg").Length, built.Count);
        Assert.Contains("bar-fill", built);
        Assert.Contains("bar-track", built);
        Assert.True(File.Exists(Path.Combine(tree.Output, PackagedBuilder.OutputFolder, "bar-track.slice.json")));
    }
}
