using SkiaSharp;
using Svg.Skia.TypefaceProviders;

namespace Mengbao.AssetBuilder.Building;

/// <summary>What converters share during one build: the source folder and the loaded fonts.</summary>
internal sealed class BuildContext(string sourceRoot) : IDisposable
{
    private readonly Dictionary<string, SKTypeface> typefaces = new(StringComparer.Ordinal);

    private CustomTypefaceProvider? svgFont;

    /// <summary>The font that text in SVG art is drawn with, whatever family it names.</summary>
    public const string SvgTextFont = "NotoSansSC-Regular";

    public string SourceRoot { get; } = sourceRoot;

    /// <summary>A typeface provider for SVG text from <see cref="SvgTextFont"/>, or null when the font is absent.</summary>
    public CustomTypefaceProvider? SvgFont()
    {
        if (svgFont is null && File.Exists(FontPath(SvgTextFont)))
        {
            svgFont = new CustomTypefaceProvider(FontPath(SvgTextFont), 0);
            foreach (var alias in new[] { "sans-serif", "serif", "Noto Sans SC", "Noto Sans CJK SC", "Arial", "Helvetica" })
                svgFont.FamilyAliases.Add(alias);
        }
        return svgFont;
    }

    /// <summary>Path of a font of the "font" bundle by asset name.</summary>
    public string FontPath(string fontAsset) => Path.Combine(SourceRoot, "font", fontAsset + ".ttf");

    /// <summary>A font of the "font" bundle, loaded once.</summary>
    /// <exception cref="InvalidDataException">The font file is missing or unreadable.</exception>
    public SKTypeface Typeface(string fontAsset)
    {
        if (typefaces.TryGetValue(fontAsset, out var face))
            return face;
        var path = FontPath(fontAsset);
        face = File.Exists(path) ? SKTypeface.FromFile(path) : null;
        if (face is null)
            throw new InvalidDataException("font not found or unreadable: " + path);
        typefaces[fontAsset] = face;
        return face;
    }

    public void Dispose()
    {
        foreach (var face in typefaces.Values)
            face.Dispose();
        typefaces.Clear();
        svgFont?.Dispose();
        svgFont = null;
    }
}
