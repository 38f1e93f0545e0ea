using System.Text;

namespace Mengbao.Engine.MonoGame.Input;

/// <summary>Turns the OS's typed text into what the engine takes: whole code points, control characters removed.</summary>
internal static class TypedText
{
    /// <summary>Appends the printable characters of UTF-8 <paramref name="utf8"/> (up to its first NUL) to <paramref name="into"/>.</summary>
    public static void AppendUtf8(StringBuilder into, ReadOnlySpan<byte> utf8)
    {
        var end = utf8.IndexOf((byte)0);
        if (end >= 0) utf8 = utf8[..end];
        Span<char> chars = stackalloc char[2];
        while (!utf8.IsEmpty)
        {
            // Invalid bytes decode to U+FFFD and are dropped like control characters.
            var status = Rune.DecodeFromUtf8(utf8, out var rune, out var used);
            if (status == System.Buffers.OperationStatus.Done && IsPrintable(rune))
                into.Append(chars[..rune.EncodeToUtf16(chars)]);
            utf8 = utf8[Math.Max(used, 1)..];
        }
    }

    /// <summary>The UTF-16 index of the <paramref name="characters"/>-th code point of <paramref name="text"/>, clamped to its length.</summary>
    public static int Utf16Index(StringBuilder text, int characters)
    {
        var index = 0;
        for (var n = 0; n < characters && index < text.Length; n++)
            index += index + 1 < text.Length && char.IsHighSurrogate(text[index]) && char.IsLowSurrogate(text[index + 1]) ? 2 : 1;
        return Math.Min(index, text.Length);
    }

    public static bool IsPrintable(Rune rune) => !Rune.IsControl(rune) && rune.Value != 0xFFFD;
}
