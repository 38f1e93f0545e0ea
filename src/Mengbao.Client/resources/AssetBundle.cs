using System.Numerics;
using System.Text;
using Mengbao.Engine.Assets;
using Mengbao.Engine.Audio;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Templates;

namespace Mengbao.Client.Resources;

/// <summary>
/// One loaded asset bundle: its named assets, turned on request into the kinds the game uses. This is
/// the one place that reads the bundle file format. Each asset is decoded once per kind and then
/// shared, so a clip or a sprite taken twice is the same object. Main thread only.
/// </summary>
/// <remarks>
/// Kinds: <see cref="Sprite"/> (with its nine-slice border), the numbered pictures of a sprite sheet as
/// <see cref="IReadOnlyList{T}"/> of <see cref="Sprite"/> (entry N is picture N, gaps are null),
/// <see cref="AudioClip"/>, <see cref="Template"/>, <see cref="AssetBundleManifest"/>, the raw bytes of
/// any asset as <see cref="byte"/>[] (fonts) and the UTF-8 text of JSON assets as <see cref="string"/>.
/// </remarks>
public sealed class AssetBundle
{
    /// <summary>Largest natural width or height taken from an index; the builder makes no picture over 4096 pixels a side.</summary>
    private const int MaxNaturalSide = 4096;

    private readonly BundleFile file;
    private readonly ITextureFactory? textures;
    private readonly Dictionary<(string Name, Type Type), object?> decoded = [];
    private readonly List<Texture> madeTextures = [];
    private readonly Dictionary<string, Task<DecodedPicture?>> warmPictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<AudioClip?>> warmSounds = new(StringComparer.Ordinal);
    private bool unloaded;

    private AssetBundle(BundleFile file, ITextureFactory? textures)
    {
        this.file = file;
        this.textures = textures;
        AssetNames = file.Assets.Select(a => a.Name).ToList();
    }

    /// <summary>The bundle name its index records.</summary>
    public string Name => file.Name;

    /// <summary>The names of its assets, in name order.</summary>
    public IReadOnlyList<string> AssetNames { get; }

    /// <summary>Opens a bundle from its downloaded bytes; pictures become textures through <paramref name="textures"/>.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a bundle.</exception>
    public static AssetBundle FromBytes(byte[] bytes, ITextureFactory? textures) => new(BundleFile.FromBytes(bytes), textures);

    /// <summary>A bundle over an opened bundle file, which it owns from now on.</summary>
    public static AssetBundle FromFile(BundleFile file, ITextureFactory? textures) => new(file, textures);

    public bool Contains(string assetName) => !unloaded && file.Contains(assetName);

    /// <summary>The asset <paramref name="assetName"/> as a <typeparamref name="T"/>, or null (see the remarks for the kinds).</summary>
    public T? LoadAsset<T>(string assetName) where T : class => LoadAsset(assetName, typeof(T)) as T;

