namespace Mengbao.Engine.Assets;

/// <summary>
/// Names and kinds of the bundle file format. A bundle is a zip archive holding one entry per
/// asset plus the index entry <see cref="IndexEntryName"/> (JSON, <see cref="BundleIndex"/>).
/// </summary>
public static class BundleFormat
{
    /// <summary>Version written into every index; readers refuse a newer one.</summary>
    public const int Version = 1;

    /// <summary>Zip entry that lists the bundle's assets.</summary>
    public const string IndexEntryName = "index.json";

    /// <summary>Name of the manifest bundle in the bundle folder.</summary>
    public const string ManifestBundleName = "AssetBundles";

    /// <summary>Name of the manifest asset inside the manifest bundle.</summary>
    public const string ManifestAssetName = "AssetBundleManifest";

    /// <summary>Folder of the bundles below the packaged data folder (the desktop counts as Android).</summary>
    public const string PlatformFolder = "Android/AssetBundles";

    /// <summary>A PNG picture; may carry <see cref="BundleAsset.Slice"/>.</summary>
    public const string KindSprite = "sprite";

    /// <summary>A PNG sheet of numbered pictures; <see cref="BundleAsset.Frames"/> maps them.</summary>
    public const string KindSpriteSheet = "spritesheet";

    /// <summary>A 16-bit PCM WAV sound.</summary>
    public const string KindAudio = "audio";

    /// <summary>A single-face TrueType font.</summary>
    public const string KindFont = "font";

    /// <summary>A view or component template (JSON object tree).</summary>
    public const string KindTemplate = "template";

    /// <summary>A JSON data asset (animations, configuration, text styles, sheet maps).</summary>
    public const string KindData = "data";

    /// <summary>The bundle manifest (JSON, <see cref="BundleManifest"/>).</summary>
    public const string KindManifest = "manifest";
}
