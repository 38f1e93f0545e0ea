using Mengbao.Protocol.Http;
using Mengbao.Server.Images;
using SkiaSharp;

namespace Mengbao.Server.Http;

/// <summary>
/// An uploaded head image, accepted as Base64 of a PNG or JPEG file of at most <see cref="MaxBytes"/>
/// and <see cref="MaxSide"/> pixels a side, and stored as a PNG of <see cref="StoredSize"/> pixels a side.
/// The size is read from the header before anything is decoded; the picture is then decoded whole (so
/// a signature with noise behind it is refused), its middle square scaled and encoded again, so what
/// friends download is always a small picture this server made. Decoding uses Skia's codecs, which read
/// the header alone first and then decode into a pixel buffer allocated here (at most 1024 x 1024 x 4
/// bytes), and report a file that ends early instead of inventing the rest.
/// </summary>
internal sealed record AvatarImage(byte[] Bytes)
{
    public const int MaxBytes = 2 * 1024 * 1024;
    public const int MaxSide = 1024;
    public const int StoredSize = 128;

    public const string Extension = ".png";

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly byte[] JpegSignature = [0xFF, 0xD8, 0xFF];

    public static AvatarImage Decode(string? base64)
    {
        if (string.IsNullOrWhiteSpace(base64))
        {
            throw new ApiException(ResponseCode.PARAMETER_ERROR, ApiTexts.AvatarMissing);
        }
        if (base64.Length > (MaxBytes + 2) / 3 * 4 + 4)
        {
            throw TooLarge();
        }
        var buffer = new byte[base64.Length * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(base64.Trim(), buffer, out var written))
        {
            throw new ApiException(ResponseCode.PARAMETER_ERROR, ApiTexts.AvatarUnreadable);
        }
        if (written > MaxBytes)
        {
            throw TooLarge();
        }
        var bytes = buffer.AsSpan(0, written);
        if (!bytes.StartsWith(PngSignature) && !bytes.StartsWith(JpegSignature))
        {
            throw new ApiException(ResponseCode.PARAMETER_ERROR, ApiTexts.AvatarType);
        }
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec is null || codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg) || codec.Info.Width <= 0 || codec.Info.Height <= 0)
        {
            throw new ApiException(ResponseCode.PARAMETER_ERROR, ApiTexts.AvatarUnreadable);
        }
        if (codec.Info.Width > MaxSide || codec.Info.Height > MaxSide)
        {
            throw new ApiException(ResponseCode.PARAMETER_ERROR, ApiTexts.AvatarTooManyPixels);
        }
        var pixels = DecodeWhole(codec);
        return new AvatarImage(PngEncoder.Encode(StoredSize, StoredSize, MiddleSquare(pixels, codec.Info.Width, codec.Info.Height, StoredSize)));
    }

    /// <summary>The "too big" answer: for a picture over the byte bound and for a request body over its limit.</summary>
    public static ApiException TooLarge() => new(ResponseCode.PARAMETER_ERROR, ApiTexts.AvatarTooLarge);

    /// <summary>Every pixel as unpremultiplied RGBA; a file that ends early or breaks inside is unreadable.</summary>
    private static byte[] DecodeWhole(SKCodec codec)
    {
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            if (codec.GetPixels(info, handle.AddrOfPinnedObject()) != SKCodecResult.Success)
            {
                throw new ApiException(ResponseCode.PARAMETER_ERROR, ApiTexts.AvatarUnreadable);
            }
        }
        finally
        {
            handle.Free();
        }
        return pixels;
    }

    /// <summary>The largest centred square of the picture, averaged down (or repeated up) to <paramref name="size"/> pixels a side.</summary>
    private static byte[] MiddleSquare(byte[] pixels, int width, int height, int size)
    {
        var side = Math.Min(width, height);
        var left = (width - side) / 2;
        var top = (height - side) / 2;
        var output = new byte[size * size * 4];
        Span<long> sum = stackalloc long[4];
        for (var y = 0; y < size; y++)
        {
            var y0 = top + (y * side / size);
            var y1 = Math.Max(y0 + 1, top + ((y + 1) * side / size));
            for (var x = 0; x < size; x++)
            {
                var x0 = left + (x * side / size);
                var x1 = Math.Max(x0 + 1, left + ((x + 1) * side / size));
                sum.Clear();
                for (var sy = y0; sy < y1; sy++)
                {
                    var row = sy * width * 4;
                    for (var sx = x0; sx < x1; sx++)
                    {
                        var i = row + (sx * 4);
                        for (var c = 0; c < 4; c++)
                        {
                            sum[c] += pixels[i + c];
                        }
                    }
                }
                var count = (y1 - y0) * (x1 - x0);
                var o = ((y * size) + x) * 4;
                for (var c = 0; c < 4; c++)
                {
                    output[o + c] = (byte)(sum[c] / count);
                }
            }
        }
        return output;
    }
}
