using FontStashSharp.Interfaces;
using Mengbao.Engine.Rendering;

namespace Mengbao.Engine.MonoGame.Text;

/// <summary>
/// Text metrics from the game's faces, per em of font size (an ideograph advances one em): advances and
/// vertical metrics are read once per code point at a large reference size and scaled linearly, so
/// layout is the same at every window size. Characters no
/// face has measure as the missing-glyph character FontStashSharp draws for them. Main thread only;
/// allocation-free once every character in use was seen.
/// </summary>
public sealed class FontStashTextMeasurer : ITextMeasurer
{
    private const int ReferenceSize = 1000;

    private readonly GameFonts fonts;
    private readonly Dictionary<int, float>[] advances = [new(), new()];
    private readonly FontMetrics[] metrics = new FontMetrics[2];

    internal FontStashTextMeasurer(GameFonts fonts)
    {
        this.fonts = fonts;
        for (var f = 0; f < 2; f++)
        {
            fonts.Sources((FontFace)f)[0].GetMetricsForSize(ReferenceSize, out var ascent, out _, out var lineHeight);
            var perEm = fonts.HeightPerEm((FontFace)f) / ReferenceSize;
            metrics[f] = new FontMetrics(lineHeight * perEm, ascent * perEm);
        }
    }

    public float GetAdvance(int codePoint, float fontSize, FontFace face)
    {
        var table = advances[(int)face & 1];
        if (!table.TryGetValue(codePoint, out var unit))
        {
            unit = MeasureUnitAdvance(codePoint, face) ?? MeasureUnitAdvance(fonts.MissingGlyphCodePoint, face) ?? 0.5f;
            table[codePoint] = unit;
        }
        return unit * fontSize;
    }

    public FontMetrics GetMetrics(float fontSize, FontFace face)
    {
        var m = metrics[(int)face & 1];
        return new FontMetrics(m.LineHeight * fontSize, m.Ascent * fontSize);
    }

    /// <summary>Ascent in whole pixels of the face drawn at FontStashSharp size <paramref name="pixelSize"/>, as FontStashSharp places it.</summary>
    internal int PixelAscent(FontFace face, int pixelSize)
    {
        fonts.Sources(face)[0].GetMetricsForSize(pixelSize, out var ascent, out _, out _);
        return ascent;
    }

    private float? MeasureUnitAdvance(int codePoint, FontFace face)
    {
        foreach (IFontSource source in fonts.Sources(face))
        {
            var id = source.GetGlyphId(codePoint);
            if (id == null) continue;
            source.GetGlyphMetrics(id.Value, ReferenceSize, out var advance, out _, out _, out _, out _);
            return advance * fonts.HeightPerEm(face) / ReferenceSize;
        }
        return null;
    }
}