    /// <summary>
    /// The asset as <paramref name="type"/>, or null when the bundle holds no such asset of a kind that
    /// converts to it (or the bundle was unloaded, or pictures are asked for without a texture factory).
    /// </summary>
    /// <exception cref="InvalidDataException">The asset's data is broken (a bad picture, sound or manifest).</exception>
    /// <exception cref="TemplateException">A template asset is not a valid template.</exception>
    public object? LoadAsset(string assetName, Type type)
    {
        if (unloaded) return null;
        var asset = file.Find(assetName);
        if (asset == null) return null;
        if (type == typeof(byte[])) return Read(asset);
        if (decoded.TryGetValue((assetName, type), out var known)) return known;
        var value = Decode(asset, type);
        decoded[(assetName, type)] = value;
        return value;
    }

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> the textures of the pictures
    /// already taken from it are released too; otherwise they stay usable.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (unloaded) return;
        unloaded = true;
        file.Dispose();
        decoded.Clear();
        ForgetWarmAssets();
        if (unloadAllLoadedObjects)
        {
            foreach (var t in madeTextures) t.Dispose();
        }
        madeTextures.Clear();
    }

    private object? Decode(BundleAsset asset, Type type)
    {
        var kind = asset.Kind;
        if (type == typeof(Sprite) && kind == BundleFormat.KindSprite) return MakeSprite(asset);
        if (type == typeof(IReadOnlyList<Sprite?>) && kind == BundleFormat.KindSpriteSheet) return MakeSheet(asset);
        if (type == typeof(AudioClip) && kind == BundleFormat.KindAudio)
            return (warmSounds.Remove(asset.Name, out var sound) ? sound.GetAwaiter().GetResult() : null) ?? AudioClip.FromBytes(Read(asset), Name + "/" + asset.Name);
        if (type == typeof(Template) && kind == BundleFormat.KindTemplate) return Template.Parse(Text(asset), Name + "/" + asset.Name);
        if (type == typeof(AssetBundleManifest) && kind == BundleFormat.KindManifest) return ReadManifest(asset);
        if (type == typeof(string) && kind is BundleFormat.KindData or BundleFormat.KindTemplate or BundleFormat.KindManifest) return Text(asset);
        return null;
    }

    private Sprite? MakeSprite(BundleAsset asset)
    {
        var texture = MakeTexture(asset);
        if (texture == null) return null;
        var s = asset.Slice;
        var border = s == null ? Vector4.Zero : new Vector4(s.Left, s.Bottom, s.Right, s.Top);
        return new Sprite(texture, border: border, name: asset.Name, pixelsPerUnit: s == null ? asset.PixelsPerUnit ?? 1f : 1f,
            naturalPixels: s == null ? null : NaturalPixels(asset, texture));
    }

    /// <summary>
    /// The laid-out size of a nine-slice picture stored with its middle collapsed, or null to use the texture's
    /// size: an index that names none, or one no collapse could have made (smaller than the texture, or huge).
    /// </summary>
    private static Vector2? NaturalPixels(BundleAsset asset, Texture texture) =>
        asset is { NaturalWidth: int w, NaturalHeight: int h }
            && w >= texture.Width && h >= texture.Height && w <= MaxNaturalSide && h <= MaxNaturalSide
            ? new Vector2(w, h)
            : null;

    private IReadOnlyList<Sprite?>? MakeSheet(BundleAsset asset)
    {
        if (asset.Frames is not { Count: > 0 } frames || frames.Any(f => f.Index < 0)) return null;
        var texture = MakeTexture(asset);
        if (texture == null) return null;
        var sheet = new Sprite?[frames.Max(f => f.Index) + 1];
        foreach (var f in frames)
            sheet[f.Index] = new Sprite(texture, new Rect(f.X, f.Y, f.Width, f.Height), name: asset.Name + "#" + f.Index);
        return sheet;
    }

    /// <summary>True for a sprite or sprite sheet asset.</summary>
    internal bool IsPicture(string assetName) => file.Find(assetName)?.Kind is BundleFormat.KindSprite or BundleFormat.KindSpriteSheet;

    internal bool IsTemplate(string assetName) => file.Find(assetName)?.Kind == BundleFormat.KindTemplate;

    internal bool IsSound(string assetName) => file.Find(assetName)?.Kind == BundleFormat.KindAudio;

    /// <summary>
    /// Notes a decoding of picture <paramref name="assetName"/> under way elsewhere (<see cref="AssetWarmUp"/>),
    /// taken by the first request for its texture. Only before the bundle is handed to the main loop.
    /// </summary>
    internal void Warm(string assetName, Task<DecodedPicture?> decoding) => warmPictures[assetName] = decoding;

    /// <summary>The same for a sound, taken by the first request for its clip.</summary>
    internal void Warm(string assetName, Task<AudioClip?> decoding) => warmSounds[assetName] = decoding;

    /// <summary>Drops the pictures and sounds decoded ahead that nobody asked for (the first screen is built).</summary>
    public void ForgetWarmAssets()
    {
        warmPictures.Clear();
        warmSounds.Clear();
    }

    private Texture? MakeTexture(BundleAsset asset)
    {
        if (textures == null) return null;
        // A picture decoded ahead becomes only an upload; one that failed there is decoded here, to report it.
        var texture = warmPictures.Remove(asset.Name, out var decoding) && decoding.GetAwaiter().GetResult() is { } picture
            ? textures.Create(picture)
            : textures.Create(Read(asset), Name + "/" + asset.Name);
        madeTextures.Add(texture);
        return texture;
    }

    private AssetBundleManifest ReadManifest(BundleAsset asset)
    {
        var m = BundleManifest.Parse(Read(asset));
        return new AssetBundleManifest((m.Bundles ?? []).Where(b => b?.Name != null)
            .Select(b => (b.Name, b.Dependencies ?? (IReadOnlyList<string>)[])));
    }

    private string Text(BundleAsset asset) => Encoding.UTF8.GetString(Read(asset));

    private byte[] Read(BundleAsset asset) =>
        file.ReadBytes(asset.Name) ?? throw new InvalidDataException($"bundle {Name} lacks asset {asset.Name}");
}
