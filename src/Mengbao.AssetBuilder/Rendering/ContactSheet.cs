/*
 * Draws the sprites and sprite sheets of the built bundles into one PNG grid for checking by eye.
 * Write first decodes the pictures into memory, since the number of rows depends on their count,
 * then paints a checkerboard, the picture, a frame and a label per cell. AtNaturalSize expands
 * sliced pictures before they are listed, and Short trims the keys for the labels. The decoded
 * bitmaps belong to the list in Write and are disposed when it ends, even after an exception.
 */
using Mengbao.AssetBuilder.Converters;
using Mengbao.Engine.Assets;
using SkiaSharp;

namespace Mengbao.AssetBuilder.Rendering;

/// <summary>A PNG with every picture of a bundle folder on a checkerboard, each with its key under it.</summary>
internal static class ContactSheet
{
    private const int CellWidth = 200;
    private const int CellHeight = 170;
    private const int Columns = 9;
    private const int LabelHeight = 22;

    /// <summary>Writes the sheet of the bundles of <paramref name="manifest"/> found in <paramref name="bundleFolder"/>; returns the number of pictures.</summary>
    public static int Write(string bundleFolder, BundleManifest manifest, SKTypeface labelFace, string outputPath)
    {
        // Declared outside the try so that the finally can free whatever was decoded before a
        // failure.
        var pictures = new List<(string Key, SKBitmap Bitmap)>();
        try
        {
            foreach (var bundle in manifest.AllBundleNames)
            {
                var path = Path.Combine(bundleFolder, bundle.Replace('/', Path.DirectorySeparatorChar));
                // A manifest entry without a file is left out of the sheet and does not stop it.
                if (!File.Exists(path))
                    continue;
                using var file = BundleFile.Open(path);
                foreach (var asset in file.Assets.Where(a => a.Kind is BundleFormat.KindSprite or BundleFormat.KindSpriteSheet))
                    pictures.Add((bundle + "/" + asset.Name, AtNaturalSize(asset, Png.Decode(file.ReadBytes(asset.Name)!, asset.Name))));
            }
            // Rounds up: 10 pictures give (10 + 8) / 9 = 2 rows. With no pictures the minimum of 1
            // keeps the bitmap height above zero and the result is a blank sheet.
            var rows = Math.Max(1, (pictures.Count + Columns - 1) / Columns);
            using var sheet = new SKBitmap(Columns * CellWidth, rows * CellHeight);
            // The canvas is closed at the end of this block, before the sheet is encoded.
            using (var canvas = new SKCanvas(sheet))
            {
                canvas.Clear(new SKColor(0xFF, 0xFF, 0xFF));
                using var light = new SKPaint { Color = new SKColor(0xC8, 0xC8, 0xC8) };
                using var dark = new SKPaint { Color = new SKColor(0x9A, 0x9A, 0x9A) };
                using var label = new SKPaint { Color = SKColors.Black, IsAntialias = true };
                using var font = new SKFont(labelFace, 13) { Edging = SKFontEdging.Antialias };
                using var frame = new SKPaint { Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
                using var sampling = new SKPaint { IsAntialias = true };
                for (var i = 0; i < pictures.Count; i++)
                {
                    var (key, bitmap) = pictures[i];
                    var cellX = i % Columns * CellWidth;
                    var cellY = i / Columns * CellHeight;
                    // Leaves 192 x 140 for the picture: 4 pixels of margin on all sides and the
                    // label strip below.
                    var area = SKRect.Create(cellX + 4, cellY + 4, CellWidth - 8, CellHeight - LabelHeight - 8);
                    // Tiles are 10 pixels, with the last one cut at the edge: a width of 192 takes
                    // 19 full tiles and a strip of 2. The parity of column plus row picks the
                    // shade.
                    for (var y = area.Top; y < area.Bottom; y += 10)
                        for (var x = area.Left; x < area.Right; x += 10)
                            canvas.DrawRect(SKRect.Create(x, y, Math.Min(10, area.Right - x), Math.Min(10, area.Bottom - y)), ((int)((x - area.Left) / 10 + (y - area.Top) / 10) & 1) == 0 ? light : dark);
                    // Shrinks to fit but does not enlarge: a 384 x 140 picture gets min(0.5, 1) =
                    // 0.5 and is drawn 192 x 70 in the middle, while a 20 x 20 icon stays at 20 x
                    // 20.
                    var scale = Math.Min(1f, Math.Min(area.Width / bitmap.Width, area.Height / bitmap.Height));
                    var w = bitmap.Width * scale;
                    var h = bitmap.Height * scale;
                    var target = SKRect.Create(area.MidX - w / 2, area.MidY - h / 2, w, h);
                    using (var image = SKImage.FromBitmap(bitmap))
                        canvas.DrawImage(image, target, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), sampling);
                    canvas.DrawRect(area, frame);
                    // The pixel size is added just for shrunken pictures, whose real size the cell
                    // does not show.
                    var text = scale < 1 ? $"{Short(key)} ({bitmap.Width}x{bitmap.Height})" : Short(key);
                    canvas.DrawText(text, cellX + 6, cellY + CellHeight - 8, SKTextAlign.Left, font, label);
                }
            }
            File.WriteAllBytes(outputPath, Png.Encode(sheet));
            return pictures.Count;
        }
        finally
        {
            foreach (var (_, bitmap) in pictures)
                bitmap.Dispose();
        }
    }

    // A picture stored with its middle collapsed is shown stretched back to the size it is laid out at.
    private static SKBitmap AtNaturalSize(BundleAsset asset, SKBitmap stored)
    {
        // Needs both natural sizes and the slice; if one is absent, the stored bitmap itself is
        // returned.
        if (asset is not { NaturalWidth: int width, NaturalHeight: int height, Slice: { } s })
            return stored;
        var full = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(full))
        using (var image = SKImage.FromBitmap(stored))
        {
            canvas.Clear(SKColors.Transparent);
            // Cut lines of a nine-part stretch, in stored and in full size. With 60 stored pixels,
            // 200 natural and borders of 20, sx is 0, 20, 40, 60 and dx is 0, 20, 180, 200: the
            // borders keep their size and the middle 20 pixels spread over 160.
            float[] sx = [0, s.Left, stored.Width - s.Right, stored.Width], dx = [0, s.Left, width - s.Right, width];
            float[] sy = [0, s.Top, stored.Height - s.Bottom, stored.Height], dy = [0, s.Top, height - s.Bottom, height];
            for (var row = 0; row < 3; row++)
                for (var col = 0; col < 3; col++)
                    canvas.DrawImage(image, new SKRect(sx[col], sy[row], sx[col + 1], sy[row + 1]), new SKRect(dx[col], dy[row], dx[col + 1], dy[row + 1]),
                        new SKSamplingOptions(SKFilterMode.Linear), null);
        }
        // Takes over the stored bitmap: it is freed here, and the caller then owns the one
        // returned.
        stored.Dispose();
        return full;
    }

    // The bundle path is long and the same for a run of cells: keep its last folder only.
    private static string Short(string key)
    {
        // For example "ui/shop/button" becomes "shop/button", while a key of one or two parts
        // stays whole.
        var parts = key.Split('/');
        return parts.Length <= 2 ? key : string.Join('/', parts[^2..]);
    }
}
