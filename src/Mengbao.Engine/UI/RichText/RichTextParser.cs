/*
 * Turns a source string into a flat list of text items in source order, filling lists that the
 * caller owns and reuses. Parse walks the string once and offers each '<' to TryTag, which either
 * consumes a whole tag or declines, so that the '<' becomes an ordinary character. The open
 * colours (a stack) and the current link index are the only state carried between characters, and
 * each new item is stamped with both. Items keep their source index, so later layout can map
 * positions back to the string.
 */
using Mengbao.Engine.Mathematics;

namespace Mengbao.Engine.UI;

/// <summary>
/// Splits a text into <see cref="TextItem"/>s. Rich text understands &lt;color=#RRGGBB&gt;,
/// &lt;color=#RRGGBBAA&gt;, &lt;color=name&gt; and &lt;/color&gt; (nesting, any letter case),
/// &lt;sprite=N&gt;, and &lt;link=id&gt;…&lt;/link&gt;; anything else that looks like a tag is shown as
/// written. Carriage returns are dropped; line feeds stay as items that force a break.
/// </summary>
internal static class RichTextParser
{
    public static void Parse(string text, bool rich, List<TextItem> items, List<string> links, Stack<Color> colors)
    {
        items.Clear();
        links.Clear();
        colors.Clear();
        var link = -1;
        for (var i = 0; i < text.Length;)
        {
            var ch = text[i];
            // When TryTag declines, tagEnd is ignored and only the '<' is emitted; the rest of the
            // would-be tag follows as normal characters.
            if (rich && ch == '<' && TryTag(text, i, items, links, colors, ref link, out var tagEnd))
            {
                i = tagEnd;
                continue;
            }
            var length = 1;
            int codePoint = ch;
            // A valid surrogate pair becomes one item of length 2; an unpaired surrogate stays a
            // single item holding its raw code unit.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codePoint = char.ConvertToUtf32(ch, text[i + 1]);
                length = 2;
            }
            // A dropped carriage return still advances i, leaving a gap in the sources: "a\r\nb"
            // gives items at 0, 2 and 3.
            if (ch != '\r')
            {
                items.Add(new TextItem
                {
                    Source = i, Length = length, CodePoint = codePoint, Link = link,
                    HasColor = colors.Count > 0, Color = colors.Count > 0 ? colors.Peek() : default,
                });
            }
            i += length;
        }
    }

    private static bool TryTag(string text, int start, List<TextItem> items, List<string> links, Stack<Color> colors,
        ref int link, out int end)
    {
        end = start;
        var close = text.IndexOf('>', start + 1);
        if (close < 0) return false;
        var body = text.AsSpan(start + 1, close - start - 1);
        // A second '<' before the '>' means this one is plain text: in "a < b <color=red>" the
        // first is shown and the second still gets its own try.
        if (body.IndexOf('<') >= 0) return false;
        end = close + 1;

        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            // A closing tag with nothing open is swallowed, not shown.
            if (colors.Count > 0) colors.Pop();
            return true;
        }
        if (body.Equals("/link", StringComparison.OrdinalIgnoreCase))
        {
            // Links do not nest: closing one leaves no link, even inside another.
            link = -1;
            return true;
        }
        if (TryValue(body, "color", out var value))
        {
            if (!TryColor(value, out var color)) return false;
            colors.Push(color);
            return true;
        }
        if (TryValue(body, "sprite", out value))
        {
            if (!int.TryParse(value, out var number) || number < 0) return false;
            // The sprite takes no source characters (length 0) and points at its tag's '<'. It
            // also carries the current link and colour.
            items.Add(new TextItem
            {
                Source = start, Length = 0, CodePoint = TextItem.SpriteCodePoint, Sprite = number, Link = link,
                HasColor = colors.Count > 0, Color = colors.Count > 0 ? colors.Peek() : default,
            });
            return true;
        }
        if (TryValue(body, "link", out value))
        {
            // Each opening tag adds an entry, even for a repeated id, so an index names one
            // opening tag.
            links.Add(value.ToString());
            link = links.Count - 1;
            return true;
        }
        return false;
    }

    /// <summary>Matches "name=value" (value optionally in double quotes), name in any letter case.</summary>
    private static bool TryValue(ReadOnlySpan<char> body, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        // Demands at least one character after '=': "color=" has length 6 and fails, "color=x" has
        // 7 and passes.
        if (body.Length <= name.Length + 1 || body[name.Length] != '=' ||
            !body[..name.Length].Equals(name, StringComparison.OrdinalIgnoreCase))
            return false;
        value = body[(name.Length + 1)..].Trim();
        // Quotes come off after trimming, so spaces inside them survive; a value of just two
        // quotes ends up empty and is refused.
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
        return value.Length > 0;
    }

    /// <summary>
    /// The value must not be empty, since its first character is read at once; TryValue guarantees
    /// that for tags. Names match in any letter case, and an unknown one gives false.
    /// </summary>
    internal static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value[0] == '#') return Color.TryFromHex(value, out color);
        (color, var known) = value.ToString().ToLowerInvariant() switch
        {
            "black" => (Color.FromHex("000000"), true),
            "white" => (Color.FromHex("FFFFFF"), true),
            "red" => (Color.FromHex("FF0000"), true),
            "green" => (Color.FromHex("008000"), true),
            "lime" => (Color.FromHex("00FF00"), true),
            "blue" => (Color.FromHex("0000FF"), true),
            "yellow" => (Color.FromHex("FFFF00"), true),
            "orange" => (Color.FromHex("FFA500"), true),
            "purple" => (Color.FromHex("800080"), true),
            "brown" => (Color.FromHex("A52A2A"), true),
            "grey" or "gray" => (Color.FromHex("808080"), true),
            "silver" => (Color.FromHex("C0C0C0"), true),
            "cyan" or "aqua" => (Color.FromHex("00FFFF"), true),
            "magenta" or "fuchsia" => (Color.FromHex("FF00FF"), true),
            "navy" => (Color.FromHex("000080"), true),
            "darkblue" => (Color.FromHex("0000A0"), true),
            "lightblue" => (Color.FromHex("ADD8E6"), true),
            "maroon" => (Color.FromHex("800000"), true),
            "olive" => (Color.FromHex("808000"), true),
            "teal" => (Color.FromHex("008080"), true),
            _ => (Color.White, false),
        };
        return known;
    }
}
