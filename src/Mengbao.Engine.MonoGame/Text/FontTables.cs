using System.Buffers.Binary;

namespace Mengbao.Engine.MonoGame.Text;

/// <summary>
/// Reads the two numbers FontStashSharp's sizes depend on from a TrueType file: its "size" is the
/// ascender-to-descender height (hhea), while the engine's font size is the em (head.unitsPerEm).
/// </summary>
internal static class FontTables
{
    /// <summary>(hhea ascender - hhea descender) / unitsPerEm: FontStashSharp size per em.</summary>
    public static float HeightPerEm(ReadOnlySpan<byte> ttf)
    {
        var head = Table(ttf, "head"u8);
        var hhea = Table(ttf, "hhea"u8);
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        var ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        var descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        if (unitsPerEm == 0 || ascender - descender <= 0) throw new InvalidDataException("font has no usable vertical metrics");
        return (ascender - descender) / (float)unitsPerEm;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> ttf, ReadOnlySpan<byte> tag)
    {
        if (ttf.Length < 12) throw new InvalidDataException("not a TrueType font");
        var count = BinaryPrimitives.ReadUInt16BigEndian(ttf[4..]);
        for (var i = 0; i < count; i++)
        {
            var entry = 12 + i * 16;
            if (entry + 16 > ttf.Length) break;
            if (!ttf.Slice(entry, 4).SequenceEqual(tag)) continue;
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf[(entry + 8)..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf[(entry + 12)..]);
            if (offset < 0 || length < 8 || offset + length > ttf.Length) break;
            return ttf.Slice(offset, length);
        }
        throw new InvalidDataException($"font has no '{System.Text.Encoding.ASCII.GetString(tag)}' table");
    }
}
