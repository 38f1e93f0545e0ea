using SkiaSharp;

namespace Mengbao.AssetBuilder.Rendering;

/// <summary>Draws a line of text as a picture: shadow, then a round outline, then a top-to-bottom gradient fill.</summary>
internal static class TextPainter
{
    // Vertical box of an ideograph relative to the baseline, in em: every picture of a style has
    // the same height, so characters and digits line up when shown side by side.
    private const float EmTop = -0.88f;
    private const float EmBottom = 0.12f;

    /// <summary>Paints <paramref name="text"/>; the picture is as wide as the text and as high as the em box plus borders.</summary>
    /// <exception cref="InvalidDataException">A colour is malformed or the font lacks a character.</exception>
    public static SKBitmap Paint(string text, TextStyle style, SKTypeface typeface, int? width = null)
    {
        using var font = new SKFont(typeface, style.Size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        var glyphs = new List<SKPath>();
        try
        {
            return Paint(glyphs, font, text, style, width);
        }
        finally
        {
            foreach (var glyph in glyphs)
                glyph.Dispose();
        }
    }

    private static SKBitmap Paint(List<SKPath> glyphs, SKFont font, string text, TextStyle style, int? width)
    {
        var x = 0f;
        var ink = SKRect.Empty;
        foreach (var rune in text.EnumerateRunes())
        {
            var ch = rune.ToString();
            if (font.GetGlyph(rune.Value) == 0)
                throw new InvalidDataException($"font lacks the character {ch} (U+{rune.Value:X4})");
            var glyph = font.GetTextPath(ch, new SKPoint(x, 0));
            glyphs.Add(glyph);
            if (!glyph.IsEmpty)
                ink = ink.IsEmpty ? glyph.Bounds : SKRect.Union(ink, glyph.Bounds);
            x += font.MeasureText(ch) + style.LetterSpacing;
        }
        var advance = Math.Max(0, x - style.LetterSpacing);
        var left = Math.Min(0, ink.Left);
        var right = Math.Max(advance, ink.Right);
        var top = Math.Min(EmTop * style.Size, ink.Top);
        var bottom = Math.Max(EmBottom * style.Size, ink.Bottom);
        var border = style.OutlineWidth + 2;
        var shadow = style.Shadow is null ? 0 : style.ShadowOffset;
        var w = width ?? (int)Math.Ceiling(right - left + 2 * border);
        var h = (int)Math.Ceiling(bottom - top + 2 * border + shadow);
        var dx = (w - (right - left)) / 2 - left;
        var dy = border - top;

        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Translate(dx, dy);
        if (style.Shadow is not null)
        {
            using var shadowPaint = Stroke(Colour(style.Shadow), style.OutlineWidth);
            canvas.Save();
            canvas.Translate(0, style.ShadowOffset);
            foreach (var glyph in glyphs)
                canvas.DrawPath(glyph, shadowPaint);
            canvas.Restore();
        }
        using (var outline = Stroke(Colour(style.Outline), style.OutlineWidth))
            foreach (var glyph in glyphs)
                canvas.DrawPath(glyph, outline);
        var fills = (style.Fill is { Count: > 0 } f ? f : ["#FFFFFF"]).Select(Colour).ToArray();
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var shader = fills.Length == 1
            ? SKShader.CreateColor(fills[0])
            : SKShader.CreateLinearGradient(new SKPoint(0, EmTop * style.Size), new SKPoint(0, EmBottom * style.Size), fills, SKShaderTileMode.Clamp);
        fill.Shader = shader;
        foreach (var glyph in glyphs)
            canvas.DrawPath(glyph, fill);
        return bitmap;
    }

    /// <summary>Parses "#RRGGBB" or "#AARRGGBB".</summary>
    /// <exception cref="InvalidDataException">Not a colour.</exception>
    public static SKColor Colour(string text) =>
        SKColor.TryParse(text, out var colour) ? colour : throw new InvalidDataException("not a colour: " + text);

    // The outline is a stroke on both sides of the glyph edge, so its visible width is half the stroke.
    private static SKPaint Stroke(SKColor colour, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.StrokeAndFill,
        StrokeWidth = 2 * width,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
        Color = colour,
    };
}
