using Mengbao.AssetBuilder.Building;
using Mengbao.Engine.Assets;
using SkiaSharp;
using Svg.Skia;

namespace Mengbao.AssetBuilder.Converters;

/// <summary>
/// SVG art to PNG at 1x: one SVG user unit is one canvas unit is one pixel. Text in the art is
/// drawn with our own font, so the result does not depend on the machine's fonts; scripts in SVG
/// are never run.
/// </summary>
/// <param name="collapseSlices">Cut a nine-slice picture's uniform middle down (<see cref="SliceCollapse"/>),
/// the index keeping its drawn size for layout.</param>
internal sealed class SvgConverter(bool collapseSlices = false) : IAssetConverter
{
    public bool Accepts(SourceFile source) => source.Suffix == ".svg";

    public IEnumerable<string> ExtraInputs(SourceFile source, BuildContext context) =>
        File.ReadAllText(source.Path).Contains("<text", StringComparison.Ordinal) ? [context.FontPath(BuildContext.SvgTextFont)] : [];

    public IReadOnlyList<BuiltAsset> Convert(SourceFile source, BuildContext context)
    {
        using var svg = new SKSvg();
        svg.Settings.EnableJavaScript = false;
        svg.Settings.EnableExternalJavaScript = false;
        if (context.SvgFont() is { } font)
            svg.Settings.TypefaceProviders?.Insert(0, font);
        var picture = svg.Load(source.Path) ?? throw new InvalidDataException(source.RelativePath + ": not a readable SVG");
        var bounds = picture.CullRect;
        var width = (int)Math.Ceiling(bounds.Width);
        var height = (int)Math.Ceiling(bounds.Height);
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096)
            throw new InvalidDataException($"{source.RelativePath}: size {bounds.Width}x{bounds.Height} is not a picture size");
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
        }
        var slice = SliceReader.Read(source.SlicePath, width, height);
        using var collapsed = collapseSlices && slice is not null ? SliceCollapse.Apply(bitmap, slice) : null;
        var asset = collapsed is null
            ? new BundleAsset(source.Asset, BundleFormat.KindSprite, source.Asset + ".png", width, height, slice)
            : new BundleAsset(source.Asset, BundleFormat.KindSprite, source.Asset + ".png", collapsed.Width, collapsed.Height, slice,
                NaturalWidth: width, NaturalHeight: height);
        return [new BuiltAsset(asset, Png.Encode(collapsed ?? bitmap))];
    }
}
