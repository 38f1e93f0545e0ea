using System.Globalization;
using System.Text;
using Mengbao.Engine.Rendering;

namespace Mengbao.Client.Resources;

/// <summary>Numbers written in picture digits for rich text (&lt;sprite=N&gt; tags into the digit sheet). Safe from any thread.</summary>
public static class FontHelper
{
    /// <summary>A digit colour; the value is the sheet number of its digit 0 (digit d is value + d).</summary>
    public enum NumStyle
    {
        Green = 33,
        Red = 44,
        White = 54,
        Yellow = 64,
    }

    /// <summary>
    /// <paramref name="count"/> in decimal, one "&lt;sprite=N&gt;" tag per digit with N = style + digit.
    /// The sheet has no minus sign, so a negative count starts with a plain "-".
    /// </summary>
    public static string ToStr(int count, NumStyle style)
    {
        var digits = count.ToString(CultureInfo.InvariantCulture);
        var text = new StringBuilder(digits.Length * 12);
        foreach (var c in digits)
        {
            if (c == '-') text.Append('-');
            else text.Append("<sprite=").Append((int)style + (c - '0')).Append('>');
        }
        return text.ToString();
    }

    /// <summary>The digit sheet for a text element's sprites (entry N is picture N), or null before the "font" bundle is loaded.</summary>
    public static IReadOnlyList<Sprite?>? LoadDigitSprites() =>
        ResourceManager.Instance?.LoadAsset<IReadOnlyList<Sprite?>>(BundleDefs.ASSET_FONT_DIGITSPRITES);
}
