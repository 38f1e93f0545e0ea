using System.Buffers.Binary;
using System.Text;
using Mengbao.Engine.Assets;

namespace Mengbao.Client.Tests.Resources;

/// <summary>
/// Writes a small bundle folder (&lt;root&gt;/Android/AssetBundles/...) with the bundle format's writer:
/// bundles of tiny assets and the manifest bundle that lists them.
/// </summary>
internal sealed class TestBundles : IDisposable
{
    private readonly List<BundleManifestEntry> entries = [];

    public TestBundles()
    {
        Root = Path.Combine(Path.GetTempPath(), "mengbao-bundles", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    /// <summary>The base location to give the resource manager.</summary>
    public string Root { get; }

    public string Folder => Path.Combine(Root, "Android", "AssetBundles");

    /// <summary>Writes bundle <paramref name="name"/> and lists it in the manifest (in call order).</summary>
    public TestBundles Bundle(string name, string[] dependencies, params (BundleAsset Asset, byte[] Data)[] assets)
    {
        BundleWriter.Write(PathOf(name), name, assets, []);
        entries.Add(new BundleManifestEntry(name, dependencies));
        return this;
    }

    public TestBundles Bundle(string name, params (BundleAsset Asset, byte[] Data)[] assets) => Bundle(name, [], assets);

    /// <summary>Lists a bundle in the manifest whose file holds <paramref name="content"/> (or is missing when null).</summary>
    public TestBundles Listed(string name, byte[]? content = null)
    {
        if (content != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(PathOf(name))!);
            File.WriteAllBytes(PathOf(name), content);
        }
        entries.Add(new BundleManifestEntry(name, []));
        return this;
    }

    /// <summary>Writes the manifest bundle "AssetBundles" listing every bundle so far.</summary>
    public TestBundles WriteManifest()
    {
        var manifest = new BundleManifest(entries.ToList());
        BundleWriter.Write(PathOf("AssetBundles"), "AssetBundles",
            [(new BundleAsset("AssetBundleManifest", BundleFormat.KindManifest, "manifest.json"), manifest.ToJson())], []);
        return this;
    }

    public string PathOf(string bundle) => Path.Combine(Folder, bundle.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>The bytes of a written bundle.</summary>
    public byte[] BytesOf(string bundle) => File.ReadAllBytes(PathOf(bundle));

    public static (BundleAsset, byte[]) Sprite(string name, int width = 4, int height = 2, NineSlice? slice = null) =>
        (new BundleAsset(name, BundleFormat.KindSprite, name + ".png", width, height, slice), Png(width, height));

    public static (BundleAsset, byte[]) Sheet(string name, params SpriteFrame[] frames) =>
        (new BundleAsset(name, BundleFormat.KindSpriteSheet, name + ".png", 64, 64, Frames: frames), Png(64, 64));

    public static (BundleAsset, byte[]) Sound(string name, int frames = 441) =>
        (new BundleAsset(name, BundleFormat.KindAudio, name + ".wav"), Wav(frames));

    public static (BundleAsset, byte[]) Template(string name) =>
        (new BundleAsset(name, BundleFormat.KindTemplate, name + ".json"), Encoding.UTF8.GetBytes("{\"name\":\"" + name + "\"}"));

    public static (BundleAsset, byte[]) Data(string name, string text) =>
        (new BundleAsset(name, BundleFormat.KindData, name + ".json"), Encoding.UTF8.GetBytes(text));

    public static (BundleAsset, byte[]) Font(string name, byte[] bytes) =>
        (new BundleAsset(name, BundleFormat.KindFont, name + ".ttf"), bytes);

    /// <summary>The signature and header chunk of a PNG: enough for the headless texture factory.</summary>
    public static byte[] Png(int width, int height)
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        b[24] = 8;
        b[25] = 6;
        return b;
    }

    /// <summary>A mono 16-bit 44.1 kHz WAV of <paramref name="frames"/> silent samples.</summary>
    public static byte[] Wav(int frames)
    {
        var data = frames * 2;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), 44100);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), 88200);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        return b;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
