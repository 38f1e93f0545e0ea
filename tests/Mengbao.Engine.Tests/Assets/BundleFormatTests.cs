/*
 * Pins down the bundle format from both sides: bundles written by BundleWriter are read back
 * through BundleFile, and archives built by hand with Zip stand in for old, damaged or foreign
 * files. The tests cover the round trip, repeatable output, and refusals at three moments: while
 * writing, while opening and while reading one asset. Unreadable content has to surface as
 * InvalidDataException, whichever step finds it. Bundles on disk live under one temporary folder
 * per test instance, which Dispose removes.
 */
using System.IO.Compression;
using System.Text;
using Mengbao.Engine.Assets;

namespace Mengbao.Engine.Tests.Assets;

public sealed class BundleFormatTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. The tests hand BundleWriter.Write paths in folders that do not
    /// exist yet, so the writer has to create them.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mengbao-bundles-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // xUnit makes a new instance for each test case and disposes it afterwards. Cases that
        // work purely in memory never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void WrittenBundleReadsBackWithBytesSlicesAndFrames()
    {
        var path = Path.Combine(dir, "image", "border");
        // Four different numbers, so that two borders swapped on the way through the index would
        // be noticed.
        var slice = new NineSlice(12, 10, 14, 8);
        var frames = new[] { new SpriteFrame(33, 0, 0, 10, 20), new SpriteFrame(34, 10, 0, 10, 20) };
        BundleWriter.Write(path, "image/border",
        [
            (new BundleAsset("bg-blue", BundleFormat.KindSprite, "bg-blue.png", 64, 32, slice), [1, 2, 3]),
            (new BundleAsset("Board", BundleFormat.KindSpriteSheet, "Board.png", 20, 20, Frames: frames), [4, 5]),
            (new BundleAsset("文字", BundleFormat.KindData, "文字.json"), Encoding.UTF8.GetBytes("{\"a\":\"双倍\"}")),
        ], ["image/border/bg-blue.svg"]);

        // Both ways of opening get the same assertions. The bundles are disposed when the method
        // ends, before Dispose deletes the folder beneath them.
        using var fromFile = BundleFile.Open(path);
        using var fromBytes = BundleFile.FromBytes(File.ReadAllBytes(path));
        foreach (var bundle in new[] { fromFile, fromBytes })
        {
            Assert.Equal("image/border", bundle.Name);
            // The assets were passed with bg-blue first but are listed in ordinal order, where the
            // capital B of Board sorts before a small b and the Chinese name comes last.
            Assert.Equal(["Board", "bg-blue", "文字"], bundle.Assets.Select(a => a.Name));
            Assert.Equal([1, 2, 3], bundle.ReadBytes("bg-blue"));
            Assert.Equal(slice, bundle.Find("bg-blue")!.Slice);
            Assert.Equal((64, 32), (bundle.Find("bg-blue")!.Width, bundle.Find("bg-blue")!.Height));
            Assert.Equal(frames, bundle.Find("Board")!.Frames);
            Assert.Equal("{\"a\":\"双倍\"}", Encoding.UTF8.GetString(bundle.ReadBytes("文字")!));
            // A name the bundle does not list is an ordinary null, unlike a listed name whose
            // entry is absent, which throws.
            Assert.Null(bundle.ReadBytes("bg-red"));
            Assert.False(bundle.Contains("bg-red"));
            Assert.Null(bundle.ReadManifest());
        }
    }

    [Fact]
    public void A_collapsed_sprite_keeps_its_natural_size_through_the_index_and_an_older_index_reads_without_it()
    {
        var path = Path.Combine(dir, "image", "border");
        // The borders nearly fill the 70 by 78 picture: 34 + 34 leaves 2 pixels across and 42 + 34
        // leaves 2 down, while the natural size stays 600 by 200.
        var slice = new NineSlice(34, 42, 34, 34);
        BundleWriter.Write(path, "image/border",
        [
            (new BundleAsset("bg-white-question", BundleFormat.KindSprite, "bg-white-question.png", 70, 78, slice, NaturalWidth: 600, NaturalHeight: 200), [1]),
            (new BundleAsset("dot", BundleFormat.KindSprite, "dot.png", 8, 8), [2]),
        ], []);
        using var written = BundleFile.Open(path);
        // Compares by value, so a single assertion covers the slice, the stored size and the
        // natural size together.
        Assert.Equal(new BundleAsset("bg-white-question", BundleFormat.KindSprite, "bg-white-question.png", 70, 78, slice, NaturalWidth: 600, NaturalHeight: 200),
            written.Find("bg-white-question"));
        // Pictures that were not collapsed write no natural size at all.
        using (var zip = ZipFile.OpenRead(path))
        using (var index = new StreamReader(zip.GetEntry(BundleFormat.IndexEntryName)!.Open()))
        {
            var json = index.ReadToEnd();
            // Splitting on a word gives one piece more than its occurrences, so this counts
            // exactly one naturalWidth for two assets: the dot wrote none.
            Assert.Equal(1, json.Split("naturalWidth").Length - 1);
            Assert.Contains("\"naturalHeight\": 200", json);
        }

        // It carries the same version number, 1, as current indexes, so the version cannot tell a
        // reader that the natural size is absent; the fields have to stay optional and read as
        // null.
        const string older = """{"version":1,"bundle":"image/border","assets":[{"name":"Board","kind":"sprite","entry":"Board.png","width":640,"height":420,"slice":{"left":48,"bottom":56,"right":48,"top":48}}],"sources":[]}""";
        using var old = BundleFile.FromBytes(Zip((BundleFormat.IndexEntryName, older), ("Board.png", "x")));
        var board = old.Find("Board")!;
        Assert.Equal((640, 420, (int?)null, (int?)null), (board.Width, board.Height, board.NaturalWidth, board.NaturalHeight));
    }

    [Fact]
    public void WritingIsDeterministic()
    {
        var a = Path.Combine(dir, "a");
        var b = Path.Combine(dir, "b");
        BundleWriter.Write(a, "config", [(new BundleAsset("FSound", BundleFormat.KindData, "FSound.json"), [7])], ["config/FSound.json"]);
        // Lets the clock move on between two otherwise equal writes, so that a time of writing
        // stored in the archive could show up as a difference in the bytes.
        Thread.Sleep(1100);
        BundleWriter.Write(b, "config", [(new BundleAsset("FSound", BundleFormat.KindData, "FSound.json"), [7])], ["config/FSound.json"]);
        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));
    }

    [Fact]
    public void TwoAssetsWithOneNameAreRefused()
    {
        // The entries differ, a.json and b.json, so it is the asset name alone that has to be
        // unique within a bundle.
        Assert.Throws<ArgumentException>(() => BundleWriter.Write(Path.Combine(dir, "x"), "config",
        [
            (new BundleAsset("FSound", BundleFormat.KindData, "a.json"), [1]),
            (new BundleAsset("FSound", BundleFormat.KindData, "b.json"), [2]),
        ], []));
    }

    /// <summary>
    /// The first value of each row only labels a failure. The rows with a JSON index each break one
    /// rule and keep to the others, so the refusal has one possible cause. The oversized one is a
    /// valid index followed by MaxIndexBytes spaces, which puts it over the limit by the length of
    /// its JSON.
    /// </summary>
    public static TheoryData<string, byte[]> NotBundles => new()
    {
        { "garbage", [1, 2, 3, 4, 5] },
        { "empty", [] },
        { "zip without index", Zip(("readme.txt", "hello")) },
        { "index that is not JSON", Zip((BundleFormat.IndexEntryName, "{not json")) },
        { "index of a newer format", Zip((BundleFormat.IndexEntryName, "{\"version\":99,\"bundle\":\"x\",\"assets\":[],\"sources\":[]}")) },
        { "index without assets", Zip((BundleFormat.IndexEntryName, "{\"version\":1,\"bundle\":\"x\"}")) },
        { "null asset", Zip((BundleFormat.IndexEntryName, "{\"version\":1,\"bundle\":\"x\",\"assets\":[null],\"sources\":[]}")) },
        { "asset without entry", Zip((BundleFormat.IndexEntryName, "{\"version\":1,\"bundle\":\"x\",\"assets\":[{\"name\":\"a\",\"kind\":\"data\"}],\"sources\":[]}")) },
        { "index larger than any real one", Zip((BundleFormat.IndexEntryName, "{\"version\":1,\"bundle\":\"x\",\"assets\":[],\"sources\":[]}" + new string(' ', (int)BundleFile.MaxIndexBytes))) },
        { "two assets of one name", Zip((BundleFormat.IndexEntryName, "{\"version\":1,\"bundle\":\"x\",\"assets\":[{\"name\":\"a\",\"kind\":\"data\",\"entry\":\"a\"},{\"name\":\"a\",\"kind\":\"data\",\"entry\":\"b\"}],\"sources\":[]}")) },
    };

    [Theory]
    [MemberData(nameof(NotBundles))]
    public void BadBytesAreInvalidData(string what, byte[] bytes)
    {
        // Record.Exception gives null when nothing is thrown, which also fails the check below.
        // Disposing inside the lambda closes a bundle that opens against expectation.
        var error = Record.Exception(() => BundleFile.FromBytes(bytes).Dispose());
        Assert.True(error is InvalidDataException, what + ": " + error?.GetType().Name);
    }

    [Fact]
    public void IndexNamingAMissingEntryFailsOnRead()
    {
        // The index itself is well formed, so opening must succeed and only ReadBytes may throw.
        // Checking entries already in FromBytes would make this test fail one line earlier.
        var bytes = Zip((BundleFormat.IndexEntryName, "{\"version\":1,\"bundle\":\"x\",\"assets\":[{\"name\":\"a\",\"kind\":\"data\",\"entry\":\"a.json\"}],\"sources\":[]}"));
        using var bundle = BundleFile.FromBytes(bytes);
        Assert.Throws<InvalidDataException>(() => bundle.ReadBytes("a"));
    }

    private static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var memory = new MemoryStream();
        // The archive writes its central directory when it is disposed, so this block must end
        // before the bytes are taken; otherwise they would not form a readable zip.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                // An archive in Create mode allows one open entry at a time, so each stream has to
                // close before the next entry is created.
                using var s = zip.CreateEntry(name).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return memory.ToArray();
    }
}
