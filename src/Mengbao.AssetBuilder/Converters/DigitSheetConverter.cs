/*
 * Draws a numbered run of digit pictures into one grid bitmap and describes the grid twice: as
 * frames in the sheet's index entry and as a separate JSON map. Convert reads the layout, then
 * handles each number from First to Last in one loop that records its cell and paints its digit.
 * Frames and map entries come from the same values in that loop, so the two descriptions agree.
 */
using System.Text.Json;
using Mengbao.AssetBuilder.Building;
using Mengbao.AssetBuilder.Rendering;
using Mengbao.Engine.Assets;
using SkiaSharp;

namespace Mengbao.AssetBuilder.Converters;

/// <summary>
/// A "*.digits.json" source becomes the digit sheet (asset named after the source, a PNG whose
/// index entry carries the numbered frames) and its map (asset name + "-map", JSON).
/// </summary>
internal sealed class DigitSheetConverter : IAssetConverter
{
    public const string MapSuffix = "-map";

    private static readonly JsonSerializerOptions MapOptions = new() { WriteIndented = true };

    public bool Accepts(SourceFile source) => source.Suffix == ".digits.json";

    /// <summary>
    /// These names must stay the same as those of the two assets Convert returns.
    /// </summary>
    public IReadOnlyList<string> Produces(SourceFile source) => [source.Asset, source.Asset + MapSuffix];

    /// <summary>
    /// The font is named inside the JSON, so the source is read here as well to find the font file
    /// the output depends on.
    /// </summary>
    public IEnumerable<string> ExtraInputs(SourceFile source, BuildContext context) =>
        [context.FontPath(SourceJson.Read<DigitSheetSource>(source.Path, source.RelativePath).Font)];

    public IReadOnlyList<BuiltAsset> Convert(SourceFile source, BuildContext context)
    {
        var sheet = SourceJson.Read<DigitSheetSource>(source.Path, source.RelativePath);
        // These checks protect the arithmetic below: Columns is a divisor, and a non-positive cell
        // size or an empty number range would give a bitmap without area.
        if (sheet.Styles is null || sheet.Columns <= 0 || sheet.CellWidth <= 0 || sheet.CellHeight <= 0 || sheet.Last < sheet.First)
            throw new InvalidDataException(source.RelativePath + ": bad sheet layout");
        var count = sheet.Last - sheet.First + 1;
        // Division rounded up: First 10 and Last 34 make 25 cells, and with 10 columns (25 + 9) /
        // 10 gives 3 rows, the last one half filled.
        var rows = (count + sheet.Columns - 1) / sheet.Columns;
        var face = context.Typeface(sheet.Font);
        var frames = new List<SpriteFrame>();
        var map = new List<object>();
        using var bitmap = new SKBitmap(new SKImageInfo(sheet.Columns * sheet.CellWidth, rows * sheet.CellHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var paint = new SKPaint { IsAntialias = true };
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            for (var number = sheet.First; number <= sheet.Last; number++)
            {
                var cell = number - sheet.First;
                // Cells fill row by row. With First 10, 10 columns and 40x50 cells, number 23 is
                // cell 13, so column 3 of row 1, at x 120 and y 50.
                var frame = new SpriteFrame(number, cell % sheet.Columns * sheet.CellWidth, cell / sheet.Columns * sheet.CellHeight, sheet.CellWidth, sheet.CellHeight);
                frames.Add(frame);
                // A style covers ten numbers from its First; where ranges overlap, the earlier
                // style in the list wins.
                var style = sheet.Styles.FirstOrDefault(s => number >= s.First && number <= s.First + 9);
                // A number without a style still gets a frame and a map entry, with null style and
                // digit, so an entry's position stays number - First.
                map.Add(new { index = number, x = frame.X, y = frame.Y, width = frame.Width, height = frame.Height, style = style?.Name, digit = style is null ? (int?)null : number - style.First });
                if (style is null)
                    continue;
                var textStyle = new TextStyle(sheet.Font, sheet.Size, style.Fill, style.Outline, style.OutlineWidth, "#40000000", 2);
                using var digit = TextPainter.Paint((number - style.First).ToString(System.Globalization.CultureInfo.InvariantCulture), textStyle, face, sheet.CellWidth);
                // Shrinks a digit that is too tall but never enlarges one: 60 pixels high in a
                // 50-pixel cell gives 0.83, and the width shrinks with it. The result is then
                // centred in the cell.
                var scale = Math.Min(1f, (float)sheet.CellHeight / digit.Height);
                var h = digit.Height * scale;
                var w = digit.Width * scale;
                using var image = SKImage.FromBitmap(digit);
                canvas.DrawImage(image, SKRect.Create(frame.X + (sheet.CellWidth - w) / 2, frame.Y + (sheet.CellHeight - h) / 2, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), paint);
            }
        }
        var mapJson = JsonSerializer.SerializeToUtf8Bytes(new { cellWidth = sheet.CellWidth, cellHeight = sheet.CellHeight, sprites = map }, MapOptions);
        return
        [
            new BuiltAsset(new BundleAsset(source.Asset, BundleFormat.KindSpriteSheet, source.Asset + ".png", bitmap.Width, bitmap.Height, Frames: frames), Png.Encode(bitmap)),
            new BuiltAsset(new BundleAsset(source.Asset + MapSuffix, BundleFormat.KindData, source.Asset + MapSuffix + ".json"), mapJson),
        ];
    }
}
