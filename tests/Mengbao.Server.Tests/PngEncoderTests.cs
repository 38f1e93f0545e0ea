/*
 * Checks PngEncoder against an independent decoder, StbImageSharp: encoded pixels must decode to
 * the same bytes, and mismatched sizes must throw. Pixels are four bytes each, in the order red,
 * green, blue, alpha.
 */
using Mengbao.Server.Images;
using StbImageSharp;

namespace Mengbao.Server.Tests;

public sealed class PngEncoderTests
{
    [Fact]
    public void Pixels_come_back_exactly_with_their_straight_alpha()
    {
        // Every alpha from clear to opaque beside colours that premultiplying would change.
        const int width = 16, height = 16;
        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            rgba[p * 4] = (byte)(p * 7);
            rgba[p * 4 + 1] = (byte)(255 - p);
            rgba[p * 4 + 2] = (byte)(p * 13 + 40);
            rgba[p * 4 + 3] = (byte)p;
        }

        var image = ImageResult.FromMemory(PngEncoder.Encode(width, height, rgba), ColorComponents.RedGreenBlueAlpha);

        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.Equal(rgba, image.Data);
    }

    /// <summary>
    /// A 2x2 picture needs 16 bytes, so 15 is one short. For 0x4 the zero bytes do match the
    /// product, so the empty side itself has to be refused.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 15)]
    [InlineData(0, 4, 0)]
    [InlineData(-1, 1, 4)]
    public void Pixels_that_do_not_match_the_size_are_refused(int width, int height, int bytes) =>
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(width, height, new byte[bytes]));
}
