/*
 * Renders a short text from a JSON source into a sprite. Resolve reads the source and lays its
 * overrides over a preset style; both ExtraInputs and Convert go through it, so the font reported
 * as an input is the one drawn with. Convert then paints at the enlarged scale and records that
 * scale in the index entry.
 */
using Mengbao.AssetBuilder.Building;
using Mengbao.AssetBuilder.Rendering;
using Mengbao.Engine.Assets;

namespace Mengbao.AssetBuilder.Converters;

/// <summary>
/// A JSON source of "image/textimage" (text and style) rendered from the font to a PNG at twice its canvas
/// size, so that its outline stays smooth when the canvas is drawn larger than 1x.
/// </summary>
internal sealed class TextImageConverter : IAssetConverter
{
    public const string Bundle = "image/textimage";

    /// <summary>Picture pixels per canvas unit.</summary>
    public const float PixelsPerUnit = 2f;

    public bool Accepts(SourceFile source) => source.Bundle == Bundle && source.Suffix == ".json";

    public IEnumerable<string> ExtraInputs(SourceFile source, BuildContext context) => [context.FontPath(Resolve(source).Style.Font)];

    public IReadOnlyList<BuiltAsset> Convert(SourceFile source, BuildContext context)
    {
        var (text, style) = Resolve(source);
        try
        {
            // The style is scaled before painting, so the glyphs are drawn at the larger size
            // rather than a finished picture being enlarged.
            using var bitmap = TextPainter.Paint(text, style.Scaled(PixelsPerUnit), context.Typeface(style.Font));
            // Width and height are in picture pixels; with 2 pixels per unit, a 200x60 bitmap
            // stands for 100x30 canvas units.
            var asset = new BundleAsset(source.Asset, BundleFormat.KindSprite, source.Asset + ".png", bitmap.Width, bitmap.Height, PixelsPerUnit: PixelsPerUnit);
            return [new BuiltAsset(asset, Png.Encode(bitmap))];
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{source.RelativePath}: {e.Message}", e);
        }
    }

    private static (string Text, TextStyle Style) Resolve(SourceFile source)
    {
        var text = SourceJson.Read<TextImageSource>(source.Path, source.RelativePath);
        // Thrown outside the try below, which would otherwise put the path in front of the message
        // a second time.
        if (string.IsNullOrWhiteSpace(text.Text))
            throw new InvalidDataException(source.RelativePath + ": no text");
        try
        {
            return (text.Text, Style(text));
        }
        catch (InvalidDataException e)
        {
            // Style knows only the text settings, so the source's path is added to its message
            // here.
            throw new InvalidDataException($"{source.RelativePath}: {e.Message}", e);
        }
    }

    private static TextStyle Style(TextImageSource text)
    {
        if (!TextStyle.Presets.TryGetValue(text.Style, out var preset))
            throw new InvalidDataException($"unknown text style {text.Style}; known: {string.Join(", ", TextStyle.Presets.Keys)}");
        // Only null falls back to the preset, so an explicit outline width of 0 does override it.
        // The font is not among the overrides and stays the preset's.
        return preset with
        {
            Size = text.Size ?? preset.Size,
            Fill = text.Fill ?? preset.Fill,
            Outline = text.Outline ?? preset.Outline,
            OutlineWidth = text.OutlineWidth ?? preset.OutlineWidth,
            LetterSpacing = text.LetterSpacing ?? preset.LetterSpacing,
        };
    }
}
