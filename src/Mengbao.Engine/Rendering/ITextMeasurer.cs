namespace Mengbao.Engine.Rendering;

/// <summary>
/// Glyph metrics for text layout. Everything is in canvas units at a font size given in canvas
/// units, independent of the window size, so a text wraps the same way in every window (the backend
/// measures at a reference size and scales linearly, or measures at the size asked for). Results must
/// be stable for the same arguments: the engine caches layouts and only measures again when a text,
/// its size or its width changes. Main thread only.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of the Unicode code point <paramref name="codePoint"/>.</summary>
    float GetAdvance(int codePoint, float fontSize, FontFace face);

    /// <summary>Line height and ascent of <paramref name="face"/> at <paramref name="fontSize"/>.</summary>
    FontMetrics GetMetrics(float fontSize, FontFace face);
}
