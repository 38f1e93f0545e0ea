using Mengbao.Engine.Assets;

namespace Mengbao.Engine.MonoGame.Text;

/// <summary>
/// The font files of the game: the main face (required), an optional bold face (FontBlue, the bold title
/// subset), and optional fallback faces searched for glyphs the main face lacks. They are files, or, with
/// <see cref="Bundle"/>, assets of a bundle file read by name. By default they come from the packaged font
/// bundle, so the program carries one copy of the faces.
/// </summary>
public sealed record FontFiles(string Regular, string? Bold = null, IReadOnlyList<string>? Fallbacks = null)
{
    /// <summary>The bundle file the faces are read from by asset name; null when they are files.</summary>
    public string? Bundle { get; init; }

    /// <summary>The faces of the packaged font bundle beside the program.</summary>
    public static FontFiles Default => InBundle(Path.Combine(AppContext.BaseDirectory, "Data", "Android", "AssetBundles", "font"));

    /// <summary>The game's faces in the font bundle at <paramref name="bundlePath"/>.</summary>
    public static FontFiles InBundle(string bundlePath) =>
        new("NotoSansSC-Regular", "FontBlue", ["NotoSansSC-fallback-all"]) { Bundle = bundlePath };

    /// <summary>The bytes of the faces; a bold face or fallback that is not there is left out.</summary>
    /// <exception cref="FileNotFoundException">The main face (or the bundle) is not there.</exception>
    /// <exception cref="InvalidDataException">The bundle is broken.</exception>
    internal (byte[] Regular, byte[]? Bold, byte[][] Fallbacks) Read()
    {
        if (Bundle == null)
        {
            return (File.ReadAllBytes(Regular), Bold != null && File.Exists(Bold) ? File.ReadAllBytes(Bold) : null,
                (Fallbacks ?? []).Where(File.Exists).Select(File.ReadAllBytes).ToArray());
        }
        using var bundle = BundleFile.Open(Bundle);
        var regular = bundle.ReadBytes(Regular) ?? throw new FileNotFoundException($"The font bundle {Bundle} has no face {Regular}");
        return (regular, Bold == null ? null : bundle.ReadBytes(Bold),
            (Fallbacks ?? []).Select(bundle.ReadBytes).OfType<byte[]>().ToArray());
    }
}
