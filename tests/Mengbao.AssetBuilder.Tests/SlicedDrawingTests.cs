/*
 * Compares pictures drawn from a collapsed sprite with pictures drawn from the full one. Sprites
 * makes both versions of an asset, Draw lays each out in a small UI world and rasterises the draw
 * list on the CPU, and MaxDifference reduces the two results to one number. PixelTextures and
 * PixelTexture stand in for the renderer's textures, keeping their pixels in memory so that Blend
 * can sample them. A second test draws the same sprites unsliced and expects a clear difference,
 * which shows the comparison can fail.
 */
using System.Numerics;
using Mengbao.AssetBuilder.Building;
using Mengbao.AssetBuilder.Converters;
using Mengbao.Client.Resources;
using Mengbao.Engine.Assets;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using SkiaSharp;

namespace Mengbao.AssetBuilder.Tests;

/// <summary>
/// Real nine-slice art drawn through the game's own path (bundle index, sprite, sliced image, draw list) from
/// its full picture and from its collapsed one, each draw list rasterised the way the renderer's linear-clamp
/// sampler reads textures: the pictures must come out the same at any size.
/// </summary>
public sealed class SlicedDrawingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case copies and builds into an
    /// empty tree.
    /// </summary>
    private readonly SourceTree tree = new();

    public void Dispose() => tree.Dispose();

    [Theory]
    // both middles collapse
    [InlineData("image/border", "bg-white-question", 600, 200, 1f)]
    [InlineData("image/border", "bg-white-question", 910, 330, 1.25f)]
    [InlineData("image/border", "bg-white-question", 150, 60, 1f)]
    // only the rows collapse (its grain runs along the top and bottom edges)
    [InlineData("image/border", "Board", 720, 480, 1.1f)]
    [InlineData("image/border", "Board", 400, 150, 1f)]
    // only the columns collapse
    [InlineData("image/decoration", "TopBar", 1000, 110, 1.02f)]
    public void A_collapsed_picture_draws_sliced_like_the_full_one(string bundle, string asset, float width, float height, float pixelsPerUnit)
    {
        var (full, collapsed) = Sprites(bundle, asset);
        // Proves that the build really shortened the picture; without it the test could compare
        // two identical textures.
        Assert.NotEqual(full.Texture.Width * full.Texture.Height, collapsed.Texture.Width * collapsed.Texture.Height);
        // Although its texture is smaller, the collapsed sprite must still report the size of the
        // full picture.
        Assert.Equal(full.NaturalSize, collapsed.NaturalSize);

        var expected = Draw(full, ImageType.Sliced, width, height, pixelsPerUnit);
        var actual = Draw(collapsed, ImageType.Sliced, width, height, pixelsPerUnit);

        Assert.True(MaxDifference(expected, actual) < 1e-4f, $"{asset} at {width}x{height}: differs by {MaxDifference(expected, actual)}");
    }

    [Fact]
    public void Drawn_whole_instead_of_sliced_the_collapsed_picture_would_look_wrong()
    {
        // Why every use of such a sprite must be sliced, and a check that the comparison sees a difference.
        var (full, collapsed) = Sprites("image/border", "bg-white-question");

        // The threshold is about 25 of 255 levels, a thousand times the difference the sliced test
        // allows.
        Assert.True(MaxDifference(Draw(full, ImageType.Simple, 600, 200, 1f), Draw(collapsed, ImageType.Simple, 600, 200, 1f)) > 0.1f);
    }

    /// <summary>
    /// Gets the same art by two routes. The collapsed sprite comes from a normal build of the tree;
    /// the full one comes from calling the converter directly and writing its result with
    /// BundleWriter, which bypasses BundleBuilder.
    /// </summary>
    private (Sprite Full, Sprite Collapsed) Sprites(string bundle, string asset)
    {
        var source = Path.Combine(Repository.Bundles, bundle, asset);
        var copy = Path.Combine(tree.Sources, bundle, asset);
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        File.Copy(source + ".svg", copy + ".svg");
        // The slice sidecar has to travel with the svg, since both routes need the borders.
        File.Copy(source + SourceScanner.SliceSuffix, copy + SourceScanner.SliceSuffix);
        Assert.True(tree.Build().Succeeded);
        var collapsed = AssetBundle.FromFile(BundleFile.Open(tree.BundlePath(bundle)), new PixelTextures());

        using var context = new BuildContext(tree.Sources);
        // Single states that one svg gives exactly one asset; more or none would throw.
        var built = new SvgConverter().Convert(new SourceFile(bundle, asset, copy + ".svg", bundle + "/" + asset + ".svg", ".svg", copy + SourceScanner.SliceSuffix), context).Single();
        // Lies beside the source and output folders, so it cannot be mistaken for either.
        var fullPath = Path.Combine(tree.Root, "full");
        BundleWriter.Write(fullPath, bundle, [(built.Asset, built.Data)], []);
        var full = AssetBundle.FromFile(BundleFile.Open(fullPath), new PixelTextures());
        return (full.LoadAsset<Sprite>(asset)!, collapsed.LoadAsset<Sprite>(asset)!);
    }

    /// <summary>The image drawn at <paramref name="width"/> x <paramref name="height"/> units, premultiplied RGBA.</summary>
    private static float[] Draw(Sprite sprite, ImageType type, float width, float height, float pixelsPerUnit)
    {
        var world = new World();
        var ui = new UiSystem(world);
        var root = world.CreateRoot("Canvas");
        root.Transform.Stretch();
        var image = new GameObject("Panel", root).AddComponent<Image>();
        image.RectTransform.SizeDelta = new Vector2(width, height);
        image.Sprite = sprite;
        image.Type = type;
        var list = ui.BuildDrawList();

        // A partly covered last pixel still gets a column: 910 units at 1.25 is 1137.5, so 1138
        // columns.
        var columns = (int)MathF.Ceiling(width * pixelsPerUnit);
        var rows = (int)MathF.Ceiling(height * pixelsPerUnit);
        // Starts as transparent black, so the first layer lands unchanged.
        var pixels = new float[columns * rows * 4];
        foreach (var c in list.Commands)
        {
            Assert.Equal(DrawCommandKind.Image, c.Kind);
            // The cast holds because both sprites were loaded through PixelTextures.
            var texture = (PixelTexture)c.Texture!;
            // Two transformed corners describe the whole rectangle only while the matrix moves and
            // scales without turning or flipping, as for this unrotated panel.
            var min = Vector2.Transform(new Vector2(c.Destination.XMin, c.Destination.YMin), c.Matrix);
            var max = Vector2.Transform(new Vector2(c.Destination.XMax, c.Destination.YMax), c.Matrix);
            for (var row = 0; row < rows; row++)
            {
                // Samples at the pixel's centre, with y pointing up and the origin in the middle
                // of the panel. At height 200 and one pixel per unit, row 0 lies at 100 - 0.5 =
                // 99.5.
                var y = height / 2 - (row + 0.5f) / pixelsPerUnit;
                // The lower bound is inclusive and the upper exclusive, so a pixel centre on the
                // edge shared by two slices is drawn once; drawing it twice would darken or
                // thicken translucent art.
                if (y < min.Y || y >= max.Y) continue;
                // the source is y-down from the destination's top
                var v = c.Source.Y + (max.Y - y) / (max.Y - min.Y) * c.Source.Height;
                for (var column = 0; column < columns; column++)
                {
                    var x = -width / 2 + (column + 0.5f) / pixelsPerUnit;
                    if (x < min.X || x >= max.X) continue;
                    // Maps the position linearly into the source rectangle. If a slice spans -300
                    // to -292 and its source is 8 texels wide from 0, x = -299.5 gives u = 0.5,
                    // the centre of the first texel.
                    var u = c.Source.X + (x - min.X) / (max.X - min.X) * c.Source.Width;
                    // Commands are blended in list order, so later ones lie on top.
                    texture.Blend(u, v, pixels.AsSpan((row * columns + column) * 4, 4));
                }
            }
        }
        return pixels;
    }

    /// <summary>
    /// Returns the largest difference in any channel of any pixel, on a scale of 0 to 1, so a
    /// single bad pixel is not averaged away.
    /// </summary>
    private static float MaxDifference(float[] a, float[] b)
    {
        Assert.Equal(a.Length, b.Length);
        var max = 0f;
        for (var i = 0; i < a.Length; i++) max = MathF.Max(max, MathF.Abs(a[i] - b[i]));
        return max;
    }

    /// <summary>Textures that keep their premultiplied pixels, decoded as the game decodes them.</summary>
    private sealed class PixelTextures : ITextureFactory
    {
        public Texture Create(ReadOnlySpan<byte> encoded, string name) => Create(Decode(encoded, name));

        public DecodedPicture Decode(ReadOnlySpan<byte> encoded, string name)
        {
            using var decoded = SKBitmap.Decode(encoded.ToArray());
            // Fixes the channel layout whatever format the decoder chose.
            using var bitmap = decoded.Copy(SKColorType.Rgba8888);
            return new DecodedPicture(name, bitmap.Width, bitmap.Height, Premultiplied(bitmap));
        }

        public Texture Create(DecodedPicture picture) => new PixelTexture(picture.Width, picture.Height, picture.Name, picture.Pixels!);

        /// <summary>
        /// GetPixel returns straight colour, so each channel is multiplied by alpha here. Adding
        /// 127 rounds to nearest: 150 at alpha 100 gives 15127 / 255 = 59, where plain division
        /// would cut 58.8 down to 58.
        /// </summary>
        private static byte[] Premultiplied(SKBitmap bitmap)
        {
            var pixels = new byte[bitmap.Width * bitmap.Height * 4];
            for (var y = 0; y < bitmap.Height; y++)
            {
                for (var x = 0; x < bitmap.Width; x++)
                {
                    var c = bitmap.GetPixel(x, y);
                    var at = (y * bitmap.Width + x) * 4;
                    pixels[at] = (byte)((c.Red * c.Alpha + 127) / 255);
                    pixels[at + 1] = (byte)((c.Green * c.Alpha + 127) / 255);
                    pixels[at + 2] = (byte)((c.Blue * c.Alpha + 127) / 255);
                    pixels[at + 3] = c.Alpha;
                }
            }
            return pixels;
        }
    }

    private sealed class PixelTexture(int width, int height, string name, byte[] pixels) : Texture(width, height, name)
    {
        /// <summary>Samples at texel coordinates (u, v) bilinearly, edges clamped, and lays the sample over <paramref name="target"/>.</summary>
        public void Blend(float u, float v, Span<float> target)
        {
            // Texel centres lie at half coordinates, so u = 1 becomes 0.5, halfway between texels
            // 0 and 1.
            var x = u - 0.5f;
            var y = v - 0.5f;
            // Floor, unlike a plain cast, also rounds down below zero: u = 0.25 gives x = -0.25,
            // x0 = -1 and fx = 0.75. A cast would give 0 and a negative weight.
            var x0 = (int)MathF.Floor(x);
            var y0 = (int)MathF.Floor(y);
            var fx = x - x0;
            var fy = y - y0;
            Span<float> sample = stackalloc float[4];
            for (var i = 0; i < 4; i++)
            {
                sample[i] = (1 - fy) * ((1 - fx) * Texel(x0, y0, i) + fx * Texel(x0 + 1, y0, i))
                    + fy * ((1 - fx) * Texel(x0, y0 + 1, i) + fx * Texel(x0 + 1, y0 + 1, i));
            }
            // With premultiplied colour, laying over means adding the sample to what its alpha
            // lets through. Blending straight colour this way would brighten soft edges.
            var keep = 1 - sample[3];
            for (var i = 0; i < 4; i++) target[i] = sample[i] + target[i] * keep;
        }

        /// <summary>
        /// Coordinates outside the texture repeat the nearest edge texel, which is what clamping
        /// means for the two neighbours Blend reads beyond a border.
        /// </summary>
        private float Texel(int x, int y, int channel) =>
            pixels[(Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 4 + channel] / 255f;
    }
}
