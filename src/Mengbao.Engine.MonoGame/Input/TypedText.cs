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

    public static bool IsPrintable(Rune rune) => !Rune.IsControl(rune) && rune.Value != 0xFFFD;
}
