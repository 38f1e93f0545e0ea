using Mengbao.Protocol.Http;

namespace Mengbao.Server.Http;

/// <summary>An uploaded head image: Base64 of a PNG or JPEG file of at most 2 MB.</summary>
internal sealed record AvatarImage(byte[] Bytes, string Extension)
{
    public const int MaxBytes = 2 * 1024 * 1024;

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
            throw new ApiException(ResponseCode.PARAMETER_ERROR, ApiTexts.AvatarTooLarge);
        }
        var buffer = new byte[base64.Length * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(base64.Trim(), buffer, out var written))
        {
            throw new ApiException(ResponseCode.PARAMETER_ERROR, ApiTexts.AvatarUnreadable);
        }
        if (written > MaxBytes)
        {
            throw new ApiException(ResponseCode.PARAMETER_ERROR, ApiTexts.AvatarTooLarge);
        }
        var bytes = buffer.AsSpan(0, written);
        if (bytes.StartsWith(PngSignature))
        {
            return new AvatarImage(bytes.ToArray(), ".png");
        }
        if (bytes.StartsWith(JpegSignature))
        {
            return new AvatarImage(bytes.ToArray(), ".jpg");
        }
        throw new ApiException(ResponseCode.PARAMETER_ERROR, ApiTexts.AvatarType);
    }
}
