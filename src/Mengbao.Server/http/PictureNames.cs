using System.Buffers;

namespace Mengbao.Server.Http;

/// <summary>The picture file names the server answers for; anything else in those folders is not found.</summary>
internal static class PictureNames
{
    private static readonly SearchValues<char> LowerHex = SearchValues.Create("0123456789abcdef");

    /// <summary>The style of a generated head, "N.png" with N of one to nine digits; null for any other name.</summary>
    public static int? HeadStyle(string name)
    {
        var digits = name.AsSpan();
        if (!digits.EndsWith(".png", StringComparison.Ordinal)) return null;
        digits = digits[..^4];
        return digits.Length is >= 1 and <= 9 && AreDigits(digits) ? int.Parse(digits, provider: System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    /// <summary>
    /// True for a stored avatar's name as the server writes it: the user id (one to ten digits), "-", twelve
    /// lowercase hexadecimal digits, ".png" or ".jpg".
    /// </summary>
    public static bool IsAvatarFile(string name)
    {
        var dash = name.IndexOf('-');
        if (dash is < 1 or > 10 || name.Length != dash + 1 + 12 + 4) return false;
        var hex = name.AsSpan(dash + 1, 12);
        var extension = name.AsSpan(dash + 13);
        return AreDigits(name.AsSpan(0, dash)) && !hex.ContainsAnyExcept(LowerHex)
            && (extension.SequenceEqual(".png") || extension.SequenceEqual(".jpg"));
    }

    private static bool AreDigits(ReadOnlySpan<char> text) => !text.ContainsAnyExceptInRange('0', '9');
}
