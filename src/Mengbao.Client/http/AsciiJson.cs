using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Mengbao.Client.Http;

/// <summary>
/// Compact JSON request bodies in pure ASCII: every character outside printable ASCII is written as a
/// \uXXXX escape (surrogate pairs as two), so Chinese text travels without loss in an ASCII body.
/// </summary>
internal static class AsciiJson
{
    // The relaxed encoder escapes only what JSON requires; everything above 0x7E is escaped below.
    private static readonly JsonSerializerOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Serialize(object record) => EscapeNonAscii(JsonSerializer.Serialize(record, record.GetType(), Options));

    private static string EscapeNonAscii(string json)
    {
        var firstWide = json.AsSpan().IndexOfAnyExceptInRange('\0', '\u007E');
        if (firstWide < 0)
        {
            return json;
        }

        var text = new StringBuilder(json.Length + 16);
        text.Append(json, 0, firstWide);
        foreach (var c in json.AsSpan(firstWide))
        {
            if (c > '\u007E')
            {
                text.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
            else
            {
                text.Append(c);
            }
        }

        return text.ToString();
    }
}
