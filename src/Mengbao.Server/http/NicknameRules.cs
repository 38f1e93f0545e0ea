/*
 * Checks a nickname and returns its trimmed form, or throws an ApiException whose text tells the
 * player what to change.
 */
using System.Globalization;
using System.Text;
using Mengbao.Protocol.Http;

namespace Mengbao.Server.Http;

/// <summary>A nickname is 1 to 12 characters after trimming, without control or format characters.</summary>
internal static class NicknameRules
{
    public const int MaxLength = 12;

    /// <summary>
    /// Null is treated as empty. Callers should store the returned text, not their input, since
    /// only the result is trimmed.
    /// </summary>
    public static string Validate(string? nickname)
    {
        var text = (nickname ?? "").Trim();
        if (text.Length == 0)
        {
            throw new ApiException(ResponseCode.PARAMETER_ERROR, ApiTexts.NicknameEmpty);
        }
        // Counts what a reader sees as characters: an "e" followed by a combining accent is two
        // chars but one element.
        if (new StringInfo(text).LengthInTextElements > MaxLength)
        {
            throw new ApiException(ResponseCode.PARAMETER_ERROR, ApiTexts.NicknameTooLong);
        }
        // Runs over whole code points, because an emoji outside the basic plane is two surrogate
        // chars and would be refused if tested char by char.
        foreach (var rune in text.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned or UnicodeCategory.Surrogate)
            {
                throw new ApiException(ResponseCode.PARAMETER_ERROR, ApiTexts.NicknameInvalid);
            }
        }
        return text;
    }
}
