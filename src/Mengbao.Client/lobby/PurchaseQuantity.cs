using System.Globalization;

namespace Mengbao.Client.Lobby;

/// <summary>
/// Reads the number of props a player typed in. Only a whole number from 1 to <see cref="Max"/> buys;
/// anything else gives the notice that says what is wrong, and nothing is sent.
/// </summary>
public static class PurchaseQuantity
{
    /// <summary>The most props one purchase can buy (the server's limit too).</summary>
    public const int Max = 999;

    public const string NotWholeNumber = "请输入整数数量，例如 5";
    public const string TooFew = "购买数量至少是 1";
    public static readonly string TooMany = "一次最多购买 " + Max.ToString(CultureInfo.InvariantCulture) + " 个";

    /// <summary>The quantity, or null with <paramref name="notice"/> telling the player why not.</summary>
    public static int? Parse(string? text, out string notice)
    {
        var trimmed = (text ?? "").Trim();
        var negative = trimmed.StartsWith('-');
        var digits = negative || trimmed.StartsWith('+') ? trimmed[1..] : trimmed;
        if (digits.Length == 0 || !digits.All(char.IsAsciiDigit))
        {
            notice = NotWholeNumber;
            return null;
        }
        digits = digits.TrimStart('0');
        if (negative || digits.Length == 0)
        {
            notice = TooFew;
            return null;
        }
        if (digits.Length > 3 || int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture) > Max)
        {
            notice = TooMany;
            return null;
        }
        notice = "";
        return int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
    }
}
